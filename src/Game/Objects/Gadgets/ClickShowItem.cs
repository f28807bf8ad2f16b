using System.Text.Json.Nodes;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>A tap shows or hides the part of the model named by the kind's parameter (a lamp shade, a curtain).</summary>
public class ClickShowItem : BaseItem
{
    public enum State { Hide = 0, Show = 1 }

    public State state = State.Hide;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        SetState(data.state);
    }

    /// <summary>Shows the part for a non-zero value; an unchanged value leaves the part as it is.</summary>
    public virtual void SetState(int val)
    {
        if (val == (int)state) return;
        state = (State)val;
        var path = itemData.scriptParams;
        if (model == null || string.IsNullOrEmpty(path)) return;
        ZKTransform.SetObjectActive(model.Find(path), val != 0);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        SetState(state == State.Hide ? 1 : 0);
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}

/*
 * Switches the power of the place's lamps. A tap or a restored save goes through SetState, which
 * tells each lamp found in the scene and shows the matching "Open" or "Close" picture. The fuse
 * box keeps only its own state; the lamps are looked up anew at each change.
 */
using System.Text.Json.Nodes;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Home;

/// <summary>The place's fuse box: switched to Close it takes the power from every lamp of the place, Open gives it back.</summary>
public class EletricBrakeItem : BaseItem
{
    public enum State { Open = 0, Close = 1 }

    public State state = State.Open;

    /// <summary>Every lamp of the place exists by now.</summary>
    public override void ResetState()
    {
        base.ResetState();
        SetState(archiveData!.state);
    }

    public void SetState(int val)
    {
        // Any number other than 1 counts as Open, so an odd saved value leaves the power on.
        var s = val == (int)State.Close ? State.Close : State.Open;
        // The box starts as Open, so restoring Open calls no lamp and leaves the pictures as the
        // model has them.
        if (s == state) return;
        state = s;
        var on = s == State.Open;
        // Only lamps present at this moment are told.
        foreach (var item in Scene.Instance.GetItemsByScriptType(ItemScriptTypeConst.LAMP))
            if (item is LampItem lamp) lamp.HadEletric(on);
        FindChild(model, "Open")?.SetActive(on);
        FindChild(model, "Close")?.SetActive(!on);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (state == State.Close)
        {
            SetState((int)State.Open);
            AudioManager.Instance.PlaySound("sound_eletric_brake_2");
        }
        else
        {
            SetState((int)State.Close);
            AudioManager.Instance.PlaySound("sound_eletric_brake_1");
        }
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}

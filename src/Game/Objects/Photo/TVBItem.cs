using System.Text.Json.Nodes;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Photo;

/// <summary>A television whose picture ("Light") runs as a frame animation; a tap freezes it on the picture it shows, the next lets it run on.</summary>
public class TVBItem : BaseItem
{
    public FrameAnimation? frameAnim;
    /// <summary>0 while the picture runs; otherwise the frozen frame + 1.</summary>
    public int state;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        frameAnim = FindChild(model, "Light")?.Get<FrameAnimation>();
        SetState(data.state);
    }

    public void SetState(int val)
    {
        if (val == state) return;
        state = val;
        if (frameAnim == null) return;
        if (state == 0)
        {
            frameAnim.Continue();
            return;
        }
        frameAnim.Stop();
        frameAnim.JumpToFrame(state - 1);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (frameAnim == null) return;
        if (state == 0)
        {
            frameAnim.Stop();
            state = frameAnim.curFrame + 1;
        }
        else
        {
            frameAnim.Continue();
            state = 0;
        }
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(state);
    }
}

/*
 * Keeps a two-state object in step with one frame animation, where state B rests on the last
 * frame. Init restores the state and its frame, a tap flips both, and PackData writes the state
 * out. The state flips as playback starts, so a record packed mid-animation already holds the new
 * look.
 */
using System.Text.Json.Nodes;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>A two-look object switched by playing its frame animation forward or back.</summary>
public class ClickAnimChangerItem : BaseItem
{
    public enum State { A = 0, B = 1 }

    public FrameAnimation? frameAnim;
    public State state;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        frameAnim = model?.Get<FrameAnimation>();
        state = data.state == 1 ? State.B : State.A;
        if (state == State.B) frameAnim?.GotoLastFrame();
    }

    /// <summary>
    /// Left empty so a call through the override is silent; QuicklyTouch calls the base version
    /// itself, once a tap has passed its checks.
    /// </summary>
    public override void PlayQuicklyClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (frameAnim == null || frameAnim.isPlaying) return;
        AudioManager.Instance.PlaySound("sound_btn_1");
        base.PlayQuicklyClickSound();
        if (state == State.B)
        {
            state = State.A;
            frameAnim.PlayReversed();
        }
        else
        {
            state = State.B;
            frameAnim.Play(false);
        }
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}

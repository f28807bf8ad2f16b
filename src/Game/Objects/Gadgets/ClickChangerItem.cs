/*
 * Switches an object between open and closed, keeping its look, its collider and its saved state
 * together. SetState applies a state at once, and Init uses it to restore the saved one. Without a
 * frame animation a tap calls it directly. With one, the tap only starts playback and marks the
 * direction in anim, and OnLateFrame calls SetState once playback stops. Until then state keeps
 * its old value, which is also what PackData would save.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>A door or lid with an open and a closed look, switched by a tap (through a frame animation when it has one).</summary>
public class ClickChangerItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }
    public enum Anim { Static = 0, Open = 1, Close = 2 }

    public State state;
    public SceneNode? open;
    public SceneNode? close;
    public FrameAnimation? frameAnim;
    public Anim anim = Anim.Static;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        state = data.state == 1 ? State.Open : State.Close;
        frameAnim = model?.Get<FrameAnimation>();
        open = FindChild(model, "Open");
        close = FindChild(model, "Close");
        SetState((int)state);
    }

    public void SetState(int val)
    {
        state = val == 1 ? State.Open : State.Close;
        var shape = state == State.Open ? open : close;
        var box = shape?.Get<BoxCollider>();
        // The object's own collider takes the shape's box. That box's offset is relative to the
        // shape's node, so the node's local position is added: offset (0, 1) on a node at (2, 0)
        // becomes (2, 1). Without a box, the collider keeps its previous size and offset.
        if (coll != null && box != null)
        {
            var lp = shape!.LocalPosition;
            coll.Size = box.Size;
            coll.Offset = box.Offset + new Vec2(lp.X, lp.Y);
        }
        if (frameAnim != null)
        {
            if (state == State.Open) frameAnim.GotoLastFrame();
            else frameAnim.GotoFirstFrame();
        }
        else
        {
            ZKTransform.SetObjectActive(open, state == State.Open);
            ZKTransform.SetObjectActive(close, state != State.Open);
        }
    }

    /// <summary>The opening sound when closed, the closing one when open; only with exactly two clips.</summary>
    public void PlayOCSound()
    {
        var clips = itemData.quicklyClickSound;
        if (clips is not { Length: 2 }) return;
        AudioManager.Instance.PlaySound(state == State.Open ? clips[1] : clips[0]);
    }

    public override void PlayQuicklyClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // A tap during playback is ignored, so the direction in anim cannot change before
        // OnLateFrame has settled it.
        if (anim != Anim.Static) return;
        // Must come before the switch below, because the clip is picked from the state being left.
        PlayOCSound();
        if (state == State.Open)
        {
            if (frameAnim == null) SetState((int)State.Close);
            else
            {
                anim = Anim.Close;
                frameAnim.PlayReversed();
            }
        }
        else
        {
            if (frameAnim == null) SetState((int)State.Open);
            else
            {
                anim = Anim.Open;
                frameAnim.Play(false);
            }
        }
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (anim == Anim.Static || frameAnim == null || frameAnim.isPlaying) return;
        // The direction is copied before anim is cleared, since it decides the final state;
        // clearing it lets taps in again.
        var finished = anim;
        anim = Anim.Static;
        SetState((int)(finished == Anim.Close ? State.Close : State.Open));
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // Closed is left out of the record; Init treats every value other than 1 as closed.
        if (state != State.Close) obj[A.STATE] = R.Int((int)state);
    }
}

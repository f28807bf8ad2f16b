/*
 * Slides a door panel between two positions and saves which side it belongs on. QuicklyTouch flips
 * the state and starts the slide, and OnLateFrame moves the panel and returns to Static after a
 * second. The state changes at the tap, ahead of the panel, so a save made during the slide
 * reloads with the door already at its destination.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Power;

/// <summary>A door whose panel (the model) a tap slides 3.74 units to the right, behind the wall "Mask", or back, in 1 s.</summary>
public class SlidingDoorItem : BaseItem
{
    public enum State { Left = 0, Right = 1 }
    public enum Anim { Static = 0, MoveRight = 1, MoveLeft = 2 }

    public const float RIGHT_POSITION = 3.74f;

    public State state = State.Left;
    public Anim anim = Anim.Static;
    public float animTimer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        state = data.state == (int)State.Right ? State.Right : State.Left;
        if (state == State.Right) ZKTransform.SetLocalX(model, RIGHT_POSITION);
        ZKTransform.SetLocalZ(FindChild(Node, "Mask"), -0.00001f);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (anim != Anim.Static) return;
        // The direction comes from the old state, so this must run before the state flips; the
        // other way round the panel would jump across and slide back.
        anim = state == State.Right ? Anim.MoveLeft : Anim.MoveRight;
        state = state == State.Right ? State.Left : State.Right;
        AudioManager.Instance.PlaySound("sound_sliding_door");
        animTimer = 0f;
    }

    protected override void OnLateFrame()
    {
        if (anim == Anim.Static) return;
        animTimer += Clock.FrameTime;
        var t = MathF.Min(animTimer, 1f);
        // At t = 0.25 the panel is at 0.935 on its way right and at 2.805 on its way left.
        ZKTransform.SetLocalX(model, anim == Anim.MoveRight ? RIGHT_POSITION * t : RIGHT_POSITION * (1f - t));
        if (animTimer >= 1f) anim = Anim.Static;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}

/*
 * Moves a lift through a cycle of three heights. A tap while it stands still picks the next move
 * from the current state and loads curY with the starting height; the frame step then changes curY
 * until the target is reached. Only on arrival does the state change and anim return to Static,
 * which lets the next tap in. The springs' scale is worked out from curY, and Init sets a saved
 * height at once, without a move.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Rides;

/// <summary>
/// A car lift with three heights: each tap moves its deck ("Lift", with its first platform and what stands on it) to
/// the next height, from the top back down to the ground; its springs ("Spring1", "Spring2") stretch with it.
/// </summary>
public class LiftItem : BaseItem
{
    public enum Anim { Static = 0, MoveToHeight1 = 1, MoveToHeight2 = 2, MoveToHeight0 = 3 }
    public enum State { Height0 = 0, Height1 = 1, Height2 = 2 }

    public const float HEIGHT_0 = 0f;
    public const float HEIGHT_1 = 0.3f;
    public const float HEIGHT_2 = 0.6f;
    public const float SCALE_0 = 1f;
    public const float SCALE_1 = 1.1f;
    public const float SCALE_2 = 1.2f;

    public SceneNode? lift;
    public SceneNode? spring1;
    public SceneNode? spring2;
    public float curY;
    public float curScale;
    public Anim anim;
    public State state;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        lift = FindChild(model, "Lift");
        spring1 = FindChild(model, "Spring1");
        spring2 = FindChild(model, "Spring2");
        ZKTransform.SetLocalZ(lift, 0.00001f);
        ZKTransform.SetLocalZ(spring1, 0.00002f);
        ZKTransform.SetLocalZ(spring2, 0.00002f);
        state = (State)data.state;
        // Ground level needs no branch: the deck and the springs then stay as the model has them.
        if (state == State.Height1)
        {
            SetLiftY(HEIGHT_1);
            SetSpringScaleY(SCALE_1);
        }
        else if (state == State.Height2)
        {
            SetLiftY(HEIGHT_2);
            SetSpringScaleY(SCALE_2);
        }
    }

    public void SetLiftY(float y)
    {
        ZKTransform.SetLocalY(lift, y);
        // The first platform gets the same local height as the deck, so that what stands on it
        // travels along.
        if (platforms is { Count: > 0 }) ZKTransform.SetLocalY(platforms[0], y);
    }

    public void SetSpringScaleY(float val)
    {
        foreach (var s in new[] { spring1, spring2 })
            if (s != null) s.LocalScale = new Vec3(s.LocalScale.X, val, s.LocalScale.Z);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // Taps during a move are ignored; starting another one would set curY to a fixed height
        // and make the deck jump.
        if (anim != Anim.Static) return;
        switch (state)
        {
            // Each move starts from the exact constant of its height, and the last case closes the
            // cycle from the top to the ground.
            case State.Height0: anim = Anim.MoveToHeight1; curY = HEIGHT_0; curScale = SCALE_0; break;
            case State.Height1: anim = Anim.MoveToHeight2; curY = HEIGHT_1; curScale = SCALE_1; break;
            default: anim = Anim.MoveToHeight0; curY = HEIGHT_2; curScale = SCALE_2; break;
        }
        AudioManager.Instance.PlaySound("sound_car_lift");
    }

    protected override void OnLateFrame()
    {
        if (archiveData == null || anim == Anim.Static) return;
        var dt = Clock.FrameTime;
        switch (anim)
        {
            case Anim.MoveToHeight1:
                // One unit per second: each step up of 0.3 takes 0.3 s, and the way down from 0.6
                // takes 0.6 s.
                curY += dt;
                // The overshoot of the last frame is cut off, so the deck rests exactly on its
                // height.
                if (curY >= HEIGHT_1) { curY = HEIGHT_1; anim = Anim.Static; state = State.Height1; }
                break;
            case Anim.MoveToHeight2:
                curY += dt;
                if (curY >= HEIGHT_2) { curY = HEIGHT_2; anim = Anim.Static; state = State.Height2; }
                break;
            case Anim.MoveToHeight0:
                curY -= dt;
                if (curY <= HEIGHT_0) { curY = HEIGHT_0; anim = Anim.Static; state = State.Height0; }
                break;
        }
        SetLiftY(curY);
        // Has to agree with the SCALE constants that Init uses: 0.3 / 3 + 1 is 1.1 and 0.6 / 3 + 1
        // is 1.2. If a height changes, its scale must change too, or a loaded lift would have
        // other springs than one that moved there.
        curScale = curY / 3f + 1f;
        SetSpringScaleY(curScale);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // Ground level is left out of the record. During a move the state is still the height the
        // deck left, so that is the one stored.
        if (state != State.Height0) obj[A.STATE] = R.Int((int)state);
    }
}

/*
 * A tap plays a sound and fires CHANGE_BRUSH with the brush's item id; the handler here does not
 * change the state itself. SetRaised and SetState record the new state at once and choose a
 * direction, and OnLateFrame then slides the model over the following frames. Init must run first,
 * since it reads the two heights that bound the slide.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Painting;

/// <summary>A colour brush: a tap lifts it, lowers the other colour brushes and gives its colour to the paint board.</summary>
public class BrushItem : BaseItem, IBrushItem
{
    public enum State { Default = 0, Up = 1 }
    public enum AnimState { Static = 0, Up = 1, Down = 2 }

    /// <summary>Lift speed in world units a second.</summary>
    public const float MOVE_SPEED = 1.6f;

    public State state = State.Default;
    public Rgba32 paintColor { get; set; }
    public AnimState animState = AnimState.Static;
    public float originalY;
    public float upY;
    public float curY;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // Any saved value other than Up counts as Default.
        state = data.state == (int)State.Up ? State.Up : State.Default;
        paintColor = data.color;
        originalY = model?.LocalPosition.Y ?? 0f;
        // The resting height is read before the model is moved. A lift of 0.2 at 1.6 units a
        // second takes 0.125 s.
        upY = originalY + 0.2f;
        // A brush saved as raised starts at the top without sliding.
        if (state == State.Up && model != null)
        {
            model.LocalPosition = new Vec3(0, upY, 0);
            curY = upY;
        }
        else curY = originalY;
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        AudioManager.Instance.PlaySound("sound_select_paint");
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.CHANGE_BRUSH, itemData.id));
    }

    public void SetRaised(bool up) => SetState(up ? (int)State.Up : (int)State.Default);

    public void SetState(int val)
    {
        // Without this check, a second call for Up would send a raised brush down while its state
        // still said Up.
        if (val == (int)state) return;
        // The direction comes from the old state, so this must precede the assignment below. A
        // change in mid-slide turns round from curY.
        animState = state == State.Up ? AnimState.Down : AnimState.Up;
        state = (State)val;
    }

    protected override void OnLateFrame()
    {
        if (animState == AnimState.Static) return;
        if (animState == AnimState.Up)
        {
            curY += MOVE_SPEED * Clock.FrameTime;
            // A long frame can overshoot, so the height is set to the exact end before the slide
            // stops.
            if (curY >= upY)
            {
                curY = upY;
                animState = AnimState.Static;
            }
        }
        else
        {
            curY -= MOVE_SPEED * Clock.FrameTime;
            if (curY <= originalY)
            {
                curY = originalY;
                animState = AnimState.Static;
            }
        }
        if (model != null) model.LocalPosition = new Vec3(0, curY, 0);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        if (state != State.Default) obj[A.STATE] = R.Int((int)state);
        obj[A.COLOR_R] = R.Int(paintColor.R);
        obj[A.COLOR_G] = R.Int(paintColor.G);
        obj[A.COLOR_B] = R.Int(paintColor.B);
    }
}

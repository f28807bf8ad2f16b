/*
 * Keeps a mask's look in step with where it is: a touch forces the worn look at once, and letting
 * go or a state reset works the look out again from the parent item.
 */
using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Home;

/// <summary>A face mask: lying flat it shows the model's picture, held or worn by a person it shows "DragModel".</summary>
public class FaceMaskItem : BaseItem
{
    public enum State { State1 = 0, State2 = 1 }

    public State state = State.State1;

    public void SetState(State val)
    {
        // The field starts as State1, so a first call with State1 returns here and leaves the
        // sprite and "DragModel" as the model has them.
        if (val == state) return;
        state = val;
        var worn = val == State.State2;
        var view = model?.Get<SpriteView>();
        if (view != null) view.Enabled = !worn;
        FindChild(model, "DragModel")?.SetActive(worn);
    }

    public void CheckState() => SetState(HomeItems.IsPerson(parentItem) ? State.State2 : State.State1);

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        SetState(State.State2);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        CheckState();
    }

    public override void ResetState()
    {
        base.ResetState();
        CheckState();
    }
}

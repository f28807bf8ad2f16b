/*
 * Keeps the box's picture, its collider and the visibility of what lies inside in step with one
 * state. Touches, resets and releases all end in SetState, which swaps the "Fold" and "Unfold"
 * nodes, shows or hides the attached items and copies the shown node's collider. AttachItem
 * remembers the stethoscope, so that a later fold can fetch it even when it is out of the box.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic;

/// <summary>The stethoscope's box: open while touched or held by a person, folded shut (its stethoscope inside) otherwise.</summary>
public class StethoscopeBoxItem : BaseItem
{
    public enum State { None = 0, Fold = 1, Unfold = 2 }

    public State state = State.None;
    public StethoscopeItem? stethoscope;

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        SetState(State.Unfold);
    }

    public override void ResetState()
    {
        base.ResetState();
        CheckState();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        if (IsAlive) CheckState();
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        // An item put into a closed box must vanish with the rest of the contents.
        if (state == State.Fold) item.SetVisible(false);
        if (item is StethoscopeItem s) stethoscope = s;
        return true;
    }

    public void CheckState() => SetState(parentItem is CharacterItem ? State.Unfold : State.Fold);

    public void SetState(State val)
    {
        if (val == state) return;
        // Set before the work below, so that an item attached during the fold already meets
        // State.Fold in AttachItem and is hidden.
        state = val;
        var fold = FindChild(model, "Fold");
        var unfold = FindChild(model, "Unfold");
        if (fold == null || unfold == null) return;
        fold.SetActive(val == State.Fold);
        unfold.SetActive(val == State.Unfold);
        if (val == State.Unfold)
        {
            foreach (var c in childItems) c.SetVisible(true);
            TakeShape(unfold);
            foreach (var c in childItems)
                if (c is RopeItem rope)
                {
                    rope.ResetJoint();
                    break;
                }
        }
        else
        {
            // The loop ends before the stethoscope is put back, because attaching it may change
            // the child list. While out of the box it is no child, so it is hidden separately.
            foreach (var c in childItems) c.SetVisible(false);
            if (Exists(stethoscope) && !ContainsChild(stethoscope!))
            {
                stethoscope!.PutBackPlaceItemImmediately();
                stethoscope.SetVisible(false);
            }
            TakeShape(fold);
        }
    }

    void TakeShape(SceneNode shape)
    {
        var box = shape.Get<BoxCollider>();
        if (coll == null || box == null) return;
        var lp = shape.LocalPosition;
        coll.Offset = new Vec2(lp.X, lp.Y);
        coll.Size = box.Size;
    }
}

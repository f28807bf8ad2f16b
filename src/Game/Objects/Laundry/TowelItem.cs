/*
 * Keeps a towel's shape in step with what it is attached to. CheckState derives the state from
 * parentItem, and SetState swaps the shape node, the collider and the platforms to match. Touch
 * down folds the towel at once, while touch up and ResetState work the shape out again.
 * UpdateBackDepth then places the Back half behind the rail.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Laundry;

/// <summary>
/// A towel: it lies folded ("State1") until it hangs on a towel rail (a kind of type 10), where it drapes over the bar
/// ("State2", or "State3" on a rail whose parameter is "1") with its "Back" half behind the bar.
/// </summary>
public class TowelItem : BaseItem
{
    public enum State { State1 = 0, State2 = 1, State3 = 2 }

    public State state = State.State1;
    public SceneNode? back;

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        SetState((int)State.State1);
    }

    public override void ResetState()
    {
        base.ResetState();
        CheckState();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        CheckState();
    }

    static bool IsRail(BaseItem? item) => item != null && item.itemData.type == ItemTypeConst.TOWEL_BOX;

    public void CheckState()
    {
        if (IsRail(parentItem)) SetState(parentItem!.itemData.scriptParams == "1" ? (int)State.State3 : (int)State.State2);
        else SetState((int)State.State1);
    }

    public void SetState(int val)
    {
        // The field starts as State1, so a first call with 0 leaves the model as it was loaded.
        if (val == (int)state) return;
        state = (State)val;
        var shapes = new[] { FindChild(model, "State1"), FindChild(model, "State2"), FindChild(model, "State3") };
        if (shapes[0] == null || shapes[1] == null || shapes[2] == null) return;
        var shown = shapes[(int)state]!;
        back = FindChild(shown, "Back");
        if (back != null)
        {
            var p = back.LocalPosition;
            back.LocalPosition = new Vec3(p.X, p.Y, 0.00001f);
        }
        for (var i = 0; i < 3; i++) shapes[i]!.SetActive(i == (int)state);
        // Each shape's own box serves as a template for the towel's collider. Its offset is
        // relative to the shape node, so the node's local position is added: offset y 0.5 on a
        // node at y -1 gives -0.5.
        var shape = shown.Get<BoxCollider>();
        if (coll != null && shape != null)
        {
            coll.Size = shape.Size;
            coll.Offset = shape.Offset + new Vec2(shown.LocalPosition.X, shown.LocalPosition.Y);
        }
        if (platforms != null)
            foreach (var platform in platforms) platform.SetActive(state == State.State1);
        // Back now refers to a node of another shape, so its depth has to be worked out again.
        if (state != State.State1) UpdateBackDepth();
    }

    public override bool CanPlaceItem(BaseItem item) => state == State.State1 && childItems.Count == 0 && base.CanPlaceItem(item);

    /// <summary>
    /// A towel with something lying on it can't be hung on a rail.
    /// </summary>
    public override bool CanPlaceOnItem(BaseItem item) => !(childItems.Count > 0 && IsRail(item)) && base.CanPlaceOnItem(item);

    public override void UpdateBackDepth()
    {
        base.UpdateBackDepth();
        if (back == null || !IsRail(parentItem)) return;
        var rail = parentItem!;
        var p = back.Position;
        // Larger z lies further back, so this is just past the rail's back thickness: a rail at z
        // 1 with thickness 0.002 gives 1.0021.
        back.Position = new Vec3(p.X, p.Y, rail.GetPosition().Z + (rail.depthSystem?.backThickness ?? 0f) + 0.0001f);
    }
}

using MapleLane.Engine.Physics;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// A folding chair: put into a holder made for it (one whose accepted place types include the chair's own) it folds
/// and cannot be sat on; taken out, it unfolds. The model's "Open" and "Close" are the two looks, each with the box
/// collider the chair takes on. While folded the chair's platform holds nothing.
/// </summary>
public class FlodingChairItem : BaseItem
{
    public enum State { Open = 0, Close = 1 }

    public State state = State.Open;

    public override bool CanSit() => state != State.Close && base.CanSit();

    public override void OnAttachItemComplete(bool updatePosition)
    {
        base.OnAttachItemComplete(updatePosition);
        CheckState();
    }

    public override void OnReleaseAttachItem(BaseItem oldParent)
    {
        base.OnReleaseAttachItem(oldParent);
        CheckState();
    }

    public void CheckState()
    {
        var types = parentItem?.itemData.canPlaceTypes;
        SetState(types != null && Array.IndexOf(types, itemData.placeType) >= 0 ? (int)State.Close : (int)State.Open);
    }

    public void SetState(int val)
    {
        if (val == (int)state) return;
        state = (State)val;
        SetPlatformColliderEnable(state == State.Open);
        var show = FindChild(model, state == State.Open ? "Open" : "Close");
        var hide = FindChild(model, state == State.Open ? "Close" : "Open");
        if (show == null || hide == null) return;
        hide.SetActive(false);
        show.SetActive(true);
        var look = show.Get<BoxCollider>();
        if (coll == null || look == null) return;
        var p = show.LocalPosition;
        coll.Offset = look.Offset + new Vec2(p.X, p.Y);
        coll.Size = look.Size;
    }
}

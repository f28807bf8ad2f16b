using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Creators;

/// <summary>
/// A box that always holds one ready object of its configured kinds and puts the next one in as soon as that one is
/// taken out or removed, while fewer than <c>createAmount</c> of the objects it made are alive anywhere.
/// The tissue box derives from it.
/// </summary>
public class CreateItemBoxItem : BaseItem
{
    /// <summary>The place is built: the box fills itself without sorting (the place sorts once afterwards).</summary>
    public override void ResetState()
    {
        base.ResetState();
        CreateItem(false);
    }

    /// <summary>One of the box's objects left the place: a unit of stock is free again.</summary>
    public override void RemoveCreateItem(BaseItem item)
    {
        base.RemoveCreateItem(item);
        CreateItem(true);
    }

    /// <summary>The ready object was taken out: the next one goes in.</summary>
    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        CreateItem(true);
    }

    /// <summary>
    /// Puts a new object of a random configured kind into the empty box, at "CreatePoint" (or the box itself), while
    /// stock is left. Never while the box itself is being removed, so no object is left behind without a box.
    /// Returns the new object, null when none was made.
    /// </summary>
    public virtual BaseItem? CreateItem(bool needSort)
    {
        if (!CanCreate()) return null;
        var d = itemData;
        var ids = d.createIds!;
        var point = FindChild(model, "CreatePoint") ?? Node;
        var pos = point.Position;
        var id = ids[Node.Context.Services.Random.RangeExclusive(0, ids.Length)];
        var item = Scene.Instance.CreateItem(id, new Vec2(pos.X, pos.Y), 0);
        if (item == null) return null;
        AttachItem(item, (DepthType)d.placeSortType, (AttachType)(d.placeAttachType + 1), true);
        item.ResetAngle();
        if (needSort) item.depthSystem?.baseNode?.SortSelf(true);
        AddCreateItem(item);
        return item;
    }

    /// <summary>True when the box is live and empty, has kinds configured and stock left.</summary>
    protected virtual bool CanCreate()
    {
        if (!IsAlive || isDestroy || isRemoving || archiveData == null) return false;
        if (childItems.Count > 0) return false;
        var d = itemData;
        if (d.createIds is not { Length: > 0 }) return false;
        return archiveData.createIndexs.Count < d.createAmount;
    }
}

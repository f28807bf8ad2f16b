using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Bins;

/// <summary>
/// A packing box: it hides what it wraps; a tap lets everything out where the box stands and the box goes. An empty
/// box turns into one of its change kinds when tapped.
/// </summary>
public class PackingBoxItem : BaseItem
{
    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        if (attachType == AttachType.Pack) item.SetVisible(false);
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        if (item != null && item.attachType == AttachType.Pack) item.SetVisible(true);
        base.ReleaseAttachItem(item!);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (archiveData == null) return;
        var at = GetPosition();
        var fxAt = new Vec3(at.X, at.Y + 0.4f, at.Z - ZAxisConst.ITEM_INSIDE_EFC);
        if (childItems.Count > 0)
        {
            // Releasing changes the list, so the children are let out from a copy, the last first.
            var children = childItems.ToArray();
            for (var i = children.Length - 1; i >= 0; i--)
            {
                var c = children[i];
                if (!Exists(c)) continue;
                ReleaseAttachItem(c);
                c.SetLocalScale(Vec3.One);
                c.SetPosition(at.X, at.Y, c.GetPosition().Z);
                c.DropDown(c.GetPosition(), true);
            }
            GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, archiveData.index));
        }
        else if (itemData.changeIds is { Length: > 0 } ids)
        {
            var made = ItemContext.Current.place?.ChangeItem(this, ids[Node.Context.Services.Random.RangeExclusive(0, ids.Length)]);
            // Without a new object the box stays as it is and nothing pops.
            if (!Exists(made)) return;
            made!.DropDown(at, true);
            made.depthSystem?.SortSelf(true);
        }
        KitchenFx.Pop(fxAt, itemData.effect);
    }
}

/*
 * Imitates a person's head and face as places for an accessory. Init puts a trigger on each node
 * found in the model; the trigger calls OnComponentAttachItemTrigger, which goes through
 * AttachItem and answers with the node that took the item, or null if it was refused. AttachItem
 * checks that the stand is free, moves the item's node under the head or face, and leaves the rest
 * to the base class.
 */
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Salon;

/// <summary>A jewellery stand: a head and a face that take one head or face accessory, as a person's head and face do.</summary>
public class JewelryHolderItem : BaseItem
{
    public SceneNode? head;
    public SceneNode? face;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        head = FindChild(model, "Head");
        face = FindChild(model, "Face");
        if (head != null) InitComponentTrigger(head, TriggerType.Head, null, null, OnComponentAttachItemTrigger);
        if (face != null) InitComponentTrigger(face, TriggerType.Face, null, null, OnComponentAttachItemTrigger);
    }

    public void InitComponentTrigger(SceneNode obj, TriggerType type, ItemComponentTrigger.EnterCollision? onEnter,
        ItemComponentTrigger.ExitCollision? onExit, ItemComponentTrigger.AttachItem? onAttachItem)
    {
        obj.Layer = LayerConst.ITEM_COMPONENT;
        // Reuses a trigger already on the node, so the node does not end up with two.
        var trigger = obj.Get<ItemComponentTrigger>() ?? obj.Add<ItemComponentTrigger>();
        trigger.Init(this, type, onEnter, onExit, onAttachItem);
    }

    public override bool CanPutHead(BaseItem item) => head != null;

    public override bool CanPutFace() => face != null;

    /// <summary>
    /// Passes false for updatePosition, so a dropped accessory stays where it was let go instead of
    /// moving to its stored offset.
    /// </summary>
    public SceneNode? OnComponentAttachItemTrigger(BaseItem item, ItemComponentTrigger trigger) => trigger.type switch
    {
        TriggerType.Face => AttachItem(item, DepthType.Front, AttachType.PutFace, false) ? face : null,
        TriggerType.Head => AttachItem(item, DepthType.Front, AttachType.PutHead, false) ? head : null,
        _ => null,
    };

    /// <summary>Holds one accessory at most, on its head or on its face.</summary>
    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        // Tested before any re-parenting, so an item refused here keeps its place in the scene. An
        // item that still has a parent must be detached first.
        if (item == null || item.parentItem != null || childItems.Count > 0) return false;
        switch (attachType)
        {
            case AttachType.PutFace:
                if (face == null) return false;
                AttachItemToFace(item, updatePosition);
                break;
            case AttachType.PutHead:
                if (head == null) return false;
                AttachItemToHead(item, updatePosition);
                break;
        }
        // Attach types other than the two above get no re-parenting here and go straight to the
        // base.
        return base.AttachItem(item, depthType, attachType, updatePosition);
    }

    public void AttachItemToFace(BaseItem item, bool updatePosition)
    {
        item.Node.SetParent(face, keepWorld: true);
        // Only X and Y are replaced by the item's own face offset; the depth kept from the
        // re-parenting stays.
        if (updatePosition) ZKTransform.SetLocalXY(item.Node, item.itemData.putFaceX, item.itemData.putFaceY);
    }

    public void AttachItemToHead(BaseItem item, bool updatePosition)
    {
        item.Node.SetParent(head, keepWorld: true);
        if (updatePosition) ZKTransform.SetLocalXY(item.Node, item.itemData.putHeadX, item.itemData.putHeadY);
    }
}

/*
 * Ties the listening sound to one target at a time. Animals arrive through the item triggers and
 * persons through the triggers of their body part; both lead to Listen, while leaving that target
 * or lifting the finger leads to ResetTargetItem. A touch sets needBack, the release starts the
 * way back, and UpdatePutBackAnim carries it on in each late frame. PutBackPlaceItemImmediately
 * skips that movement.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic;

/// <summary>
/// A stethoscope on a hose from its box: held against a person's body or over a pet it plays its listening sound;
/// let go, it glides back into the box.
/// </summary>
public class StethoscopeItem : HadRopeItem
{
    public BaseItem? targetItem;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        UpdatePutBackAnim();
    }

    public override void OnItemTriggerEnter(ColliderData collData)
    {
        base.OnItemTriggerEnter(collData);
        var item = collData?.item;
        if (!Exists(item) || item!.archiveData == null || item.itemData.scriptType != ItemScriptTypeConst.ANIMAL_B) return;
        Listen(item);
    }

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        if (!IsPersonBody(collData)) return;
        Listen(collData.trigger!.owner!);
    }

    public override void OnItemTriggerExit(ColliderData collData)
    {
        base.OnItemTriggerExit(collData);
        var item = collData?.item;
        // Only the current target counts: after entering A and then B, leaving A keeps the sound
        // for B going.
        if (targetItem != null && item == targetItem && item.itemData.scriptType == ItemScriptTypeConst.ANIMAL_B) ResetTargetItem();
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        if (targetItem != null && IsPersonBody(collData) && collData.trigger!.owner == targetItem) ResetTargetItem();
    }

    static bool IsPersonBody(ColliderData? collData)
    {
        var t = collData?.trigger;
        return t != null && !t.IsDestroyed && t.type == ItemComponentTrigger.Type.Body && Exists(t.owner)
            && t.owner!.archiveData != null && t.owner.itemData.scriptType == ItemScriptTypeConst.CHARACTER;
    }

    void Listen(BaseItem item)
    {
        // Ends the former target's sound before the new one starts.
        ResetTargetItem();
        targetItem = item;
        // The call must go to the base, since this class overrides PlayDragSound with an empty
        // body.
        base.PlayDragSound();
    }

    /// <summary>A drag alone makes no sound; listening starts on a body.</summary>
    public override void PlayDragSound() { }

    public void ResetTargetItem()
    {
        if (targetItem == null) return;
        targetItem = null;
        StopDragSound();
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        needBack = true;
    }

    public override void ResetState()
    {
        base.ResetState();
        InitPlaceItem();
    }

    public override void TouchMove(TouchEventData touchEventData) => base.TouchMove(touchEventData);

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // The base call can leave the item no longer alive, and then it must not be sent back.
        if (!IsAlive) return;
        PutBackPlaceItem();
        ResetTargetItem();
    }

    /// <summary>Back in the box at once, no glide.</summary>
    public void PutBackPlaceItemImmediately()
    {
        if (!Exists(placeItem)) return;
        parentItem?.ReleaseAttachItem(this);
        // Attached only if the release really left it without a parent, so it never gets a second
        // one.
        if (parentItem == null) placeItem!.AttachItem(this, DepthType.Front, AttachType.PlacePoint, true);
        needBack = false;
    }
}

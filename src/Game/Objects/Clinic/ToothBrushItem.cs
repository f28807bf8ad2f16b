using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic;

/// <summary>A tooth brush: on a mouth it opens that mouth and foams and sounds while it brushes; a drag through the air does neither.</summary>
public sealed class ToothBrushItem : BaseItem
{
    public BaseItem? targetItem;
    public ItemComponentTrigger? targetTrigger;

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        var t = collData.trigger;
        if (t == null || t.type != ItemComponentTrigger.Type.Mouth) return;
        var owner = t.owner;
        if (!Patients.SetMouthOpen(owner, true)) return;
        // A second mouth met while brushing the first takes over; the first closes rather than stay open for good.
        if (targetItem != null && targetItem != owner) Patients.SetMouthOpen(targetItem, false);
        targetTrigger = t;
        targetItem = owner;
        base.PlayDragEffect(-0.0004f, 0);
        base.PlayDragSound();
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        if (collData.trigger == null || collData.trigger != targetTrigger) return;
        ResetTarget();
        base.StopDragSound();
        base.StopDragEffect();
    }

    public void ResetTarget()
    {
        if (targetItem != null) Patients.SetMouthOpen(targetItem, false);
        targetTrigger = null;
        targetItem = null;
    }

    public override void PlayDragEffect(float z, int sortType) { }

    public override void PlayDragSound() { }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        ResetTarget();
    }
}

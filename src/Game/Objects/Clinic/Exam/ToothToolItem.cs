/*
 * Links a roped dental tool to the mouth it touches and to the monitor that shows its work.
 * Contact with a mouth stores the person as target, opens the mouth and puts the tool on the
 * monitor's list. The end of that contact, or letting go of the tool, undoes this through
 * ResetTarget.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Places;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>A dental tool on its dock: held against a person's mouth it opens it and runs its picture on the dental monitor.</summary>
public sealed class ToothToolItem : HadRopeItem
{
    public ToothMachineDisplayerItem? displayer;
    public CharacterItem? targetItem;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        UpdatePutBackAnim();
    }

    ToothMachineDisplayerItem? Displayer()
    {
        // Looked up at first use and again once the remembered monitor is gone. The result is null
        // when the scene offers none, so callers must allow for that.
        if (displayer == null || !Exists(displayer))
            displayer = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.TOOTH_MACHINE_DISPLAYER) as ToothMachineDisplayerItem;
        return displayer;
    }

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        var t = collData.trigger;
        if (t == null || t.IsDestroyed || t.type != TriggerType.Mouth || t.owner is not CharacterItem person || !Exists(person)) return;
        // Closes the previous person's mouth but leaves the tool on the monitor, so passing
        // straight from one mouth to another does not reset the picture.
        ResetTarget(false);
        targetItem = person;
        person.SetMouthState(Face.MouthState.Open);
        Displayer()?.AddToothTool(this);
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        var t = collData.trigger;
        // Only the current target's mouth counts. If the tool has already reached a second person,
        // the late end of contact with the first must not stop the work.
        if (targetItem == null || t == null || t.type != TriggerType.Mouth || t.owner != targetItem) return;
        ResetTarget(true);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        needBack = true;
    }

    // The working sound plays on the monitor, not on the tool.
    public override void PlayDragSound() { }

    public override void ResetState()
    {
        base.ResetState();
        InitPlaceItem();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        if (!IsAlive) return;
        PutBackPlaceItem();
        ResetTarget(true);
    }

    void ResetTarget(bool stopDisplayer)
    {
        if (targetItem != null)
        {
            if (Exists(targetItem)) targetItem.SetMouthState(Face.MouthState.Normal);
            targetItem = null;
        }
        // Runs even without a target; taking off a tool that is not on the list leaves the list
        // unchanged.
        if (stopDisplayer) Displayer()?.RemoveToothTool(this);
    }
}

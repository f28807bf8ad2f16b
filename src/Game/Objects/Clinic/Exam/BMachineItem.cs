/*
 * Collects the body-part triggers the probe overlaps and drives the monitor from the latest one.
 * Enter and exit events maintain the trigger list and the current target, and each change of
 * target goes through CheckDisplayerState, which hands the target's owner, or null, to the
 * monitor. Picking the probe up or letting it go empties both.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Places;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>The B-mode probe on its hose: moved over a person's body it makes its monitor show a picture of the inside.</summary>
public sealed class BMachineItem : LinkRopeItem
{
    /// <summary>
    /// Kept in order of entry without duplicates, so the last element is the fallback when the
    /// current target goes.
    /// </summary>
    public readonly List<ItemComponentTrigger> triggers = new();
    public ItemComponentTrigger? target;
    public BMachineDisplayerItem? displayer;

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        var t = collData.trigger;
        if (t == null || t.IsDestroyed || t.type != TriggerType.Body) return;
        if (t.owner == null || t.owner.itemData.scriptType != ItemScriptTypeConst.CHARACTER || triggers.Contains(t)) return;
        triggers.Add(t);
        target = t;
        CheckDisplayerState();
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        var t = collData.trigger;
        if (t == null || !triggers.Remove(t)) return;
        // Leaving a part that is not the target must not refresh the monitor: each refresh with a
        // person can draw another random picture.
        if (t != target) return;
        target = triggers.Count > 0 ? triggers[^1] : null;
        CheckDisplayerState();
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        triggers.Clear();
        target = null;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        triggers.Clear();
        target = null;
        CheckDisplayerState();
    }

    void CheckDisplayerState()
    {
        // A part of a person who left the game is no longer under the probe.
        while (target != null && (target.IsDestroyed || !Exists(target.owner)))
        {
            // Dropped from the list as well, otherwise the fallback below could pick the same dead
            // trigger again and the loop would not end.
            triggers.Remove(target);
            target = triggers.Count > 0 ? triggers[^1] : null;
        }
        if (GetDisplayer() is not { } monitor) return;
        monitor.ShowDisplayer(target?.owner as CharacterItem);
    }

    BMachineDisplayerItem? GetDisplayer()
    {
        if (displayer == null || !Exists(displayer))
            displayer = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.B_MACHINE_DISPLAYER) as BMachineDisplayerItem;
        return displayer;
    }
}

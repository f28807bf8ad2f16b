/*
 * Turns contact between a dragged paddle and a person's body trigger into shaking, sound, sparks
 * and a running monitor. Trigger enter starts the work and remembers the person in targetItem;
 * trigger exit or letting go ends it through StopTargetItemShake. The monitor counts paddles by
 * itself, so each paddle only adds or removes itself there.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Clinic.Ward;

/// <summary>
/// The defibrillator paddle, a tool that lives on its dock: held on a person's body it makes the person jump, with its
/// working sound and sparks, and drives its monitor; let go it glides home.
/// </summary>
public sealed class DefibrillatorItem : HadRopeItem
{
    public CharacterItem? targetItem;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        UpdatePutBackAnim();
    }

    /// <summary>
    /// Looked up anew on each call; null without a scene or a matching item, so callers use a
    /// null-conditional call.
    /// </summary>
    static DefibrillatorDisplayerItem? Monitor() =>
        Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.DEFIBRILLATOR_DISPLAYER) as DefibrillatorDisplayerItem;

    static bool IsPersonBody(ItemComponentTrigger? t) =>
        t != null && !t.IsDestroyed && t.type == ItemComponentTrigger.Type.Body && Exists(t.owner)
        && t.owner!.itemData.scriptType == ItemScriptTypeConst.CHARACTER;

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        var t = collData.trigger;
        if (!IsPersonBody(t) || t!.owner!.archiveData!.layer == GameConst.LAYER_STORAGE_BOX || t.owner is not CharacterItem person) return;
        // Moving straight from person A to B stops A's shaking but leaves sound, sparks and
        // monitor running for B.
        StopTargetItemShake(false);
        targetItem = person;
        person.PlayShakeAnim();
        // The base versions are called explicitly because this class overrides both methods to do
        // nothing.
        base.PlayDragSound();
        base.PlayDragEffect(0.0004f, 0);
        Monitor()?.AddTarget(this);
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        // Only leaving the current target ends the work: if B was entered before A is left, A's
        // exit is ignored.
        if (targetItem != null && IsPersonBody(collData.trigger) && collData.trigger!.owner == targetItem) StopTargetItemShake(true);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        needBack = true;
        AudioManager.Instance.PlaySound("sound_defibrillator_take");
    }

    // Picking the paddle up shows and plays nothing: the work starts on a body.
    public override void PlayDragEffect(float z, int sortType) { }
    public override void PlayDragSound() { }

    public override void ResetState()
    {
        base.ResetState();
        InitPlaceItem();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        PutBackPlaceItem();
        StopTargetItemShake(true);
    }

    void StopTargetItemShake(bool stopDisplayer)
    {
        // A person who has since been removed is not called, but the reference is still cleared.
        if (targetItem != null)
        {
            if (Exists(targetItem)) targetItem.StopShakeAnim();
            targetItem = null;
        }
        if (!stopDisplayer) return;
        StopDragSound();
        StopDragEffect();
        Monitor()?.RemoveTarget(this);
    }
}

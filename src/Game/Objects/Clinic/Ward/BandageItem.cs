/*
 * Follows the body parts a dragged bandage touches, changes its shape to suit and attaches it on
 * release. The trigger callbacks keep the touched parts in triggers and the current one in target.
 * ScriptCheckCollsStart attaches to target, while CheckState picks the shape, from attachType once
 * a person is the parent and from target before that. SetState then applies the shape to the model
 * and the collider.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Clinic.Ward;

/// <summary>
/// A bandage: carried over a person's hand, leg or head it already shows that part's shape ("Hand", "Leg" mirrored
/// for the left leg, "Head"), and let go there it sticks to the part; loose it is the rolled "Normal" shape. A part
/// that already wears a bandage takes no second one.
/// </summary>
public sealed class BandageItem : BaseItem
{
    public enum State { Normal = 0, Head = 1, LeftHand = 2, RightHand = 3, LeftLeg = 4, RightLeg = 5 }

    public State state;
    /// <summary>
    /// Kept in order of contact, so the last entry is the part to fall back to when target is left.
    /// </summary>
    public readonly List<ItemComponentTrigger> triggers = new();
    public ItemComponentTrigger? target;

    /// <summary>
    /// These four refusals leave attaching to ScriptCheckCollsStart, which goes through the touched
    /// part's own OnAttachItem.
    /// </summary>
    public override bool CanPlaceInHead() => false;
    public override bool CanPlaceInFace() => false;
    public override bool CanPlaceInBody() => false;
    public override bool CanPlaceInHand() => false;

    static bool IsBandagePart(TriggerType t) => t is TriggerType.LeftHand or TriggerType.RightHand or TriggerType.LeftLeg or TriggerType.RightLeg or TriggerType.Head;

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        var t = collData.trigger;
        if (t == null || t.IsDestroyed || !Exists(t.owner) || t.owner!.itemData.scriptType != ItemScriptTypeConst.CHARACTER) return;
        // Parts that cannot take a bandage never enter the list, so they can neither become target
        // nor change the shape.
        if (t.owner is not CharacterItem person || !person.CanUseBandage(t) || !IsBandagePart(t.type) || triggers.Contains(t)) return;
        triggers.Add(t);
        target = t;
        CheckState();
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        var t = collData.trigger;
        // Remove runs before the target test, so any part left is dropped from the list, but the
        // shape changes only when it was the target. Touch a hand, then the head: leaving the head
        // goes back to the hand shape, while leaving the hand first keeps the head shape.
        if (t == null || !triggers.Remove(t) || t != target) return;
        target = triggers.Count > 0 ? triggers[^1] : null;
        CheckState();
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // Contacts from an earlier drag are dropped. The shape is left alone until the next
        // contact or the release.
        triggers.Clear();
        target = null;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // base.TouchUp runs while target is still set. Once it is cleared, CheckState goes by the
        // parent alone: a bandage on a person keeps that part's shape, a loose one rolls up.
        triggers.Clear();
        target = null;
        CheckState();
    }

    public override bool ScriptCheckCollsStart()
    {
        var t = target;
        if (t == null || t.IsDestroyed || !IsBandagePart(t.type) || t.OnAttachItem == null || !Exists(t.owner)) return false;
        // Asked again at release, since the part may have received a bandage after the contact
        // began.
        if (t.owner is CharacterItem person && !person.CanUseBandage(t)) return false;
        // This call does the attaching, and null means it failed. Position, sound and effects
        // follow only on success, so a refused bandage is not moved.
        if (t.OnAttachItem(this, t) == null) return false;
        var d = itemData;
        // Left and right share one offset from the item's data; the default arm serves the head.
        var at = t.type switch
        {
            TriggerType.LeftHand or TriggerType.RightHand => new Vec2(d.putHandX, d.putHandY),
            TriggerType.LeftLeg or TriggerType.RightLeg => new Vec2(d.putLegX, d.putLegY),
            _ => new Vec2(d.putHeadX, d.putHeadY),
        };
        SetLocalPosition(at.X, at.Y);
        AudioManager.Instance.PlaySound("sound_explode");
        var p = GetPosition();
        var efc = new Vec3(p.X, p.Y + 0.4f, p.Z - 0.0004f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", efc, 2f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", efc, 3f);
        return true;
    }

    public override void OnAttachItemComplete(bool updatePosition)
    {
        base.OnAttachItemComplete(updatePosition);
        CheckState();
    }

    public override void UpdateFrontDepth()
    {
        base.UpdateFrontDepth();
        if (parentItem is not CharacterItem person) return;
        // On an arm or leg the bandage takes the z of the lower limb's clothing. For other places,
        // or with no such clothing, the depth set by the base stays.
        var clothing = attachType switch
        {
            AttachType.PutLeftHand => person.leftHand?.lowerArmClothing,
            AttachType.PutRightHand => person.rightHand?.lowerArmClothing,
            AttachType.PutLeftLeg => person.leftLeg?.lowerLegClothing,
            AttachType.PutRightLeg => person.rightLeg?.lowerLegClothing,
            _ => null,
        };
        if (clothing != null) ZKTransform.SetZ(Node, clothing.Position.Z);
    }

    public void CheckState()
    {
        if (parentItem is CharacterItem)
        {
            // An attachType not listed here leaves the current shape as it is.
            switch (attachType)
            {
                case AttachType.PutHead or AttachType.PutFace: SetState((int)State.Head); break;
                case AttachType.PutLeftHand: SetState((int)State.LeftHand); break;
                case AttachType.PutRightHand: SetState((int)State.RightHand); break;
                case AttachType.PutLeftLeg: SetState((int)State.LeftLeg); break;
                case AttachType.PutRightLeg: SetState((int)State.RightLeg); break;
            }
            return;
        }
        var t = target;
        if (t != null && !t.IsDestroyed && t.owner is CharacterItem person && Exists(person) && person.CanUseBandage(t))
        {
            SetState((int)(t.type switch
            {
                TriggerType.LeftHand => State.LeftHand,
                TriggerType.RightHand => State.RightHand,
                TriggerType.LeftLeg => State.LeftLeg,
                TriggerType.RightLeg => State.RightLeg,
                TriggerType.Head or TriggerType.Face => State.Head,
                _ => State.Normal,
            }));
            return;
        }
        SetState((int)State.Normal);
    }

    public void SetState(int val)
    {
        var next = val is >= 0 and <= 5 ? (State)val : State.Normal;
        // Returning on an equal state means the template's look stays until the first real change.
        // Without a model the state is not stored, so a later call can still apply it.
        if (next == state || model == null) return;
        state = next;
        var shape = next switch
        {
            State.Head => "Head",
            State.LeftHand or State.RightHand => "Hand",
            State.LeftLeg or State.RightLeg => "Leg",
            _ => "Normal",
        };
        SceneNode? chosen = null;
        foreach (var c in model.Children)
        {
            // Other children of the model are left alone; of these four just the one matching the
            // shape stays active.
            if (c.Name is not ("Normal" or "Head" or "Hand" or "Leg")) continue;
            c.SetActive(c.Name == shape);
            if (c.Name == shape) chosen = c;
        }
        // The left leg is the same "Leg" child mirrored by the model's scale of -1, so its 0.05
        // ends up at -0.05 across the model.
        if (next == State.LeftLeg) ZKTransform.SetLocalX(chosen, 0.05f);
        else if (next == State.RightLeg) ZKTransform.SetLocalX(chosen, 0.07f);
        // Set for every shape, so that going from the left leg to another one undoes the
        // mirroring.
        ZKTransform.SetLocalScaleX(model, next == State.LeftLeg ? -1f : 1f);
        if (coll != null && chosen?.Get<BoxCollider>() is { } template)
        {
            // The touch area takes the size of the chosen child's box and follows just its height;
            // x stays 0.
            coll.Offset = new Vec2(0f, chosen.LocalPosition.Y);
            coll.Size = template.Size;
        }
    }
}

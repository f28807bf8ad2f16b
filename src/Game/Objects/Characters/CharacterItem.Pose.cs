/*
 * Runs a person's interactions: settling on a seat or bed when released from a drag, taking
 * objects onto body parts, eating and being cured, and small animations. Part triggers note
 * candidates while objects overlap; a drop then goes through AttachItem, which does the work
 * specific to the part before the base class records the link, and ReleaseAttachItem undoes it.
 * OnLateFrame drives LateUpdateAction, which counts down the blink and cure timers and advances
 * face and limbs. Sleep is held in the face state and blocks most interactions.
 */
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Characters;

// Poses, what the parts do with other objects, eating, illness and cure, and the per-frame animations.
public partial class CharacterItem
{
    public const float CURE_DELAY = 1f;
    public const float MIN_BLINK_WAIT = 7f;
    public const float MAX_BLINK_WAIT = 12f;

    /// <summary>
    /// Sleep is read from the face rather than from the limb pose. With no face the comparison is
    /// false, so such a person counts as awake even when lying down.
    /// </summary>
    public bool IsSleep() => face?.state == Face.State.Sleep;

    static float FrameTime => EngineContext.Current.Clock.FrameTime;

    // ---- object contract ----

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // Without archive data none of the timers or limb updates run, though the base update
        // still does.
        if (archiveData == null) return;
        LateUpdateAction();
    }

    public override bool CanPutHead(BaseItem item) => !IsSleep();
    public override bool CanPutFace() => !IsSleep();
    public override bool CanPutBody() => !IsSleep();
    /// <summary>
    /// Stays true during sleep, unlike its neighbours, but OnComponentAttachItemTrigger still
    /// refuses a drop on a sleeping person.
    /// </summary>
    public override bool CanPutHand() => true;
    public override bool CanEatThings() => !IsSleep();
    public bool CanAttachThings() => CanEatThings();
    public override bool CanPlacePlatform() => true;

    public override void ResetComponentState() => ChangeAnimation(CharacterAnimator.AnimName.Idle);

    public override void SetComponentTriggerEnabled(bool val)
    {
        base.SetComponentTriggerEnabled(val);
        leftLeg?.SetTrigerEnabled(val);
        rightLeg?.SetTrigerEnabled(val);
    }

    /// <summary>
    /// Lying left and lying right use the same angle with opposite signs, cut to a whole number.
    /// The parent check matters because an attach type says nothing about the angle once there is
    /// no parent; LieLeftPlace and LieCenter take the base result.
    /// </summary>
    public override int CalculateAngle()
    {
        if (parentItem != null && attachType == AttachType.LieLeft) return (int)LIE_LEFT_ANGLE;
        if (parentItem != null && attachType == AttachType.LieRight) return -(int)LIE_LEFT_ANGLE;
        return base.CalculateAngle();
    }

    /// <summary>The pose a seat or bed asks for; a sleeping face goes with lying down.</summary>
    protected internal override bool TakeAttachPose(AttachType type)
    {
        switch (type)
        {
            case AttachType.Sit:
                ChangeAnimation(CharacterAnimator.AnimName.Sit);
                break;
            case AttachType.LieLeft:
            case AttachType.LieLeftPlace:
                ChangeAnimation(CharacterAnimator.AnimName.LieLeft);
                ChangeFaceAnimation(Face.State.Sleep);
                break;
            case AttachType.LieRight:
                ChangeAnimation(CharacterAnimator.AnimName.LieRight);
                ChangeFaceAnimation(Face.State.Sleep);
                break;
            case AttachType.LieCenter:
                ChangeAnimation(CharacterAnimator.AnimName.LieCenter);
                ChangeFaceAnimation(Face.State.Sleep);
                break;
        }
        return true;
    }

    // ---- release of a dragged person: drawer, seat, bed, else the general rules ----

    public override void CheckColls()
    {
        if (archiveData == null) return;
        if (itemData.scriptType != ItemScriptTypeConst.CHARACTER)
        {
            base.CheckColls();
            return;
        }
        var p = GetPosition();
        // With no current place there is no layer to move to, so the release carries on with seats
        // and beds even though a box is touched.
        if (storageBoxColls.Count > 0 && ItemContext.Current.place != null)
        {
            ItemContext.Current.place.AttachItemToLayer(this, GameConst.LAYER_STORAGE_BOX);
            CheckDontPutOtherSceneItem();
            return;
        }
        if (TrySit(p)) return;
        if (TryLie(p)) return;
        base.CheckColls();
    }

    /// <summary>
    /// Uses the seats that the leg triggers collected during the drag. Both legs receive the same
    /// targets, so the left list is enough, and without a left leg nobody sits. Returning false
    /// lets CheckColls go on to beds.
    /// </summary>
    bool TrySit(Vec3 p)
    {
        if (leftLeg == null) return false;
        // Pruning must come before the count and the index below, so that a seat that went away
        // during the drag is not picked.
        leftLeg.PruneTargets();
        rightLeg?.PruneTargets();
        if (leftLeg.targetList.Count == 0) return false;
        // The first seat touched is the one tried. If it refuses, later entries are not
        // considered.
        var seat = leftLeg.targetList[0];
        // Attaching comes before any movement, so a seat that refuses leaves the person where it
        // was dropped.
        if (!seat.CanSit() || !seat.AttachItem(this, DepthType.Front, AttachType.Sit, false)) return false;
        var from = new Vec2(p.X, p.Y);
        switch ((ItemData.SIT_TYPE)seat.itemData.sitType)
        {
            case ItemData.SIT_TYPE.Point:
            {
                var sp = seat.GetSitPoint().Position;
                // The person's origin ends SIT_Y_GAP below the sit point; the other branches keep
                // the same offset. With a sit point at Y 3 and a gap of 1, the target would be Y
                // 2.
                FreeFall(from, new Vec2(sp.X, sp.Y - SIT_Y_GAP), true);
                break;
            }
            case ItemData.SIT_TYPE.PointLocal:
            {
                var sp = seat.GetSitPoint().Position;
                // This kind of seat places the person at once instead of letting it fall. The
                // archive gets the world position, while the node gets the matching offset in the
                // seat's local space.
                SetArchiveDataPosition(new Vec2(sp.X, sp.Y - SIT_Y_GAP));
                MoveToLocalPosition(new Vec2(0f, -SIT_Y_GAP));
                break;
            }
            default:
            {
                // The probe starts SIT_Y_GAP above the person, and the gap is taken off again from
                // the hit, so the surface is compared with the sitting height and not with the
                // origin.
                var r = CheckPlatform(new Vec3(p.X, p.Y + SIT_Y_GAP, p.Z), LayerConst.PLATFORM, seat.GetPlatform(), false, true, 0f);
                if (r.result) FreeFall(from, new Vec2(r.position.X, r.position.Y - SIT_Y_GAP), true);
                else
                {
                    // When the probe finds no surface, the seat's own position serves as the
                    // target, so an accepted person still ends up on it.
                    var mp = (seat.model ?? seat.Node).Position;
                    FreeFall(from, new Vec2(mp.X, mp.Y - SIT_Y_GAP), true);
                }
                break;
            }
        }
        return true;
    }

    /// <summary>
    /// Walks the touched platforms and takes the first bed that passes every check and accepts the
    /// person. Unlike TrySit, a refusal moves on to the next candidate.
    /// </summary>
    bool TryLie(Vec3 p)
    {
        foreach (var c in platformColls)
        {
            var bed = c.item;
            if (!Exists(bed) || c.coll.IsDestroyed || bed == this || !bed!.CanLie()) continue;
            // A bed whose collider node is higher than the person is skipped, because the person
            // drops down onto a bed. With the person at Y 2, a collider at 2.5 is passed over and
            // one at 2 is kept.
            if (c.coll.Node.Position.Y > p.Y) continue;
            var type = bed.itemData.lieType switch
            {
                GameConst.LIE_LEFT => AttachType.LieLeft,
                GameConst.LIE_RIGHT => AttachType.LieRight,
                GameConst.LIE_CENTER => AttachType.LieCenter,
                _ => AttachType.None,
            };
            // An unknown lie type gives no pose to take, so the bed is skipped before anything is
            // attached.
            if (type == AttachType.None) continue;
            if (!bed.AttachItem(this, DepthType.Ahead, type, false)) continue;
            var lp = bed.GetLiePoint().Position;
            FreeFall(new Vec2(p.X, p.Y), new Vec2(lp.X, lp.Y), true);
            return true;
        }
        return false;
    }

    // ---- part triggers ----

    /// <summary>A dragged object starts touching a hand or the mouth, or any object starts touching a leg.</summary>
    public void OnComponentEnterTrigger(BaseItem item, ItemComponentTrigger trigger)
    {
        // The current parent is ignored so that a seat or bed does not react to the person it
        // already holds.
        if (!Exists(item) || item == parentItem || item == this || item.archiveData == null) return;
        switch (trigger.type)
        {
            case TriggerType.Mouth:
                if (item.CanEat() && CanEatThings())
                {
                    ChangeFaceAnimation(Face.State.Default);
                    SetMouthState(Face.MouthState.Open);
                }
                break;
            case TriggerType.LeftHand:
            case TriggerType.RightHand:
            {
                var hand = trigger.type == TriggerType.LeftHand ? leftHand : rightHand;
                if (hand == null || !item.itemData.canHold || IsSleep()) break;
                // A hand reaches for one object at a time: the first target stays until it leaves
                // the trigger or is pruned, and a hand that holds something does not reach at all.
                if (Exists(hand.targetItem) || Exists(hand.takeItem)) break;
                hand.targetItem = item;
                break;
            }
            case TriggerType.LeftLeg:
            case TriggerType.RightLeg:
                // Seats are collected just while this person is being dragged outside the SB area.
                // A seat pushed against a resting person is therefore not remembered. Both legs
                // get the target so that their lists agree.
                if (!isDrag || isInSBArea || !item.CanSit()) break;
                leftLeg?.AddTargetItem(item);
                rightLeg?.AddTargetItem(item);
                break;
        }
    }

    public void OnComponentExitTrigger(BaseItem item, ItemComponentTrigger trigger)
    {
        if (item == null) return;
        switch (trigger.type)
        {
            case TriggerType.LeftHand:
            case TriggerType.RightHand:
            {
                var hand = trigger.type == TriggerType.LeftHand ? leftHand : rightHand;
                // Comparing first keeps the real target when a different object, one that was
                // never accepted, leaves the same hand.
                if (hand != null && hand.targetItem == item) hand.targetItem = null;
                break;
            }
            case TriggerType.Mouth:
                if (item.archiveData != null && item.CanEat() && CanEatThings()) SetMouthState(Face.MouthState.Normal);
                break;
            case TriggerType.LeftLeg:
            case TriggerType.RightLeg:
                // Removal has no drag condition, unlike adding, so a seat is forgotten even if the
                // drag ended before the contact did.
                leftLeg?.RemoveTargetItem(item);
                rightLeg?.RemoveTargetItem(item);
                break;
        }
    }

    /// <summary>A dropped object is put on the part; returns the transform it now hangs under, or null to refuse.</summary>
    public SceneNode? OnComponentAttachItemTrigger(BaseItem item, ItemComponentTrigger trigger)
    {
        if (IsSleep() || !Exists(item)) return null;
        switch (trigger.type)
        {
            case TriggerType.LeftHand:
            case TriggerType.RightHand:
            {
                var left = trigger.type == TriggerType.LeftHand;
                var hand = left ? leftHand : rightHand;
                if (hand == null) return null;
                // Objects made to be put on an arm go there even when the hand is full. Others
                // need an empty hand, so a second held object is refused with null.
                if (item.itemData.canPutHand)
                    return AttachItem(item, DepthType.Front, left ? AttachType.PutLeftHand : AttachType.PutRightHand, false) ? hand.lowerArm : null;
                if (Exists(hand.takeItem)) return null;
                return AttachItem(item, DepthType.Front, left ? AttachType.LeftHandTake : AttachType.RightHandTake, false) ? hand.takePoint : null;
            }
            case TriggerType.LeftLeg:
            case TriggerType.RightLeg:
            {
                var left = trigger.type == TriggerType.LeftLeg;
                var leg = left ? leftLeg : rightLeg;
                if (leg == null) return null;
                return AttachItem(item, DepthType.Ahead, left ? AttachType.PutLeftLeg : AttachType.PutRightLeg, false) ? leg.lowerLeg : null;
            }
            case TriggerType.Head:
                return head != null && AttachItem(item, DepthType.Front, AttachType.PutHead, false) ? head.transform : null;
            case TriggerType.Face:
                return head != null && AttachItem(item, DepthType.Front, AttachType.PutFace, false) ? head.transform : null;
            case TriggerType.Body:
                return body != null && AttachItem(item, DepthType.Front, AttachType.PutBody, false) ? body.transform : null;
        }
        return null;
    }

    // ---- attaching and releasing ----

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        // An item that still has a parent is refused, so it must be released before it can be
        // attached elsewhere.
        if (item == null || item.parentItem != null || item == this || item.archiveData == null) return false;
        if (archiveData?.layer == GameConst.LAYER_STORAGE_BOX && item.itemData.dontPutOtherScene) return false;
        switch (attachType)
        {
            case AttachType.LeftHandTake:
            case AttachType.RightHandTake:
            {
                var hand = attachType == AttachType.LeftHandTake ? leftHand : rightHand;
                if (hand == null || hand.takePoint == null) return false;
                // A live drop needs the arm in its default state, so a lying person's hand takes
                // nothing. With updatePosition the check is skipped and the item can be placed in
                // any pose.
                if (!updatePosition && hand.state != Hand.State.Default) return false;
                if (Exists(hand.takeItem) && hand.takeItem != item) return false;
                AttachItemToHandTake(hand, item, updatePosition);
                break;
            }
            case AttachType.PutHead:
                if (head == null) return false;
                AttachItemToHead(item, updatePosition);
                break;
            case AttachType.PutFace:
                if (head == null) return false;
                AttachItemToFace(item, updatePosition);
                break;
            case AttachType.PutBody:
                if (body == null) return false;
                AttachItemToBody(item, updatePosition);
                break;
            case AttachType.Wear:
                if (body?.transform == null) return false;
                item.Node.SetParent(body.transform, keepWorld: true);
                break;
            case AttachType.PutLeftHand:
            case AttachType.PutRightHand:
            {
                var hand = attachType == AttachType.PutLeftHand ? leftHand : rightHand;
                if (hand?.lowerArm == null) return false;
                AttachItemToHand(hand, item, updatePosition);
                break;
            }
            case AttachType.PutLeftLeg:
            case AttachType.PutRightLeg:
            {
                var leg = attachType == AttachType.PutLeftLeg ? leftLeg : rightLeg;
                // For a missing leg both sides are null, so this one test also covers that case
                // before the helper uses the leg.
                if (leg?.attachPoint == null && leg?.lowerLeg == null) return false;
                AttachItemToLeg(leg!, item, updatePosition);
                break;
            }
        }
        var ok = base.AttachItem(item, depthType, attachType, updatePosition);
        if (!ok) return false;
        // Something on the head or face may change how tall the person is, so the height is
        // recomputed once the base has accepted the item. The release path does the same.
        if (attachType is AttachType.PutHead or AttachType.PutFace) CalculateHeight();
        if (attachType == AttachType.PutLeftHand && updatePosition) item.ResetLocalScale();
        return true;
    }

    public void AttachItemToHandTake(Hand hand, BaseItem item, bool updatePosition)
    {
        // The hand stops reaching before it holds, so the same object is not both target and held
        // item.
        hand.targetItem = null;
        hand.SetTakeItem(item);
        item.Node.SetParent(hand.takePoint, keepWorld: true);
        var flip = (ItemData.HOLD_FLIP)item.itemData.holdFlip;
        // An item flips when its flip setting names the side of this hand: LeftFlip turns it in
        // the left hand and leaves it as it is in the right.
        if ((hand.dir == Hand.Dir.Left && flip == ItemData.HOLD_FLIP.LeftFlip) || (hand.dir == Hand.Dir.Right && flip == ItemData.HOLD_FLIP.RightFlip))
            item.FlipHorizontal(false);
        item.SetLocalRotation(new Vec3(0, 0, item.itemData.holdAngle));
        if (updatePosition) ZKTransform.SetLocalXY(item.Node, item.itemData.holdX, item.itemData.holdY);
    }

    public void AttachItemToHead(BaseItem item, bool updatePosition) =>
        PutOnHead(item, updatePosition, item.itemData.putHeadAngle, item.itemData.putHeadX, item.itemData.putHeadY);

    public void AttachItemToFace(BaseItem item, bool updatePosition) =>
        PutOnHead(item, updatePosition, item.itemData.putFaceAngle, item.itemData.putFaceX, item.itemData.putFaceY);

    /// <summary>
    /// Shared by head and face, which differ in the angle and offsets passed in. The parent changes
    /// with the world position kept, so without updatePosition the item stays where it was dropped
    /// and only its angle is set.
    /// </summary>
    void PutOnHead(BaseItem item, bool updatePosition, float angle, float x, float y)
    {
        item.Node.SetParent(head!.transform, keepWorld: true);
        item.SetLocalRotation(new Vec3(0, 0, angle));
        // Hiding depends on frontHair being present, and the release tests the same condition, so
        // hair hidden here can be shown again there.
        if (item.itemData.hideHair && frontHair != null)
        {
            frontHair.SetHairVisible(false);
            backHair?.SetHairVisible(false);
        }
        if (updatePosition)
        {
            ZKTransform.SetLocalXY(item.Node, x, y);
            item.SetLocalScale(Vec3.One);
        }
    }

    public void AttachItemToBody(BaseItem item, bool updatePosition)
    {
        item.Node.SetParent(body!.transform, keepWorld: true);
        if (updatePosition) ZKTransform.SetLocalXY(item.Node, item.itemData.putBodyX, item.itemData.putBodyY);
    }

    public void AttachItemToHand(Hand hand, BaseItem item, bool updatePosition)
    {
        item.Node.SetParent(hand.lowerArm, keepWorld: true);
        if (item.itemData.hideTops) hand.SetLowerArmClothingVisible(false);
        if (item.itemData.putHandFlip && hand.dir == Hand.Dir.Left) item.FlipHorizontal(false);
        if (updatePosition) ZKTransform.SetLocalXY(item.Node, item.itemData.putHandX, item.itemData.putHandY);
    }

    public void AttachItemToLeg(Leg leg, BaseItem item, bool updatePosition)
    {
        // The attach point is preferred, with the lower leg as fallback; AttachItem has already
        // made sure that one of them exists.
        item.Node.SetParent(leg.attachPoint ?? leg.lowerLeg, keepWorld: true);
        item.SetLocalRotation(new Vec3(0, 0, item.itemData.putLegAngle));
        if (item.itemData.hidePants) leg.SetLowerLegClothingVisible(false);
        if (item.itemData.hideShoes) leg.SetShoesVisible(false);
        if (updatePosition) ZKTransform.SetLocalXY(item.Node, item.itemData.putLegX, item.itemData.putLegY);
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        if (item == null) return;
        switch (item.attachType)
        {
            case AttachType.LeftHandTake:
                if (leftHand != null) ReleaseAttachItemFromHandTake(leftHand, item);
                break;
            case AttachType.RightHandTake:
                if (rightHand != null) ReleaseAttachItemFromHandTake(rightHand, item);
                break;
            // Head and face return instead of breaking because their helper calls the base itself.
            // Falling through to the common call would release the item twice.
            case AttachType.PutHead:
                ReleaseAttachItemFromHead(item);
                return;
            case AttachType.PutFace:
                ReleaseAttachItemFromFace(item);
                return;
            case AttachType.PutLeftHand:
                if (leftHand != null) ReleaseAttachItemFromHand(leftHand, item);
                break;
            case AttachType.PutRightHand:
                if (rightHand != null) ReleaseAttachItemFromHand(rightHand, item);
                break;
            case AttachType.PutLeftLeg:
                if (leftLeg != null) ReleaseAttachItemFromLeg(leftLeg, item);
                break;
            case AttachType.PutRightLeg:
                if (rightLeg != null) ReleaseAttachItemFromLeg(rightLeg, item);
                break;
        }
        base.ReleaseAttachItem(item);
    }

    public void ReleaseAttachItemFromHandTake(Hand hand, BaseItem item)
    {
        if (hand.takeItem != item) return;
        // The angle is read before the item moves to the scene layer and written back afterwards,
        // so it leaves the hand at the angle it was held.
        var angle = item.Node.RotationZ;
        ItemContext.Current.place?.AttachItemToLayer(item, GameConst.LAYER_SCENE);
        hand.SetTakeItem(null);
        item.SetRotation(new Vec3(0, 0, angle));
        item.FlipHorizontal(true);
    }

    public void ReleaseAttachItemFromHand(Hand hand, BaseItem item)
    {
        var type = item.attachType;
        // Clothing comes back when no other item on the same arm still hides it. With two such
        // items on the left arm, removing the first leaves the sleeve hidden and removing the
        // second shows it.
        if (item.itemData.hideTops && !OtherChildHas(item, type, static d => d.hideTops)) hand.SetLowerArmClothingVisible(true);
        if (item.itemData.putHandFlip && hand.dir == Hand.Dir.Left) item.FlipHorizontal(true);
    }

    public void ReleaseAttachItemFromLeg(Leg leg, BaseItem item)
    {
        var type = item.attachType;
        if (item.itemData.hidePants && !OtherChildHas(item, type, static d => d.hidePants)) leg.SetLowerLegClothingVisible(true);
        if (item.itemData.hideShoes && !OtherChildHas(item, type, static d => d.hideShoes)) leg.SetShoesVisible(true);
    }

    public void ReleaseAttachItemFromHead(BaseItem item) => ReleaseFromHeadOrFace(item);

    public void ReleaseAttachItemFromFace(BaseItem item) => ReleaseFromHeadOrFace(item);

    void ReleaseFromHeadOrFace(BaseItem item)
    {
        if (item.itemData.hideHair && frontHair != null)
        {
            var stillHidden = false;
            // Head and face items cover the same hair, so both are searched: a hat taken off while
            // a hair-hiding mask stays on leaves the hair hidden.
            foreach (var c in childItems)
                if (c != item && c.attachType is AttachType.PutHead or AttachType.PutFace && c.itemData.hideHair) stillHidden = true;
            if (!stillHidden)
            {
                frontHair.SetHairVisible(true);
                backHair?.SetHairVisible(true);
            }
        }
        base.ReleaseAttachItem(item);
        CalculateHeight();
    }

    /// <summary>
    /// The item being released is excluded, so the answer does not depend on whether it is still
    /// listed as a child.
    /// </summary>
    bool OtherChildHas(BaseItem except, AttachType type, Func<ItemData, bool> flag)
    {
        foreach (var c in childItems)
            if (c != except && c.attachType == type && c.archiveData != null && flag(c.itemData)) return true;
        return false;
    }

    /// <summary>
    /// Leaving any parent resets the face, which is what ends the sleep that TakeAttachPose began.
    /// The limb pose is not touched here; ResetComponentState returns it to Idle.
    /// </summary>
    public override void OnReleaseAttachItem(BaseItem oldParent)
    {
        base.OnReleaseAttachItem(oldParent);
        ChangeFaceAnimation(Face.State.Default);
    }

    // ---- face, eating, health ----

    public void ChangeAnimation(CharacterAnimator.AnimName name) => animator?.ChangeAnimation(name);

    public void ChangeFaceAnimation(Face.State state) => face?.ChangeAnimation(state);

    public void SetMouthState(Face.MouthState state) => face?.ChangeMouthState(state);

    /// <summary>Does nothing; kept for the machines that call it.</summary>
    public void SetBrowState() { }

    public void IsIll(bool val)
    {
        if (val == isIll) return;
        isIll = val;
        face?.IsIll(val);
    }

    bool NeedsCure() => isIll || (headColor.B != 0 && (headColor.R != 0 || headColor.G != 0));

    /// <summary>
    /// Poison is tested first, so it cancels a cure that is already counting down. A pill starts
    /// the countdown only if there is something to cure, and otherwise is eaten like any food.
    /// </summary>
    public override void EatThings(BaseItem eatItem)
    {
        if (eatItem?.archiveData == null) return;
        if (eatItem.itemData.isPoison)
        {
            waitCure = 0;
            IsIll(true);
        }
        else if (eatItem.itemData.type == ItemTypeConst.PILL && NeedsCure()) waitCure = CURE_DELAY;
        ChangeFaceAnimation(Face.State.Eat);
        AudioManager.Instance.PlaySound("sound_eat");
        parentItem?.OnChildDoThing(this, ChildDoThingType.Eat, eatItem);
    }

    /// <summary>Schedules a cure 1 s later when the person is ill or its face is painted.</summary>
    public void Cure()
    {
        if (NeedsCure()) waitCure = CURE_DELAY;
    }

    public void PlayBlowHairAnim() => isPlayBlowHairAnim = true;

    /// <summary>
    /// Clearing the flag alone would leave the hair at its last random scale and angle, so both are
    /// restored. StopShakeAnim does the same for the model.
    /// </summary>
    public void StopBlowHairAnim()
    {
        isPlayBlowHairAnim = false;
        if (frontHair == null) return;
        RestoreHair(frontHair);
        if (backHair != null) RestoreHair(backHair);
    }

    static void RestoreHair(Hair hair)
    {
        if (hair.transform == null) return;
        hair.transform.LocalScale = hair.originalScale;
        ZKTransform.SetLocalRotationZ(hair.transform, 0f);
    }

    public void PlayShakeAnim() => isPlayShakeAnim = true;

    public void StopShakeAnim()
    {
        isPlayShakeAnim = false;
        if (model != null) model.LocalPosition = new Vec3(curModelOffsetX, curModelOffsetY, 0f);
    }

    public virtual void ResetBlinkTime() => blinkTime = EngineContext.Current.Services.Random.Range(MIN_BLINK_WAIT, MAX_BLINK_WAIT);

    // ---- per frame ----

    public virtual void LateUpdateAction()
    {
        var dt = FrameTime;
        LateUpdateBlowHair();
        LateUpdateShake();
        LateUpdateBlink();
        LateUpdateCure();
        face?.LatedUpdate(dt);
        PruneHand(leftHand);
        PruneHand(rightHand);
        leftLeg?.PruneTargets();
        rightLeg?.PruneTargets();
        leftHand?.OnLateFrame(dt);
        rightHand?.OnLateFrame(dt);
        leftLeg?.OnLateFrame(dt);
        rightLeg?.OnLateFrame(dt);
    }

    /// <summary>An arm stops reaching for an object that is gone, and lets go of a held one that was destroyed.</summary>
    void PruneHand(Hand? hand)
    {
        if (hand == null) return;
        if (hand.targetItem != null && !Exists(hand.targetItem)) hand.targetItem = null;
        // A held object that now belongs to another parent is dropped too, not just a destroyed
        // one.
        if (hand.takeItem != null && (!Exists(hand.takeItem) || hand.takeItem.parentItem != this)) hand.SetTakeItem(null);
    }

    void LateUpdateBlowHair()
    {
        if (!isPlayBlowHairAnim || frontHair == null) return;
        var rnd = EngineContext.Current.Services.Random;
        // Front and back hair share one scale and one angle per frame, so they move as a single
        // piece.
        tempHairScale = rnd.Range(0.98f, 1.02f);
        tempHairAngle = rnd.Range(-2f, 2f);
        Jitter(frontHair);
        if (backHair != null) Jitter(backHair);
    }

    void Jitter(Hair hair)
    {
        if (hair.transform == null) return;
        // Scaling from originalScale rather than the current scale keeps the random factors from
        // multiplying up over the frames.
        hair.transform.LocalScale = hair.originalScale * tempHairScale;
        ZKTransform.SetLocalRotationZ(hair.transform, tempHairAngle);
    }

    void LateUpdateShake()
    {
        if (!isPlayShakeAnim || model == null) return;
        var rnd = EngineContext.Current.Services.Random;
        tempShakeX = rnd.Range(-0.03f, 0.03f);
        tempShakeY = rnd.Range(-0.04f, 0.04f);
        // The random offset is added to the model's resting offset, so the shake stays within 0.03
        // sideways and 0.04 up or down and does not drift.
        model.LocalPosition = new Vec3(curModelOffsetX + tempShakeX, curModelOffsetY + tempShakeY, 0f);
    }

    public void LateUpdateBlink()
    {
        blinkTime -= FrameTime;
        if (blinkTime > 0) return;
        ResetBlinkTime();
        ChangeFaceAnimation(Face.State.Blink);
    }

    public void LateUpdateCure()
    {
        // Zero means no cure is pending. From 1 s with frames of 0.4 s the timer goes 0.6, 0.2,
        // then below zero, so the cure happens on the third frame, once.
        if (waitCure <= 0) return;
        waitCure -= FrameTime;
        if (waitCure > 0) return;
        waitCure = 0;
        IsIll(false);
        ChangeFaceAnimation(Face.State.Happy);
        // The all-zero colour removes the paint, and with the illness cleared just before,
        // NeedsCure then reports false.
        ChangeHeadColor(new Rgba32(0, 0, 0, 0));
        AudioManager.Instance.PlaySound("sound_blink");
        var p = GetPosition();
        var lift = itemData.scriptType == ItemScriptTypeConst.BABY ? 0.5f : 2.0f;
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(p.X, p.Y + lift, p.Z - 0.001f), 3f);
    }

    /// <summary>Arms and legs swing with the motion: sideways more than 0.2 per frame swings them, falling raises both arms.</summary>
    public override void OnMove()
    {
        var p = GetPosition();
        // While the stored X is -100 no swing is given, and the position is just recorded for the
        // next call.
        if (lastMovePos.X != -100f && animator != null)
        {
            var dx = lastMovePos.X - p.X;
            // The 0.2 threshold is subtracted, so the swing starts from nothing: moving from X 3.0
            // to 2.5 gives direction 1 with power 0.3. Falling counts only when the sideways step
            // is within the threshold, and rising adds nothing.
            if (dx > 0.2f) animator.AddPower(1, dx - 0.2f);
            else if (dx < -0.2f) animator.AddPower(2, -dx - 0.2f);
            else
            {
                var dy = lastMovePos.Y - p.Y;
                if (dy > 0) animator.AddPower(0, dy);
            }
        }
        lastMovePos = new Vec2(p.X, p.Y);
    }

    // ---- bandages ----

    public bool ChildContainsBandage(AttachType attachType)
    {
        foreach (var c in childItems)
            if (c.attachType == attachType && c.archiveData != null && c.itemData.scriptType == ItemScriptTypeConst.BANDAGE) return true;
        return false;
    }

    public bool CanUseBandage(ItemComponentTrigger? trigger)
    {
        if (trigger == null) return false;
        return trigger.type switch
        {
            TriggerType.LeftHand => !ChildContainsBandage(AttachType.PutLeftHand),
            TriggerType.RightHand => !ChildContainsBandage(AttachType.PutRightHand),
            TriggerType.LeftLeg => !ChildContainsBandage(AttachType.PutLeftLeg),
            TriggerType.RightLeg => !ChildContainsBandage(AttachType.PutRightLeg),
            TriggerType.Head or TriggerType.Face => !ChildContainsBandage(AttachType.PutFace) && !ChildContainsBandage(AttachType.PutHead),
            _ => false,
        };
    }
}

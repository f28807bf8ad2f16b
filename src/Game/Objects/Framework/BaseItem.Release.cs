/*
 * Decides what becomes of an object when it is let go, and carries that outcome out.
 * ResolveRelease runs a chain of steps in a fixed order; the first that returns true has taken the
 * object and ends the chain, and DropToGround receives whatever is left. The steps search the
 * contact lists itemCompColls, itemColls and platformColls, so those must describe the object's
 * contacts at the time of the release. Combining finishes at once, while binning sets isDestroy
 * and ends in a tween callback that FinishBinning can bring forward. Both ask for the object's
 * removal by firing REMOVE_ITEM with its record index.
 */
using MapleLane.Engine;
using MapleLane.Engine.Tweens;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using TriggerType = MapleLane.Game.Objects.Framework.ItemComponentTrigger.Type;

namespace MapleLane.Game.Objects.Framework;

// The release resolution: the first of eat, put on a part, hold, combine, bin, platform or water, and ground wins.
public partial class BaseItem
{
    public const float BIN_TWEEN_TIME = 0.35f;
    public const float BIN_SCALE = 0.2f;
    public const float BIN_JUMP_HEIGHT = 0.6f;

    partial void ResolveRelease()
    {
        // The steps below rely on this test: TryCombine, for one, reads archiveData!.index without
        // checking again.
        if (archiveData == null) return;
        // Two script hooks can claim the release: this one ahead of the built-in steps, the other
        // after combining and before the bin.
        if (ScriptCheckCollsStart()) return;
        if (TryEat()) return;
        if (TryPutOnPart()) return;
        if (TryCombine()) return;
        if (ScriptCheckCollsEnd()) return;
        if (TryBin()) return;
        // CheckPlatforms is tried only if CanPlacePlatform agrees, whereas the water test runs on
        // the same contacts without that gate.
        if (CanPlacePlatform() && CheckPlatforms(platformColls)) return;
        if (CheckWater(platformColls)) return;
        DropToGround();
    }

    bool TryEat()
    {
        if (!CanEat()) return false;
        foreach (var c in itemCompColls)
        {
            var t = c.trigger;
            if (t == null || t.IsDestroyed || t.type != TriggerType.Mouth) continue;
            var owner = t.owner;
            if (!Exists(owner) || !owner!.CanEatThings()) continue;
            owner.EatThings(this);
            BeEaten(owner);
            return true;
        }
        return false;
    }

    bool TryPutOnPart()
    {
        var d = itemData;
        // The item's own permission is tested before any contact is searched. A part with a single
        // trigger type passes it twice, while the hand calls accept either hand.
        if (CanPlaceInFace() && TryPart(TriggerType.Face, TriggerType.Face, o => o.CanPutFace(), _ => new Vec2(d.putFaceX, d.putFaceY)))
            return true;
        // An owner of kind ANIMAL_B takes the object at height 0 instead of putHeadY, so an item
        // with offset (0.1, 0.5) lands at (0.1, 0) on it.
        if (CanPlaceInHead() && TryPart(TriggerType.Head, TriggerType.Head, o => o.CanPutHead(this),
                o => new Vec2(d.putHeadX, o.itemData.scriptType == ItemScriptTypeConst.ANIMAL_B ? 0f : d.putHeadY)))
            return true;
        if (CanPlaceInBody() && TryPart(TriggerType.Body, TriggerType.Body, o => o.CanPutBody(), _ => new Vec2(d.putBodyX, d.putBodyY)))
            return true;
        if (CanPlaceInHand() && TryPart(TriggerType.LeftHand, TriggerType.RightHand, o => o.CanPutHand(), _ => new Vec2(d.putHandX, d.putHandY)))
            return true;
        if (CanHoldInHand() && TryPart(TriggerType.LeftHand, TriggerType.RightHand, o => !ContainsChild(o), _ => new Vec2(d.holdX, d.holdY)))
            return true;
        return false;
    }

    /// <summary>The first part contact of the types whose owner agrees and whose handler takes the object: glide to the offset.</summary>
    bool TryPart(TriggerType a, TriggerType b, Func<BaseItem, bool> ownerAgrees, Func<BaseItem, Vec2> offset)
    {
        foreach (var c in itemCompColls)
        {
            var t = c.trigger;
            if (t == null || t.IsDestroyed || (t.type != a && t.type != b) || t.OnAttachItem == null) continue;
            var owner = t.owner;
            if (!Exists(owner) || !ownerAgrees(owner!)) continue;
            var trans = t.OnAttachItem(this, t);
            // A null from the handler is a refusal, so the search goes on to the next contact and
            // nothing has been moved yet.
            if (trans == null) continue;
            moveToTrans = trans;
            MoveToLocalPosition(offset(owner!));
            return true;
        }
        return false;
    }

    bool TryCombine()
    {
        var rules = itemData.composeData;
        // Neither ingredient may carry children, and the other one must not hang on a parent, as
        // the test in the loop shows.
        if (rules is not { Count: > 0 } || childItems.Count > 0) return false;
        var ownId = itemData.id;
        foreach (var c in itemColls)
        {
            var other = c.item;
            if (!Exists(other) || other!.parentItem != null || other.childItems.Count > 0 || other.archiveData == null) continue;
            var otherId = other.itemData.id;
            foreach (var rule in rules)
            {
                // A rule works both ways: one for ids A and B matches whether A is dropped on B or
                // B on A.
                var match = (rule.id1 == ownId && rule.id2 == otherId) || (rule.id2 == ownId && rule.id1 == otherId);
                if (!match) continue;
                // The position is read before ChangeItem turns the other object into the product,
                // so that the product can drop from where that object was.
                var at = other.GetPosition();
                var made = ItemContext.Current.place?.ChangeItem(other, rule.id3);
                if (!Exists(made))
                {
                    // The product could not be made: the dropped object still comes to rest by the later steps.
                    Trace.LogWarning("combination of " + ownId + " and " + otherId + " into " + rule.id3 + " failed");
                    return false;
                }
                made!.DropDown(at, true);
                // ChangeItem has dealt with the other ingredient; the dropped one is removed
                // through this event, and only after the product exists.
                GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, archiveData!.index));
                AudioManager.Instance.PlaySound("sound_explode");
                var p = made.GetPosition() + new Vec3(0f, 0.4f, -ZAxisConst.ITEM_INSIDE_EFC);
                EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", p, 1f);
                EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", p, 3f);
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the kind and every descendant can be binned.</summary>
    public bool CanDestory() => itemData.canDestroy && !ChildsContainDontDestory();

    bool TryBin()
    {
        if (!CanDestory()) return false;
        foreach (var c in itemColls)
        {
            var bin = c.item;
            if (!Exists(bin) || !bin!.CanDestroyItem(this)) continue;
            // The flag is set before the throw: PackNodeData leaves flagged children out of saved
            // node lists, and FinishBinning acts only on flagged objects.
            isDestroy = true;
            SetColliderEnabled(true);
            bin.AttachItem(this, DepthType.Front, AttachType.Place, false);
            var target = bin.GetDestroyPoint().Position;
            Node.ScaleTo(new Vec3(BIN_SCALE, BIN_SCALE, 1f), BIN_TWEEN_TIME);
            Node.JumpTo(new Vec3(target.X, target.Y, target.Z - 0.001f), BIN_JUMP_HEIGHT, 1, BIN_TWEEN_TIME, onComplete: () => OnBinJumpComplete(bin));
            return true;
        }
        return false;
    }

    void OnBinJumpComplete(BaseItem? bin)
    {
        // The callback runs when the jump ends, by which time the object or its record may be
        // gone; then there is no sound and no removal event.
        if (!IsAlive || archiveData == null) return;
        if (Exists(bin)) bin!.PlayDestroyShakeAnim();
        AudioManager.Instance.PlaySound("sound_destroy_1");
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, archiveData.index));
    }

    /// <summary>Ends a bin throw at once (before a save packs the place): the tweens jump to their ends and the removal is asked for.</summary>
    public void FinishBinning()
    {
        if (!isDestroy || !IsAlive) return;
        // A result of zero means that no tween was there to complete, so the final step is called
        // directly, with the current parent standing for the bin.
        if (Node.KillTweens(complete: true) == 0) OnBinJumpComplete(parentItem);
    }

    void DropToGround()
    {
        var pos = GetPosition();
        var r = CheckPlatform(pos, LayerConst.GROUND, null, false, true, itemData.normalAngle);
        if (r.result)
        {
            FreeFall(new Vec2(pos.X, pos.Y), r.position, true);
        }
        else
        {
            var mapId = ItemContext.Current.place?.GetMapId() ?? 0;
            EngineContext.Current.Logger.Error("物品未找到可以放置的地表" + itemData.id + " 地图ID：" + mapId.ToString(Inv)
                + " 位置：" + FormatVector(pos));
            // With no ground found, the object does not fall; the failure is logged and its
            // position is reset instead. Either way it ends on the scene layer below.
            ResetArchiveDataPosition();
        }
        ItemContext.Current.place?.AttachItemToLayer(this, GameConst.LAYER_SCENE);
    }

    static string FormatVector(Vec3 v) =>
        "(" + v.X.ToString("F2", Inv) + ", " + v.Y.ToString("F2", Inv) + ", " + v.Z.ToString("F2", Inv) + ")";
}

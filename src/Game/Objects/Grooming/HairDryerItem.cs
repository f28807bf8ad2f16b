/*
 * Blows on one target at a time, chosen afresh in every late frame of a drag. CheckHitItem casts a
 * box at the nozzle and hands the first match to Blow, which remembers collider and owner and
 * starts the animation. When nothing matches, or the finger lifts, the animation stops and both
 * fields are cleared. The two target fields are set and cleared together, and the stop call reads
 * targetItem, so it has to run before that field changes.
 */
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Clinic;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Grooming;

/// <summary>A hair dryer: while dragged it blows at the first head, else the first pet animal, in the zone before its nozzle.</summary>
public sealed class HairDryerItem : BaseItem
{
    /// <summary>The blowing zone: its size, and its centre relative to the dryer (the offset does not follow the facing).</summary>
    public static readonly Vec2 BLOW_SIZE = new(3f, 0.5f);
    public static readonly Vec2 BLOW_OFFSET = new(-1.6f, 0.96f);

    public BoxCollider? targetObject;
    public BaseItem? targetItem;
    readonly List<Hit> hits = new();

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (isDrag) CheckHitItem();
    }

    public void CheckHitItem()
    {
        var p = GetPosition();
        // The zone is placed in world units: a dryer at (2, 1) blows around (0.4, 1.96).
        var center = new Vec2(p.X, p.Y) + BLOW_OFFSET;
        var world = Physics.World;
        world.BoxCastAll(center, BLOW_SIZE, 0f, Vec2.Zero, 15f, 1 << LayerConst.ITEM_COMPONENT, hits);
        foreach (var h in hits)
        {
            var c = h.Collider;
            if (c.Node.Name != "Head") continue;
            var t = c.Node.Get<ItemComponentTrigger>();
            if (t == null || t.type != ItemComponentTrigger.Type.Head || !Exists(t.owner) || t.owner!.itemData.scriptType != ItemScriptTypeConst.CHARACTER) continue;
            Blow(c, t.owner);
            return;
        }
        // Animals are looked for only after no head matched, so a head in the zone wins whatever
        // the order of the hits.
        world.BoxCastAll(center, BLOW_SIZE, 0f, Vec2.Zero, 15f, 1 << LayerConst.ITEM, hits);
        foreach (var h in hits)
        {
            var owner = h.Collider.Node.Parent?.Get<BaseItem>();
            if (!Exists(owner) || owner!.itemData.scriptType != ItemScriptTypeConst.ANIMAL_B) continue;
            Blow(h.Collider, owner);
            return;
        }
        if (targetObject != null || targetItem != null)
        {
            StopBlowHairAnim();
            targetObject = null;
            targetItem = null;
        }
    }

    void Blow(BoxCollider collider, BaseItem owner)
    {
        // The collider is the key: staying on it leaves the running animation alone instead of
        // restarting it each frame.
        if (collider == targetObject) return;
        StopBlowHairAnim();
        targetObject = collider;
        targetItem = owner;
        PlayBlowHairAnim();
    }

    public void PlayBlowHairAnim() => Patients.BlowHair(targetItem, true);

    public void StopBlowHairAnim() => Patients.BlowHair(targetItem, false);

    public override void TouchUp(TouchEventData touchEventData)
    {
        // Checks run only while dragging, so the release has to end the animation itself.
        StopBlowHairAnim();
        targetObject = null;
        targetItem = null;
        base.TouchUp(touchEventData);
    }
}

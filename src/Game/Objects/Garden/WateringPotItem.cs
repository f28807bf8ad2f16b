/*
 * While the can is dragged, each late frame casts a box beside it, sorts the hits front to back
 * and takes the first pot or mound whose plant can grow. stayTimer adds up the time over that one
 * collider and at 2 s asks its owner to grow. Changing the target, losing it or letting go starts
 * the count again.
 */
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Garden;

/// <summary>A watering can: held over a pot or a garden mound whose plant can grow for 2 s, the plant grows a stage.</summary>
public class WateringPotItem : BaseItem
{
    public const float TIME_SUM = 2f;
    static readonly Vec2 CastOffset = new(-0.666f, -0.331f);
    static readonly Vec2 CastSize = new(0.644f, 1.387f);

    public BoxCollider? targetObject;
    public BaseItem? targetItem;
    public float stayTimer;
    /// <summary>
    /// Reused from frame to frame, so it has to be cleared before each cast fills it.
    /// </summary>
    readonly List<Hit> hits = new();

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        FindChild(model, "DragEfc")?.SetActive(true);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        FindChild(model, "DragEfc")?.SetActive(false);
        ResetTarget();
    }

    public void ResetTarget()
    {
        targetObject = null;
        targetItem = null;
        stayTimer = 0f;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isDrag) return;
        var p = GetPosition();
        hits.Clear();
        foreach (var h in Physics.BoxCastAll(new Vec2(p.X, p.Y) + CastOffset, CastSize, 0f, Vec2.Zero, 15f, 1 << LayerConst.ITEM))
            hits.Add(h);
        // Front-most (smallest world z) first; equal z keep the cast's order.
        for (var i = 1; i < hits.Count; i++)
            for (var j = i; j > 0 && hits[j].Collider.Node.Position.Z < hits[j - 1].Collider.Node.Position.Z; j--)
                (hits[j], hits[j - 1]) = (hits[j - 1], hits[j]);

        BoxCollider? found = null;
        BaseItem? foundItem = null;
        foreach (var h in hits)
        {
            // The item is looked up on the parent of the collider's node; the can itself is
            // skipped.
            var owner = h.Collider.Node.Parent;
            if (owner == null || owner == Node) continue;
            if (!owner.Name.Contains("flowerpot", StringComparison.OrdinalIgnoreCase)
                && !owner.Name.Contains("mound", StringComparison.OrdinalIgnoreCase)) continue;
            var target = owner.Get<BaseItem>();
            if (!Exists(target)) continue;
            // A front pot with nothing to grow is passed over, so a growable one behind it can
            // still become the target.
            if (target is FlowerpotItem pot ? pot.CanGrowUp()
                : target is MoundItem mound && mound.itemData.scriptType == ItemScriptTypeConst.MOUND && mound.CanGrowUp())
            {
                found = h.Collider;
                foundItem = target;
                break;
            }
        }
        if (found == null)
        {
            if (targetObject != null) ResetTarget();
            return;
        }
        // Time does not carry over: 1.5 s above one pot count for nothing once the next one is
        // found.
        if (found != targetObject)
        {
            targetObject = found;
            targetItem = foundItem;
            stayTimer = 0f;
        }
        if (stayTimer < TIME_SUM)
        {
            stayTimer += Clock.FrameTime;
            if (stayTimer >= TIME_SUM)
            {
                if (targetItem is FlowerpotItem pot) pot.GrowUp();
                else (targetItem as MoundItem)?.GrowUp();
                // Back to zero, so staying over the same target grows a further stage after
                // another 2 s, as long as its plant can still grow.
                stayTimer = 0f;
            }
        }
    }
}

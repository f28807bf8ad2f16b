/*
 * While the comb is dragged, each late frame picks the animal collider with the smallest z from
 * itemColls and times how long it stays the choice. After one second Patients is asked to clean
 * that animal. Picking up and letting go both clear the target and the timer.
 */
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Clinic;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Grooming;

/// <summary>A comb: one second of combing the front-most pet animal under it makes a messy one clean.</summary>
public sealed class CombItem : BaseItem
{
    public const float COMB_TIME = 1f;

    public ColliderData? targetColl;
    public float collTimer;

    public void ResetTargetAnimal()
    {
        targetColl = null;
        collTimer = 0f;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isDrag) return;
        ColliderData? candidate = null;
        var bestZ = float.MaxValue;
        foreach (var c in itemColls)
        {
            if (!Exists(c.item) || c.item!.itemData.scriptType != ItemScriptTypeConst.ANIMAL_B || c.coll.IsDestroyed) continue;
            var z = c.coll.Node.Position.Z;
            // At equal z the earlier entry stays the choice.
            if (candidate != null && !(z < bestZ)) continue;
            candidate = c;
            bestZ = z;
        }
        // Losing the target passes through here too, and the frame of a change adds no time.
        if (candidate != targetColl)
        {
            targetColl = candidate;
            collTimer = 0f;
            return;
        }
        if (candidate == null) return;
        collTimer += Clock.FrameTime;
        // The timer runs on, so this call repeats each frame while the same target stays under the
        // comb.
        if (collTimer >= COMB_TIME) Patients.TurnToClean(candidate.item);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        ResetTargetAnimal();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        ResetTargetAnimal();
    }
}

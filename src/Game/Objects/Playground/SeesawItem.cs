/*
 * Seats register themselves by side when attached, and each frame OnLateFrame compares the weights
 * they keep for their sitters. The pole's angle moves a step toward the heavier side, or back to
 * level when the weights balance, and the seats are then carried to the pole's end points. Both
 * seats must be present for the pole to move; with one missing it holds its last angle.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Playground;

/// <summary>A seesaw whose pole tips toward the heavier of its two seats, 20 degrees a second up to 10 either way.</summary>
public class SeesawItem : BaseItem
{
    public enum State { Blance = 0, Left = 1, Right = 2 }

    /// <summary>
    /// Positive angles tip toward the left seat and negative ones toward the right; OnLateFrame
    /// relies on these signs when it picks which way to step.
    /// </summary>
    public const float LEFT_ANGLE = 10f;
    public const float RIGHT_ANGLE = -10f;
    public const float SPEED = 20f;
    /// <summary>Weights closer than this count as equal.</summary>
    public const float BALANCE_GAP = 0.1f;

    public SceneNode? pole;
    public SceneNode? leftPoint;
    public SceneNode? rightPoint;
    public SeesawChairItem? leftChair;
    public SeesawChairItem? rightChair;
    public State state;
    public float poleAngle;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        pole = FindChild(model, "Pole");
        // Both points are looked up under the pole, so they turn with it and give the seats their
        // new places.
        leftPoint = FindChild(pole, "LeftPoint");
        rightPoint = FindChild(pole, "RightPoint");
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // A seat that is gone (released, removed) no longer counts.
        if (leftChair != null && (!Exists(leftChair) || leftChair.parentItem != this)) leftChair = null;
        if (rightChair != null && (!Exists(rightChair) || rightChair.parentItem != this)) rightChair = null;
        if (leftChair == null || rightChair == null) return;
        var dt = Clock.FrameTime;
        var wL = leftChair.weight;
        var wR = rightChair.weight;
        var angle = poleAngle;
        // Weights of 3 and 3.05 count as level, while 3 and 1 tip left: from 0 the pole takes half
        // a second to reach 10, from -10 a full second. The Min and Max calls stop a long frame
        // from overshooting level or the limit.
        if (MathF.Abs(wL - wR) < BALANCE_GAP)
        {
            state = State.Blance;
            if (angle > 0f) angle = MathF.Max(0f, angle - SPEED * dt);
            else if (angle < 0f) angle = MathF.Min(0f, angle + SPEED * dt);
        }
        else if (wL > wR)
        {
            state = State.Left;
            if (angle < LEFT_ANGLE) angle = MathF.Min(LEFT_ANGLE, angle + SPEED * dt);
        }
        else
        {
            state = State.Right;
            if (angle > RIGHT_ANGLE) angle = MathF.Max(RIGHT_ANGLE, angle - SPEED * dt);
        }
        // Once the pole has settled, nothing is written to it or to the seats.
        if (angle == poleAngle) return;
        poleAngle = angle;
        // The pole must turn first, since the seats are placed from points that move with it.
        ResetPoleAngle();
        ResetChairPosition();
    }

    public override void ResetState()
    {
        base.ResetState();
        ResetChairPosition();
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        if (item is SeesawChairItem chair && item.itemData.scriptType == ItemScriptTypeConst.SEESAW_CHAIR)
        {
            // A seat whose parameters name neither side stays attached but is not weighed or moved
            // with the pole. A second seat for the same side replaces the first.
            if (item.itemData.scriptParams == "left") leftChair = chair;
            else if (item.itemData.scriptParams == "right") rightChair = chair;
        }
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (item == leftChair) leftChair = null;
        if (item == rightChair) rightChair = null;
    }

    /// <summary>Carries each seat to its point on the pole, keeping its z.</summary>
    public void ResetChairPosition()
    {
        MoveChair(leftChair, leftPoint);
        MoveChair(rightChair, rightPoint);
    }

    static void MoveChair(SeesawChairItem? chair, SceneNode? point)
    {
        if (!Exists(chair) || point == null) return;
        var p = point.Position;
        chair!.SetPosition(p.X, p.Y);
    }

    public void ResetPoleAngle()
    {
        if (pole != null) pole.LocalEuler = new Vec3(0f, 0f, poleAngle);
    }
}

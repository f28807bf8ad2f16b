/*
 * Poses a platform, its front and back masks and four poles together from one height offset and
 * one angle. The base class calls SetState with the stored value on reset, BeginMove when a tap
 * starts a move, and ShowMove on each frame of it until t reaches 1. SetState and ShowMove both
 * end in SetPose, which adds the offset to the heights read in Init, so Init has to run first.
 */
using MapleLane.Engine;
using MapleLane.Game.Model;

namespace MapleLane.Game.Objects.Rides;

/// <summary>A scissor lift: each tap moves its platform, in one second, to the next of four positions (down, middle, up, middle).</summary>
public class LiftPlatformItem : TapLiftItem
{
    public enum State { Point1 = 0, Point2 = 1, Point3 = 2, Point4 = 3 }

    /// <summary>
    /// Changes as a move begins, so a save halfway through stores the position being moved to.
    /// </summary>
    public State state = State.Point1;
    public float point1Angle = 64f, point2Angle = 72f, point3Angle = 80f;
    public float point1Y = 0f, point2Y = -0.15f, point3Y = -0.3f;
    public float curAngleVal, targetAngleVal, curY, targetY;
    public SceneNode? pole1, pole2, pole3, pole4;
    public SceneNode? frontTrans, platformTrans;
    public float originalBackY, originalFrontY, originalPlatformY;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        pole1 = FindChild(model, "Pole1");
        pole2 = FindChild(model, "Pole2");
        pole3 = FindChild(model, "Pole3");
        pole4 = FindChild(model, "Pole4");
        frontTrans = FindChild(model, "FrontMask");
        platformTrans = FindChild(model, "Platform");
        // Read before a pose is applied, because SetPose measures from these heights and would
        // otherwise add to a shifted one.
        originalBackY = backMask?.LocalPosition.Y ?? 0f;
        originalFrontY = frontTrans?.LocalPosition.Y ?? 0f;
        originalPlatformY = platformTrans?.LocalPosition.Y ?? 0f;
    }

    protected override int StateValue => (int)state;

    public override void SetState(int val)
    {
        // The field starts at Point1, so a stored 0 returns here and keeps the model's own pose. A
        // value outside 0 to 3 is stored but matches no case below.
        if (val == (int)state) return;
        state = (State)val;
        switch (state)
        {
            case State.Point1: SetPose(point1Y, point1Angle); break;
            case State.Point2:
            case State.Point4: SetPose(point2Y, point2Angle); break;
            case State.Point3: SetPose(point3Y, point3Angle); break;
        }
    }

    public void SetPose(float y, float angle)
    {
        SetLocalY(backMask, originalBackY + y);
        SetLocalY(frontTrans, originalFrontY + y);
        SetLocalY(platformTrans, originalPlatformY + y);
        // Poles 1 and 3 turn by the same amount as 2 and 4 but the opposite way.
        SetAngle(pole1, -angle);
        SetAngle(pole3, -angle);
        SetAngle(pole2, angle);
        SetAngle(pole4, angle);
    }

    internal static void SetLocalY(SceneNode? n, float y)
    {
        if (n == null) return;
        var lp = n.LocalPosition;
        n.LocalPosition = new Vec3(lp.X, y, lp.Z);
    }

    internal static void SetAngle(SceneNode? n, float angle)
    {
        if (n != null) n.LocalEuler = new Vec3(0f, 0f, angle);
    }

    /// <summary>
    /// Point2 and Point4 share a pose yet stay separate states, because one leads on to Point3 and
    /// the other back to Point1.
    /// </summary>
    protected override void BeginMove()
    {
        (State next, float fromA, float toA, float fromY, float toY) move = state switch
        {
            State.Point1 => (State.Point2, point1Angle, point2Angle, point1Y, point2Y),
            State.Point2 => (State.Point3, point2Angle, point3Angle, point2Y, point3Y),
            State.Point3 => (State.Point4, point3Angle, point2Angle, point3Y, point2Y),
            // A stored value past the four positions starts again from the bottom.
            _ => (State.Point1, point2Angle, point1Angle, point2Y, point1Y),
        };
        state = move.next;
        curAngleVal = move.fromA;
        targetAngleVal = move.toA;
        curY = move.fromY;
        targetY = move.toY;
    }

    /// <summary>
    /// Halfway from Point1 to Point2, t = 0.5 gives y = -0.075 and an angle of 68.
    /// </summary>
    protected override void ShowMove(float t) => SetPose(curY + (targetY - curY) * t, curAngleVal + (targetAngleVal - curAngleVal) * t);
}

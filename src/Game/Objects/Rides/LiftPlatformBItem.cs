/*
 * Gives the tap movement of TapLiftItem its two end positions and its pose. BeginMove flips the
 * state and sets the start and target angles, and ShowMove turns a fraction of the way into a pole
 * angle. SetPoleAngle then turns the pole and sets the front picture and the platform at their
 * stored offsets from its tip.
 */
using MapleLane.Engine;
using MapleLane.Game.Model;

namespace MapleLane.Game.Objects.Rides;

/// <summary>A boom lift: a tap swings its pole, in one second, between two angles, carrying the platform at its tip.</summary>
public class LiftPlatformBItem : TapLiftItem
{
    public enum State { Point1 = 0, Point2 = 1 }

    public State state = State.Point1;
    public float point1Angle = -60f, point2Angle = -70f;
    public SceneNode? pole, polePoint, frontSprite, platformTrans;
    public Vec2 frontDif, platformDif;
    public float curAngleVal, targetAngleVal;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        pole = FindChild(model, "Pole");
        polePoint = pole?.Find("Sprite/Point");
        frontSprite = FindChild(model, "FrontMask");
        platformTrans = FindChild(model, "Platform");
        if (polePoint != null)
        {
            // The offsets are taken in world space with the pole as the model has it, so the model
            // must be built with the parts in their right places around the tip.
            var tip = polePoint.Position;
            if (frontSprite != null) frontDif = new Vec2(frontSprite.Position.X - tip.X, frontSprite.Position.Y - tip.Y);
            if (platformTrans != null) platformDif = new Vec2(platformTrans.Position.X - tip.X, platformTrans.Position.Y - tip.Y);
        }
    }

    protected override int StateValue => (int)state;

    public override void SetState(int val)
    {
        // Nothing is posed when the state is unchanged, so a lift at Point1 keeps the model's own
        // angle.
        if (val == (int)state) return;
        state = (State)val;
        SetPoleAngle(val != 0 ? point2Angle : point1Angle);
    }

    public void SetPoleAngle(float a)
    {
        if (pole == null) return;
        // The pole must turn before the tip is read, since the tip is a node below it and moves
        // with it.
        pole.LocalEuler = new Vec3(0f, 0f, a);
        if (polePoint == null) return;
        var tip = polePoint.Position;
        Carry(frontSprite, tip, frontDif);
        Carry(platformTrans, tip, platformDif);
    }

    static void Carry(SceneNode? n, Vec3 tip, Vec2 dif)
    {
        if (n == null) return;
        // Only the position follows the tip, so the platform stays level while the pole turns; its
        // depth is kept.
        n.Position = new Vec3(tip.X + dif.X, tip.Y + dif.Y, n.Position.Z);
    }

    protected override void BeginMove()
    {
        if (state == State.Point1)
        {
            // The state changes at the start of the move, so StateValue already gives the
            // destination while the pole is still swinging.
            state = State.Point2;
            curAngleVal = point1Angle;
            targetAngleVal = point2Angle;
        }
        else
        {
            state = State.Point1;
            curAngleVal = point2Angle;
            targetAngleVal = point1Angle;
        }
    }

    /// <summary>
    /// A straight blend between the two angles: from -60 to -70, t = 0.5 gives -65.
    /// </summary>
    protected override void ShowMove(float t) => SetPoleAngle(curAngleVal + (targetAngleVal - curAngleVal) * t);
}

/*
 * Rocks a ride whenever its list of child items is not empty. Attaching and releasing both end in
 * CheckState, which derives the state from that list, and SetState starts or stops the tune and
 * puts the parts at rest. While the state is Shake, each frame advances one angle, and SetPose
 * places the seat, masks and platform from it. Init must have stored the resting positions first,
 * as both poses are built on them.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Rides;

/// <summary>A spring ride for one rider: while anything is on it, it rocks in a small circle to a looping tune.</summary>
public class KiddieRideBItem : BaseItem
{
    public enum State { Static = 0, Shake = 1 }

    public const float X_VAL = 0.06f;
    public const float Y_VAL = 0.06f;
    const float ANGLE_SPEED = 3f;

    public State state;
    public SceneNode? sitPoint;
    public SceneNode? spring;
    public SceneNode? backSprite;
    public SceneNode? platformTrans;
    /// <summary>
    /// Resting positions taken in Init. Poses are written as rest plus offset, never added to the
    /// current position, so the parts do not drift over time.
    /// </summary>
    public float sitPointX, sitPointY, frontX, frontY, backX, backY, platformX, platformY;
    public float animAngle;
    public float animY;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        sitPoint = FindChild(model, "SitPoint");
        spring = FindChild(model, "Spring");
        backSprite = FindChild(model, "BackMask");
        platformTrans = FindChild(model, "Platform");
        (sitPointX, sitPointY) = Rest(sitPoint);
        (frontX, frontY) = Rest(frontMask);
        (backX, backY) = Rest(backSprite);
        (platformX, platformY) = Rest(platformTrans);
    }

    static (float, float) Rest(SceneNode? n) => n == null ? (0f, 0f) : (n.LocalPosition.X, n.LocalPosition.Y);

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (state != State.Shake) return;
        // At 3 radians per second a full circle takes about 2.1 s.
        animAngle += ANGLE_SPEED * Clock.FrameTime;
        SetPose(animAngle);
    }

    void SetPose(float a)
    {
        // The cosine drives height and spring together, so the spring scales between 0.9 and 1.1.
        // At angle 0 the parts are 0.06 up and the spring is at 1.1; at half a turn they are 0.06
        // down and it is at 0.9.
        animY = Y_VAL * MathF.Cos(a);
        var x = X_VAL * MathF.Sin(a);
        if (spring != null) spring.LocalScale = new Vec3(1f, animY / Y_VAL * 0.1f + 1f, 1f);
        Place(sitPoint, sitPointX + x, sitPointY + animY);
        Place(frontMask, frontX + x, frontY + animY);
        Place(backSprite, backX + x, backY + animY);
        Place(platformTrans, platformX + x, platformY + animY);
    }

    void ResetPose()
    {
        if (spring != null) spring.LocalScale = Vec3.One;
        Place(sitPoint, sitPointX, sitPointY);
        Place(frontMask, frontX, frontY);
        Place(backSprite, backX, backY);
        Place(platformTrans, platformX, platformY);
    }

    static void Place(SceneNode? n, float x, float y)
    {
        if (n == null) return;
        var lp = n.LocalPosition;
        n.LocalPosition = new Vec3(x, y, lp.Z);
    }

    public override bool CanSit() => childItems.Count == 0 && base.CanSit();

    /// <summary>Only its own check: the ride's pose is whatever its load gives it.</summary>
    public override void ResetState() => CheckState();

    void CheckState() => SetState(childItems.Count > 0 ? State.Shake : State.Static);

    public void SetState(State val)
    {
        state = val;
        if (val == State.Shake)
        {
            PlayAudio("sound_kiddie_ride", true);
            // At a quarter turn the height offset is 0 and the spring has its normal length, so
            // the motion begins from the side of the circle.
            animAngle = MathF.PI / 2f;
        }
        else RemoveAudioPlayer();
        ResetPose();
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        // Refused before the base call, so a second item is not attached at all.
        if (childItems.Count > 0) return false;
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        CheckState();
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        // The base call comes first because CheckState decides by what childItems holds
        // afterwards.
        base.ReleaseAttachItem(item);
        CheckState();
    }
}

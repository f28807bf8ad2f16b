/*
 * Bounces the seat, the masks and the spring from one height, curY, which runs between 0 and UP_Y.
 * Attaching or releasing an item goes through CheckState and SetState, giving an endless ride or a
 * stop; a tap on an empty ride sets Shake directly and marks it as a click ride that ends by
 * count. The frame step moves curY and applies it to all parts. After a stop it keeps running
 * until curY has sunk to 0.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Rides;

/// <summary>
/// A spring rider: while someone sits on it (or anything is on it) it bounces without end to a looping tune; a tap on
/// the empty rider gives two bounces. The seat ("SitPoint") and the "Front" and "Back" pictures rise together and the
/// "Spring" stretches.
/// </summary>
public class KiddieRideItem : BaseItem
{
    public enum State { Static = 0, Shake = 1 }

    public const float UP_Y = 0.1f;
    /// <summary>Bounce speed in units per second: a bounce up and down takes 0.8 s.</summary>
    const float BOUNCE_SPEED = 0.25f;

    public State state;
    public SceneNode? sitPoint;
    public SceneNode? spring;
    public float sitPointY;
    public float frontY;
    public float backY;
    public float curY;
    public bool isUp = true;
    public bool isClickShake;
    /// <summary>
    /// Bounces finished since the last tap; one counts when curY comes back to 0.
    /// </summary>
    public float clickShakeNum;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        sitPoint = FindChild(model, "SitPoint");
        spring = FindChild(model, "Spring");
        sitPointY = sitPoint?.LocalPosition.Y ?? 0f;
        frontY = frontMask?.LocalPosition.Y ?? 0f;
        backY = backMask?.LocalPosition.Y ?? 0f;
    }

    public override void ResetState() => CheckState();

    public void CheckState() => SetState(childItems.Count > 0 ? (int)State.Shake : (int)State.Static);

    public void SetState(int val)
    {
        state = (State)val;
        if (state == State.Static)
        {
            // The height is left where it is, so the frame step lowers the ride smoothly instead
            // of dropping it to rest.
            RemoveAudioPlayer();
            return;
        }
        // Clears the mark of an earlier tap; otherwise its limit of two bounces would also end the
        // ride of someone sitting on it.
        isClickShake = false;
        PlayAudio("sound_kiddie_ride", true);
        curY = 0f;
        isUp = true;
        if (spring != null) spring.LocalScale = Vec3.One;
        SetKiddieRideY(0f);
    }

    public void SetKiddieRideY(float y)
    {
        ZKTransform.SetLocalY(sitPoint, sitPointY + y);
        ZKTransform.SetLocalY(frontMask, frontY + y);
        ZKTransform.SetLocalY(backMask, backY + y);
    }

    public void SetSpringScaleY(float y)
    {
        if (spring != null) spring.LocalScale = new Vec3(1f, y, 1f);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (childItems.Count > 0) return;
        // Another tap during a click ride starts the count again but keeps the current height, so
        // the motion does not jump.
        clickShakeNum = 0f;
        state = State.Shake;
        isClickShake = true;
        PlayAudio("sound_kiddie_ride", true);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (archiveData == null) return;
        var step = BOUNCE_SPEED * Clock.FrameTime;
        if (state == State.Shake)
        {
            if (isUp)
            {
                curY += step;
                // Clamping at the top and at 0 keeps a long frame from carrying the parts beyond
                // the bounce range.
                if (curY >= UP_Y) { curY = UP_Y; isUp = false; }
            }
            else
            {
                curY -= step;
                if (curY <= 0f)
                {
                    curY = 0f;
                    isUp = true;
                    if (isClickShake && ++clickShakeNum >= 2f)
                    {
                        state = State.Static;
                        RemoveAudioPlayer();
                    }
                }
            }
        }
        else
        {
            // Once at rest there is nothing left to move, so the parts are not written again.
            if (curY == 0f) return;
            // Sinks at the bounce speed, so a ride stopped at the top needs 0.4 s to settle.
            curY = MathF.Max(0f, curY - step);
        }
        SetKiddieRideY(curY);
        // The stretch follows the height: 0.05 gives a scale of 1.1 and the full 0.1 gives 1.2.
        SetSpringScaleY(curY / UP_Y * 0.2f + 1f);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        // Each successful attach restarts the bounce from the bottom, because SetState sets curY
        // back to 0.
        CheckState();
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        CheckState();
    }
}

/*
 * Tilts the model by the sine of a running phase, curVal, times an amplitude in degrees,
 * shakeAngle. AttachItem starts or resumes the sway, ReleaseAttachItem hands over to the run-down
 * once no child is left, and OnLateFrame advances whichever of the two is on and applies it
 * through Rotate. Amplitude changes wait for a phase where the sine is zero, so the model does not
 * jump.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// A swing: it sways while someone sits on it ("Swing" holds the seat and its "SitPoint", so the sitter sways with it)
/// and, when the last sitter leaves, swings out in ever smaller half sways (5, 3, then 1 degree) to rest.
/// </summary>
public class SwingItem : BaseItem
{
    public const float SHAKE_ANGLE = 5f;
    /// <summary>
    /// Radians per second at full amplitude, so a whole sway takes 2π / 1.5, about 4.2 s.
    /// </summary>
    const float PHASE_SPEED = 1.5f;
    const float TWO_PI = MathF.PI * 2f;

    public SceneNode? swing;
    public bool isShake;
    public bool isContinueShake;
    public float curVal;
    public float curSinVal;
    public float shakeAngle;
    public int stopAnimStage;
    public int nextIndex;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        swing = FindChild(model, "Swing");
    }

    public override SceneNode GetSitPoint() => FindChild(swing, "SitPoint") ?? base.GetSitPoint();

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        isShake = true;
        stopAnimStage = 0;
        // An amplitude of 0 or less is a swing at rest: it starts a fresh sway rather than speeding through one.
        if (shakeAngle > 0f)
        {
            // The run-down can carry the phase past a full turn; unwrapped, the 2π test in
            // OnLateFrame would end the catch-up at once, in mid-sway.
            curVal %= TWO_PI;
            isContinueShake = true;
        }
        else
        {
            shakeAngle = SHAKE_ANGLE;
            curVal = 0f;
            isContinueShake = false;
        }
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (childItems.Count > 0) return;
        isShake = false;
        curVal %= TWO_PI;
        // Picks the multiple of π that ends the current half sway: a phase of 4 gives 2, so it
        // runs on to 2π.
        nextIndex = curVal >= MathF.PI ? 2 : 1;
        stopAnimStage = 1;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (archiveData == null || model == null) return;
        var dt = Clock.FrameTime;
        if (isShake)
        {
            if (isContinueShake && shakeAngle <= 0f) { isContinueShake = false; shakeAngle = SHAKE_ANGLE; }
            var step = PHASE_SPEED * dt;
            // A smaller sway runs faster in proportion: at 3 degrees the phase gains 1.5 * 5 / 3 =
            // 2.5 radians per second.
            if (isContinueShake) step *= SHAKE_ANGLE / shakeAngle;
            curVal += step;
            if (isContinueShake && curVal >= TWO_PI)
            {
                curVal = 0f;
                shakeAngle = SHAKE_ANGLE;
                isContinueShake = false;
            }
            Rotate();
        }
        else if (stopAnimStage == 1)
        {
            // A release with no sway left ends here, before the division by shakeAngle below.
            if (shakeAngle <= 0f)
            {
                stopAnimStage = 0;
                shakeAngle = 0f;
                return;
            }
            var end = nextIndex * MathF.PI;
            // Clamping lands the phase on the end itself, where the tilt is zero and the amplitude
            // can drop unseen.
            curVal = MathF.Min(curVal + PHASE_SPEED * dt * SHAKE_ANGLE / shakeAngle, end);
            Rotate();
            if (MathF.Abs(curVal - end) <= 0.00001f)
            {
                nextIndex++;
                shakeAngle -= shakeAngle > 2f ? 2f : 1f;
                if (shakeAngle <= 0f)
                {
                    stopAnimStage = 0;
                    shakeAngle = 0f;
                }
            }
        }
    }

    void Rotate()
    {
        curSinVal = MathF.Sin(curVal);
        var e = model!.LocalEuler;
        model.LocalEuler = new Vec3(e.X, e.Y, curSinVal * shakeAngle);
    }
}

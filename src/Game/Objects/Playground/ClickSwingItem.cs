/*
 * A tap only arms the motion; OnLateFrame then advances a phase, curVal, and turns the seat to its
 * sine times shakeAngle degrees. Stage 0 keeps the full amplitude until the phase reaches 2π;
 * stage 1 counts half swings of π each and shrinks the amplitude at every end. While isShake is
 * set, another tap does not restart the run.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Playground;

/// <summary>
/// A swing that a tap sends on one full swing and then half swings that die down to rest. A sit point on the swinging
/// seat ("Swing"/"SitPoint") carries whoever sits on it along with the seat.
/// </summary>
public class ClickSwingItem : BaseItem
{
    public const float SHAKE_ANGLE = 24f;
    public const float SPEED = 4f;
    const float END_AMPLITUDE = 0.8f;

    public SceneNode? swing;
    public bool isShake;
    public float curVal;
    public float curSinVal;
    public int nextIndex;
    public float shakeAngle;
    public int shakeStage;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        swing = FindChild(model, "Swing");
    }

    public override SceneNode GetSitPoint() => FindChild(swing, "SitPoint") ?? base.GetSitPoint();

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (isShake) return;
        AudioManager.Instance.PlaySound("sound_btn_1");
        isShake = true;
        shakeAngle = SHAKE_ANGLE;
        shakeStage = 0;
        nextIndex = 0;
        // Starting at π makes the sine negative first, so the seat sets off the other way and
        // stage 0 lasts half a turn.
        curVal = Node.Context.Services.Random.RangeExclusive(0, 2) == 0 ? 0f : MathF.PI;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isShake) return;
        // The phase speeds up as the swing shrinks: 4 radians a second at 24 degrees, 8 at 12.
        // shakeAngle is 0 only at rest, when the check above has already returned.
        curVal += Clock.FrameTime * SPEED * (SHAKE_ANGLE / shakeAngle);
        if (shakeStage == 0)
        {
            if (curVal >= MathF.PI * 2f)
            {
                curVal = 0f;
                shakeAngle = SHAKE_ANGLE;
                shakeStage = 1;
            }
        }
        else
        {
            // On the first pass nextIndex is 0, so the phase snaps back to 0 and the amplitude
            // drops to 19.2 at once.
            var end = nextIndex * MathF.PI;
            if (curVal >= end) curVal = end;
            if (MathF.Abs(curVal - end) < 0.00001f)
            {
                nextIndex++;
                if (shakeAngle > END_AMPLITUDE) shakeAngle *= 0.8f;
                if (shakeAngle <= END_AMPLITUDE)
                {
                    shakeAngle = 0f;
                    isShake = false;
                }
            }
        }
        curSinVal = MathF.Sin(curVal);
        SetSwingAngle(isShake ? curSinVal * shakeAngle : 0f);
    }

    void SetSwingAngle(float angle)
    {
        if (swing != null) swing.LocalEuler = new Vec3(0f, 0f, angle);
    }
}

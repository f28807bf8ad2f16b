/*
 * Runs a three-stage animation started by a tap. QuicklyTouch resets the timer and stage and sets
 * isPlayAnim; OnLateFrame then advances the current stage until the last one clears that flag.
 * Positions are always worked out from the resting x stored in Init, so repeated runs do not
 * drift.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Home;

/// <summary>A cuckoo clock: a tap slides the bird out (0.5 s), shakes it (0.5 s) and slides it back (0.5 s).</summary>
public class CuckooClockItem : BaseItem
{
    public SceneNode? cuckooClock;
    public SceneNode? bird;
    /// <summary>
    /// How far the bird's node slides from its resting x, in local units.
    /// </summary>
    public float difX = 0.57f;
    public float originalCuckooClockX;
    public bool isPlayAnim;
    public float animTimer;
    public int animStage;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        cuckooClock = FindChild(model, "CuckooClock");
        bird = FindChild(cuckooClock, "Sprite");
        originalCuckooClockX = cuckooClock?.LocalPosition.X ?? 0f;
    }

    /// <summary>Silent: the tap plays its sounds itself, only when the bird comes out.</summary>
    public override void PlayQuicklyClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // A tap during a run is ignored, sounds included, so the animation cannot restart halfway
        // out.
        if (isPlayAnim) return;
        isPlayAnim = true;
        animTimer = 0f;
        animStage = 0;
        AudioManager.Instance.PlaySound("sound_btn_1");
        base.PlayQuicklyClickSound();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        var dt = Clock.FrameTime;
        switch (animStage)
        {
            case 0:
                // The timer runs at double speed and reaches 1 after 0.5 s; at timer 0.5 the node
                // stands 0.285 out.
                animTimer += 2f * dt;
                ZKTransform.SetLocalX(cuckooClock, originalCuckooClockX + difX * Math.Min(1f, animTimer));
                if (animTimer >= 1f) { animTimer = 0f; animStage = 1; }
                break;
            case 1:
                // This stage counts plain seconds, so the shake lasts 1 s.
                animTimer += dt;
                if (animTimer < 1f)
                    ZKTransform.SetLocalRotationZ(bird, Node.Context.Services.Random.RangeExclusive(-5, 5));
                else
                {
                    animTimer = 0f;
                    // The last random tilt is undone here, or the bird would slide back crooked.
                    ZKTransform.SetLocalRotationZ(bird, 0f);
                    animStage = 2;
                }
                break;
            default:
                animTimer += 2f * dt;
                // The slide in reverse: the share falls from 1 to 0, and the Math.Min keeps a long
                // frame from overshooting the resting place.
                ZKTransform.SetLocalX(cuckooClock, originalCuckooClockX + difX * (1f - Math.Min(1f, animTimer)));
                if (animTimer >= 1f)
                {
                    isPlayAnim = false;
                    animStage = 0;
                    animTimer = 0f;
                }
                break;
        }
    }
}

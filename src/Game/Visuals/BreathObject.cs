/*
 * Alternates between waiting and pulsing the alpha of a world sprite or a user-interface image.
 * OnFirstFrame picks the renderer by type and sets the first wait; OnLateFrame then runs the two
 * phases, told apart by isBreath. Both phases share time, which counts down to zero during the
 * wait and up from zero during the two-second pulse.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Visuals;

/// <summary>An alpha pulse: after a wait the colour fades to <see cref="minAlpha"/> over one second and back over the next.</summary>
public sealed class BreathObject : Behaviour
{
    public enum Type { Sprite = 0, UIImage = 1 }

    public SpriteView? sprite;
    public ISpriteTarget? image;
    public float time;
    public bool isBreath;
    public Type type;
    public bool isRandom = true;
    public float delayTime;
    public float intervalTime;
    public float minAlpha;
    public float maxAlpha = 1f;
    public float minResetTime = 2f;
    public float maxResetTime = 5f;

    ISpriteTarget? target;

    /// <summary>
    /// Draws a random wait between the two reset times, or returns the caller's fixed one:
    /// delayTime before the first pulse, intervalTime between later ones.
    /// </summary>
    float NextWait(float fixedWait) => isRandom ? Node.Context.Services.Random.Range(minResetTime, maxResetTime) : fixedWait;

    protected override void OnFirstFrame()
    {
        if (type == Type.UIImage)
        {
            image ??= SpriteTargets.ForImage(Node);
            target = image;
        }
        else
        {
            sprite = Node.Get<SpriteView>();
            target = sprite != null ? new SpriteViewTarget(sprite) : null;
        }
        time = NextWait(delayTime);
    }

    protected override void OnLateFrame()
    {
        var dt = Clock.FrameTime;
        if (!isBreath)
        {
            time -= dt;
            if (time <= 0)
            {
                time = 0;
                isBreath = true;
            }
            return;
        }
        time += dt;
        // The factor runs from 1 to 0 here and from 0 to 1 in the next second: with minAlpha 0.2
        // and maxAlpha 1, time 0.25 gives 0.8 and time 1 gives 0.2.
        if (time < 1f) SetAlpha(Lerp(minAlpha, maxAlpha, 1f - time));
        else if (time < 2f) SetAlpha(Lerp(minAlpha, maxAlpha, time - 1f));
        else
        {
            SetAlpha(1f);
            isBreath = false;
            time = NextWait(intervalTime);
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    void SetAlpha(float alpha)
    {
        if (target != null) target.Color = new ColorF(1, 1, 1, alpha);
    }

    protected override void CopyFrom(Component source)
    {
        var s = (BreathObject)source;
        time = s.time;
        isBreath = s.isBreath;
        type = s.type;
        isRandom = s.isRandom;
        delayTime = s.delayTime;
        intervalTime = s.intervalTime;
        minAlpha = s.minAlpha;
        maxAlpha = s.maxAlpha;
        minResetTime = s.minResetTime;
        maxResetTime = s.maxResetTime;
    }
}

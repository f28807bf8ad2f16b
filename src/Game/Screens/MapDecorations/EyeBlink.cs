using MapleLane.Engine;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Screens.MapDecorations;

/// <summary>
/// The blink the town map's faces share: every 3 or 4 s the eye closes to a tenth of its height and opens again in
/// 0.2 s, by its local y scale.
/// </summary>
public sealed class EyeBlink
{
    public const float MIN_SCALE = 0.1f;

    public SceneNode? eye;
    public float blinkTimer;
    public bool isBlink;

    public EyeBlink(SceneNode? eye, float firstWait)
    {
        this.eye = eye;
        blinkTimer = firstWait;
    }

    public static float NextWait() => EngineContext.Current.Services.Random.Range(3, 4);

    public void Step(float dt)
    {
        if (!isBlink)
        {
            blinkTimer -= dt;
            if (blinkTimer <= 0f) isBlink = true;
            return;
        }
        if (eye == null || eye.IsDestroyed) return;
        blinkTimer += 5f * dt;
        if (blinkTimer <= 0.5f) ZKTransform.SetLocalScaleXYZ(eye, 1f, 1f - 1.8f * blinkTimer, 1f);
        else if (blinkTimer <= 1f) ZKTransform.SetLocalScaleXYZ(eye, 1f, MIN_SCALE + 1.8f * (blinkTimer - 0.5f), 1f);
        else
        {
            ZKTransform.SetLocalScaleXYZ(eye, 1f, 1f, 1f);
            isBlink = false;
            blinkTimer = NextWait();
        }
    }
}

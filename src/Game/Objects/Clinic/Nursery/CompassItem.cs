using MapleLane.Engine;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Nursery;

/// <summary>
/// The compass: touched, its needle ("Pole") jumps aside and swings back and forth through five more way points, a
/// second each, and comes to rest pointing up after 6 s; touches during the swing are ignored.
/// </summary>
public sealed class CompassItem : BaseItem
{
    public const int LAST_INDEX = 6;
    public const int MIN_SWING = 60;
    /// <summary>Exclusive: a swing is 60 to 179 degrees.</summary>
    public const int MAX_SWING = 180;

    public SceneNode? pole;
    public bool isPlayAnim;
    public float animTimer;
    public readonly float[] animAngles = new float[LAST_INDEX + 1];
    public int curIndex;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        pole = FindChild(model, "Pole");
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        if (curIndex >= LAST_INDEX)
        {
            isPlayAnim = false;
            return;
        }
        animTimer += EngineContext.Current.Clock.FrameTime;
        var t = Math.Min(animTimer, 1f);
        ZKTransform.SetLocalRotationZ(pole, LerpAngle(animAngles[curIndex], animAngles[curIndex + 1], t));
        if (animTimer < 1f) return;
        animTimer = 0f;
        curIndex++;
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        if (isPlayAnim) return;
        var rnd = EngineContext.Current.Services.Random;
        animAngles[0] = rnd.RangeExclusive(MIN_SWING, MAX_SWING);
        for (var i = 1; i < LAST_INDEX; i++)
            animAngles[i] = animAngles[i - 1] + (i % 2 == 1 ? -1 : 1) * rnd.RangeExclusive(MIN_SWING, MAX_SWING);
        animAngles[LAST_INDEX] = 0f;
        curIndex = 0;
        animTimer = 0f;
        isPlayAnim = true;
    }

    /// <summary>Interpolates the shorter way round from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        var delta = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + delta * Math.Clamp(t, 0f, 1f);
    }
}

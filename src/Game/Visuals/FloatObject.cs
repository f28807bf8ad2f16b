using MapleLane.Engine;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Visuals;

/// <summary>Bobs the node up and down from where it was created: a sine or a triangle wave of <see cref="height"/>.</summary>
public sealed class FloatObject : Behaviour
{
    public enum FloatType { Normal = 0, Sine = 1 }

    public Vec3 originalPoint;
    public float timer1;
    public float timer2;
    public float percent;
    public FloatType floatType;
    public float height = 1f;
    public float speed = 5f;

    protected override void OnCreated() => originalPoint = Node.LocalPosition;

    protected override void OnLateFrame()
    {
        timer1 += Clock.FrameTime * speed;
        if (floatType == FloatType.Sine)
        {
            Node.LocalPosition = originalPoint + new Vec3(0, height * MathF.Sin(timer1), 0);
            return;
        }
        percent = Triangle(timer1, out timer2);
        Node.LocalPosition = originalPoint + new Vec3(0, height * percent, 0);
    }

    /// <summary>0 → 1 → 0 over each whole unit of <paramref name="t"/>; <paramref name="phase"/> is t's fraction (never negative).</summary>
    internal static float Triangle(float t, out float phase)
    {
        phase = t - MathF.Floor(t);
        return phase <= 0.5f ? 2f * phase : 2f * (1f - phase);
    }

    protected override void CopyFrom(Component source)
    {
        var s = (FloatObject)source;
        originalPoint = s.originalPoint;
        timer1 = s.timer1;
        timer2 = s.timer2;
        percent = s.percent;
        floatType = s.floatType;
        height = s.height;
        speed = s.speed;
    }
}

/*
 * Animates a node's scale by advancing a timer every late frame and turning it into a percentage
 * through FloatObject.Triangle. OnFirstFrame has to store the base scale first, because each frame
 * scales that stored value and not the previous result.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Visuals;

/// <summary>Pulses the node's scale between its first-frame scale and (1 + <see cref="range"/>) times it.</summary>
public sealed class ZoomInOutObject : Behaviour
{
    public float timer1;
    public float timer2;
    public float percent;
    public float speed = 1f;
    public float range;
    public Vec3 originalScale;

    protected override void OnFirstFrame() => originalScale = Node.LocalScale;

    protected override void OnLateFrame()
    {
        timer1 += Clock.FrameTime * speed;
        percent = FloatObject.Triangle(timer1, out timer2);
        // With range 0.2 and percent 0.5, k is 1.1.
        var k = 1f + range * percent;
        // z becomes 1, whatever originalScale.Z was.
        Node.LocalScale = new Vec3(k * originalScale.X, k * originalScale.Y, 1);
    }

    protected override void CopyFrom(Component source)
    {
        var s = (ZoomInOutObject)source;
        timer1 = s.timer1;
        timer2 = s.timer2;
        percent = s.percent;
        speed = s.speed;
        range = s.range;
        originalScale = s.originalScale;
    }
}

using MapleLane.Engine;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Screens.MapDecorations;

/// <summary>The sun or the moon of the town map: it blinks, and its rays turn clockwise at 10 degrees a second.</summary>
public sealed class MapViewSunMoon : Behaviour
{
    EyeBlink? blink;
    SceneNode? lightTrans;
    float angle;

    public EyeBlink? Blink => blink;
    public float Angle => angle;

    protected override void OnFirstFrame()
    {
        blink = new EyeBlink(Node.Find("Eye"), EyeBlink.NextWait());
        lightTrans = Node.Find("Light");
    }

    protected override void OnFrame()
    {
        var dt = Clock.FrameTime;
        blink?.Step(dt);
        if (lightTrans == null || lightTrans.IsDestroyed) return;
        angle -= 10f * dt;
        lightTrans.RotationZ = angle;
    }
}

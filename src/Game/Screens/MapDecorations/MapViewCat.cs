using MapleLane.Engine;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Screens.MapDecorations;

/// <summary>The town map's cat: it blinks every 3 or 4 s.</summary>
public sealed class MapViewCat : Behaviour
{
    EyeBlink? blink;

    public EyeBlink? Blink => blink;

    protected override void OnFirstFrame() => blink = new EyeBlink(Node.Find("Eye"), EyeBlink.NextWait());

    protected override void OnFrame() => blink?.Step(Clock.FrameTime);
}

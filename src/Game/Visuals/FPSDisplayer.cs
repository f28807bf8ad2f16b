/*
 * Counts frames in OnFrame and, once more than updateInterval real seconds have passed, turns the
 * count into a rate and a new label. OnOverlayGui draws that stored label, so the text is
 * formatted once per measurement.
 */
using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Visuals;

/// <summary>A developer read-out of the frame rate in the top-left corner, measured over <see cref="updateInterval"/> seconds of real time.</summary>
public sealed class FPSDisplayer : Behaviour
{
    public float updateInterval = 0.5f;
    public double lastTime;
    public int frames;
    public float fps;

    string label = Format(0);

    static string Format(float fps) => "FPS：" + fps.ToString("F2", CultureInfo.InvariantCulture);

    protected override void OnFirstFrame()
    {
        lastTime = Clock.RealTime;
        frames = 0;
    }

    protected override void OnFrame()
    {
        frames++;
        double now = Clock.RealTime;
        if (now <= lastTime + updateInterval) return;
        // Divides by the time really elapsed, not by updateInterval, because a measurement can
        // only end on a frame: 30 frames in 0.6 s give 50.00.
        fps = (float)(frames / (now - lastTime));
        frames = 0;
        lastTime = now;
        label = Format(fps);
    }

    protected override void OnOverlayGui(IOverlay overlay)
    {
        overlay.FillRect(new RectF(-2, -2, 100, 30), Rgba32.Black);
        overlay.DrawText(label, new Vec2(4, 4), 16, Rgba32.White);
    }

    protected override void CopyFrom(Component source) => updateInterval = ((FPSDisplayer)source).updateInterval;
}

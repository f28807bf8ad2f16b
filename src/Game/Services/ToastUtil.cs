using MapleLane.Engine;
using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Services;

/// <summary>A short message: one line near the bottom of the window for about 3.5 s, drawn over everything.</summary>
public static class ToastUtil
{
    public const float LONG_SECONDS = 3.5f;

    /// <summary>The line shown now and until when (real time), or null.</summary>
    public static (string Text, float Until)? Current => EngineContext.CurrentOrNull?.Singletons.Peek<ToastState>()?.shown;

    public static void MakeToast(string txt)
    {
        if (string.IsNullOrEmpty(txt) || EngineContext.CurrentOrNull is not { } ctx) return;
        ctx.Singletons.GetOrCreate(static () => new ToastState()).shown = (txt, Engine.Time.Clock.RealTime + LONG_SECONDS);
    }

    /// <summary>Draws the current toast; the entry object calls it from its overlay step.</summary>
    public static void Draw(IOverlay overlay)
    {
        if (Current is not { } t) return;
        if (Engine.Time.Clock.RealTime >= t.Until)
        {
            EngineContext.Current.Singletons.Peek<ToastState>()!.shown = null;
            return;
        }
        var size = Math.Max(16f, overlay.Height / 30f);
        var width = t.Text.Length * size * 0.55f + size * 2f;
        var box = new RectF((overlay.Width - width) / 2f, overlay.Height - size * 4f, width, size * 2f);
        overlay.FillRect(box, new Rgba32(74, 52, 38, 220));
        overlay.DrawText(t.Text, new Vec2(box.X + size, box.Y + size * 0.5f), size, new Rgba32(255, 255, 255, 255));
    }

    sealed class ToastState
    {
        public (string Text, float Until)? shown;
    }
}

namespace MapleLane.Engine.UI;

/// <summary>
/// The root of a user-interface tree, on a root node: it covers the window and scales with it, so that a window of the
/// reference size shows canvas units 1:1 as pixels. Its children are drawn after the world, in tree order.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1920;
    public float ReferenceHeight { get; set; } = 1080;
    /// <summary>0 scales with the width, 1 with the height, in between a blend of the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>The window size the canvas was last laid out for (pixels).</summary>
    public int ScreenWidth { get; internal set; } = 1600;
    public int ScreenHeight { get; internal set; } = 900;

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float ScaleFactor => ScaleFor(ScreenWidth, ScreenHeight);

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceWidth <= 0 || ReferenceHeight <= 0) return 1f;
        var w = MathF.Log2(screenWidth / ReferenceWidth);
        var h = MathF.Log2(screenHeight / ReferenceHeight);
        var t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * t);
    }

    /// <summary>The whole window in canvas units, centred on the canvas node.</summary>
    public RectF RootRect
    {
        get
        {
            var s = ScaleFactor;
            var w = ScreenWidth / s;
            var h = ScreenHeight / s;
            return new RectF(-w / 2, -h / 2, w, h);
        }
    }

    /// <summary>A screen point (pixels, y up) in canvas units.</summary>
    public Vec2 ScreenToCanvas(Vec2 screen)
    {
        var s = ScaleFactor;
        return new Vec2((screen.X - ScreenWidth / 2f) / s, (screen.Y - ScreenHeight / 2f) / s);
    }

    /// <summary>A canvas point as screen pixels, y up.</summary>
    public Vec2 CanvasToScreen(Vec2 canvas)
    {
        var s = ScaleFactor;
        return new Vec2(canvas.X * s + ScreenWidth / 2f, canvas.Y * s + ScreenHeight / 2f);
    }

    protected override void CopyFrom(Component source)
    {
        var s = (Canvas)source;
        ReferenceWidth = s.ReferenceWidth;
        ReferenceHeight = s.ReferenceHeight;
        MatchWidthOrHeight = s.MatchWidthOrHeight;
    }
}

using MapleLane.Engine.Assets;

namespace MapleLane.Engine.Rendering;

/// <summary>What a host draws with. Coordinates are screen pixels from the top-left corner, y growing downward.</summary>
public interface IRenderBackend
{
    int Width { get; }
    int Height { get; }
    void Begin(Rgba32 clear);
    /// <summary>A textured quad; corners in the order lower-left, lower-right, upper-right, upper-left of the source rectangle.</summary>
    void DrawQuad(Texture texture, RectI source, ReadOnlySpan<Vec2> corners, Rgba32 tint, Material material);
    void FillRect(RectF rect, Rgba32 color);
    void FillCircle(Vec2 center, float radius, Rgba32 color);
    void DrawText(string text, Vec2 topLeft, float size, Rgba32 color);

    /// <summary>
    /// Text laid out in a box (pixels from the top-left): lines split at "\n" and, with <paramref name="wrap"/>, at the box's
    /// width; each character drawn with the first face of <paramref name="font"/> that has it (the built-in font when null).
    /// </summary>
    void DrawTextBox(FontAsset? font, string text, RectF box, float size, Rgba32 color, TextAlignment alignment, bool wrap) =>
        DrawText(text, new Vec2(box.X, box.Y), size, color);

    /// <summary>
    /// A quad of a water material: what lies below the screen row <paramref name="waterY"/> (pixels from the top) is drawn
    /// with <paramref name="underTint"/>, the rest with <paramref name="tint"/>. By default the quad is split along its
    /// texture rows; a host with shaders may cut per pixel.
    /// </summary>
    void DrawQuadInWater(Texture texture, RectI source, ReadOnlySpan<Vec2> corners, Rgba32 tint, Rgba32 underTint, float waterY, Material material) =>
        WaterCut.Draw(this, texture, source, corners, tint, underTint, waterY, material);

    /// <summary>Limits drawing to a rectangle of pixels from the top-left; null draws everywhere again.</summary>
    void SetClip(RectF? clip) { }

    /// <summary>
    /// Starts drawing into a render target cleared to <paramref name="clear"/>: the backend to draw with (its size the
    /// target's) until <see cref="EndTarget"/>, or null when this backend cannot draw into targets.
    /// </summary>
    IRenderBackend? BeginTarget(RenderTarget target, Rgba32 clear) => null;

    void EndTarget(RenderTarget target) { }

    void End();
}

/// <summary>Immediate drawing handed to <see cref="Behaviour.OnOverlayGui"/>; pixels from the top-left corner.</summary>
public interface IOverlay
{
    int Width { get; }
    int Height { get; }
    void FillRect(RectF rect, Rgba32 color);
    void DrawText(string text, Vec2 topLeft, float size, Rgba32 color);
}

/// <summary>Something drawn after the world sprites (the user-interface canvas).</summary>
public interface IRenderLayer
{
    int Order { get; }
    void Draw(IRenderBackend backend, EngineContext context);
}

sealed class Overlay(IRenderBackend backend) : IOverlay
{
    public int Width => backend.Width;
    public int Height => backend.Height;
    public void FillRect(RectF rect, Rgba32 color) => backend.FillRect(rect, color);
    public void DrawText(string text, Vec2 topLeft, float size, Rgba32 color) => backend.DrawText(text, topLeft, size, color);
}

/// <summary>The animated dots shown until the game's first screen is ready (and whenever the game asks for them).</summary>
public sealed class LoadingIndicator
{
    static readonly Rgba32[] DotColors = [Rgba32.FromHex("#ff8a7a"), Rgba32.FromHex("#ffd45c"), Rgba32.FromHex("#7fe0c3")];

    public bool Visible { get; set; } = true;

    internal void Draw(IRenderBackend b, float realTime)
    {
        var unit = Math.Max(4f, b.Height / 60f);
        var cx = b.Width / 2f;
        var cy = b.Height / 2f;
        for (var i = 0; i < DotColors.Length; i++)
        {
            var phase = realTime * 4f - i * 0.7f;
            var lift = MathF.Max(0f, MathF.Sin(phase)) * unit * 1.6f;
            var center = new Vec2(cx + (i - 1) * unit * 3.2f, cy - lift);
            b.FillCircle(center + new Vec2(0, unit * 0.25f), unit * 1.1f, new Rgba32(74, 52, 38, 255));
            b.FillCircle(center, unit, DotColors[i]);
        }
    }
}

/// <summary>Draws one frame: world sprites, particle emitters and lines by (sorting order, z far to near, registration), then the layers, the overlay and the loading dots.</summary>
public sealed class RenderPass
{
    /// <summary>A sprite, a particle emitter or a line in the world's draw order, its depth read once.</summary>
    readonly record struct DrawItem(int SortingOrder, float Z, long Sequence, SpriteView? Sprite, ParticleEmitter? Emitter, LineView? Line = null);

    readonly List<DrawItem> visible = new();
    readonly List<Camera> cameras = new();
    readonly Texture lineTexture = new(1, 1, [255, 255, 255, 255], LineView.TextureName);
    Overlay? overlay;
    IRenderBackend? overlayBackend;
    static readonly Comparison<DrawItem> DrawOrder = CompareDraw;

    static int CompareDraw(DrawItem a, DrawItem b)
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    public void Render(EngineContext ctx, IRenderBackend b)
    {
        var main = ctx.MainCamera;
        b.Begin((main?.Background ?? new ColorF(0.984f, 0.914f, 0.784f, 1f)).ToRgba32());
        cameras.Clear();
        var all = ctx.Cameras;
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) cameras.Add(all[i]);
        cameras.Sort(static (x, y) => x.Depth.CompareTo(y.Depth));
        // Cameras with a target first, so the screen shows this frame's pictures.
        foreach (var cam in cameras)
        {
            if (cam.Target is not { IsReleased: false } target) continue;
            var tb = b.BeginTarget(target, cam.Background.ToRgba32());
            if (tb == null) continue;
            DrawWorld(ctx, cam, tb, target.Texture);
            b.EndTarget(target);
            target.FramesDrawn++;
        }
        foreach (var cam in cameras)
            if (cam.Target == null) DrawWorld(ctx, cam, b, null);
        foreach (var layer in ctx.RenderLayers)
            layer.Draw(b, ctx);
        if (overlay == null || overlayBackend != b)
        {
            overlay = new Overlay(b);
            overlayBackend = b;
        }
        ctx.DispatchOverlay(overlay);
        if (ctx.LoadingIndicator.Visible)
            ctx.LoadingIndicator.Draw(b, ctx.Clock.RealTime);
        if (ctx.Notice is { Length: > 0 } notice) DrawNotice(b, notice);
        b.End();
    }

    static void DrawNotice(IRenderBackend b, string notice)
    {
        var size = Math.Clamp(b.Height / 40f, 14f, 28f);
        b.FillRect(new RectF(0, 0, b.Width, size * 2f), new Rgba32(74, 52, 38, 235));
        b.DrawTextBox(null, notice, new RectF(size * 0.6f, size * 0.5f, b.Width - size * 1.2f, size * 1.2f), size, new Rgba32(255, 248, 236, 255), TextAlignment.MiddleLeft, false);
    }

    /// <summary>Draws what <paramref name="cam"/> sees; sprites showing <paramref name="own"/> are left out (a target never draws itself).</summary>
    void DrawWorld(EngineContext ctx, Camera cam, IRenderBackend b, Texture? own)
    {
        visible.Clear();
        var camZ = cam.Node.Position.Z;
        // Index loops: the context hands out read-only lists, whose enumerators would be allocated each frame.
        var sprites = ctx.SpriteViews;
        for (var i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Sprite == null || !s.IsActiveAndEnabled || s.Color.A <= 0) continue;
            if (s.Material.MainTexture is { } shown && (shown == own || shown.IsReleased)) continue;
            if ((cam.CullingMask & (1 << s.Node.Layer)) == 0) continue;
            var z = s.Node.Position.Z;
            if (z - camZ < cam.NearClip || z - camZ > cam.FarClip) continue;
            visible.Add(new DrawItem(s.SortingOrder, z, s.Sequence, s, null));
        }
        var emitters = ctx.ParticleEmitters;
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.Sprite == null || e.ParticleCount == 0 || !e.IsActiveAndEnabled) continue;
            if ((cam.CullingMask & (1 << e.Node.Layer)) == 0) continue;
            var z = e.Node.Position.Z;
            if (z - camZ < cam.NearClip || z - camZ > cam.FarClip) continue;
            visible.Add(new DrawItem(e.SortingOrder, z, e.Sequence, null, e));
        }
        var lines = ctx.LineViews;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.IsActiveAndEnabled || l.Color.A <= 0 || l.Width <= 0) continue;
            if ((cam.CullingMask & (1 << l.Node.Layer)) == 0) continue;
            var z = (l.WorldStart.Z + l.WorldEnd.Z) * 0.5f;
            if (z - camZ < cam.NearClip || z - camZ > cam.FarClip) continue;
            visible.Add(new DrawItem(l.SortingOrder, z, l.Sequence, null, null, l));
        }
        visible.Sort(DrawOrder);
        Span<Vec2> corners = stackalloc Vec2[4];
        var w = b.Width;
        var h = b.Height;
        var upp = cam.UnitsPerPixel(h);
        var center = cam.Node.Position;
        var light = ctx.SceneLight;
        foreach (var item in visible)
        {
            if (item.Emitter is { } e)
            {
                e.Draw(b, new Vec2(center.X, center.Y), upp, light);
                continue;
            }
            Texture texture;
            RectI rect;
            ColorF color;
            Material material;
            if (item.Line is { } l)
            {
                if (!l.Corners(corners)) continue;
                (texture, rect, color, material) = (lineTexture, new RectI(0, 0, 1, 1), l.Color, l.Material);
            }
            else
            {
                var s = item.Sprite!;
                s.Corners(corners);
                (texture, rect, color, material) = (s.Sprite!.Texture, s.Sprite.Rect, s.Color, s.Material);
                if (material.MainTexture is { } main) (texture, rect) = (main, new RectI(0, 0, main.Width, main.Height));
            }
            var tint = color * material.Tint;
            if (material.IsLit) tint = new ColorF(tint.R * light.R, tint.G * light.G, tint.B * light.B, tint.A);
            if (item.Sprite != null && material.IsFill && !CutToFill(texture, ref rect, corners, material)) continue;
            ToScreen(corners, center, upp, w, h);
            if (item.Sprite != null && material.IsWater)
            {
                var waterY = h / 2f - (material.WaterHeight - center.Y) / upp;
                b.DrawQuadInWater(texture, rect, corners, tint.ToRgba32(), (tint * UnderWaterTint).ToRgba32(), waterY, material);
                continue;
            }
            b.DrawQuad(texture, rect, corners, tint.ToRgba32(), material);
        }
    }

    /// <summary>How the water shaders look: the part of the sprite below the water height is tinted like seen through water.</summary>
    public static readonly ColorF UnderWaterTint = new(0.55f, 0.78f, 0.95f, 0.8f);

    static void ToScreen(Span<Vec2> corners, Vec3 center, float upp, int w, int h)
    {
        for (var i = 0; i < 4; i++)
            corners[i] = new Vec2((corners[i].X - center.X) / upp + w / 2f, h / 2f - (corners[i].Y - center.Y) / upp);
    }

    /// <summary>
    /// Cuts a fill sprite to its level: of the rectangle (<see cref="Material.StartY"/> up to StartY + TotalY, as
    /// fractions of the texture height counted from its bottom) the rows up to StartY + TotalY × Fill are drawn, from
    /// the bottom edge of the quad. False when nothing is left to draw.
    /// </summary>
    public static bool CutToFill(Texture texture, ref RectI rect, Span<Vec2> corners, Material material)
    {
        var fill = float.IsNaN(material.Fill) ? 0f : Math.Clamp(material.Fill, 0f, 1f);
        if (fill >= 1f) return true;
        var th = texture.Height;
        var topFromBottom = material.StartY + material.TotalY * fill;
        var cutRow = (int)MathF.Round(th * (1f - topFromBottom));
        var bottomRow = rect.Y + rect.Height;
        var rows = Math.Clamp(bottomRow - Math.Max(rect.Y, cutRow), 0, rect.Height);
        if (rows <= 0) return false;
        if (rows >= rect.Height) return true;
        var t = rows / (float)rect.Height;
        corners[3] = Vec2.Lerp(corners[0], corners[3], t);
        corners[2] = Vec2.Lerp(corners[1], corners[2], t);
        rect = new RectI(rect.X, bottomRow - rows, rect.Width, rows);
        return true;
    }
}

/// <summary>The row split of a quad at a water line, for hosts that draw water without a shader.</summary>
public static class WaterCut
{
    /// <summary>
    /// Splits the quad (screen pixels, y down) at the row <paramref name="waterY"/> along its texture rows (exact for
    /// upright sprites, the mean height of its edges for turned ones) and draws the part below with the under tint.
    /// </summary>
    public static void Draw(IRenderBackend b, Texture texture, RectI rect, ReadOnlySpan<Vec2> corners, Rgba32 tint, Rgba32 under,
        float waterY, Material material)
    {
        // corners[0]/[1] lie on the texture's last rows, corners[3]/[2] on its first.
        var yLast = (corners[0].Y + corners[1].Y) * 0.5f;
        var yFirst = (corners[3].Y + corners[2].Y) * 0.5f;
        var t = yFirst == yLast ? -1f : (waterY - yLast) / (yFirst - yLast);
        var rows = (int)MathF.Round(rect.Height * t);
        if (t <= 0f || t >= 1f || rows <= 0 || rows >= rect.Height)
        {
            var drowned = (yLast + yFirst) * 0.5f > waterY;
            b.DrawQuad(texture, rect, corners, drowned ? under : tint, material);
            return;
        }
        Span<Vec2> part = stackalloc Vec2[4];
        var l = Vec2.Lerp(corners[0], corners[3], t);
        var r = Vec2.Lerp(corners[1], corners[2], t);
        var lastRowsUnder = yLast > yFirst;

        part[0] = corners[0]; part[1] = corners[1]; part[2] = r; part[3] = l;
        b.DrawQuad(texture, new RectI(rect.X, rect.Y + rect.Height - rows, rect.Width, rows), part, lastRowsUnder ? under : tint, material);

        part[0] = l; part[1] = r; part[2] = corners[2]; part[3] = corners[3];
        b.DrawQuad(texture, new RectI(rect.X, rect.Y, rect.Width, rect.Height - rows), part, lastRowsUnder ? tint : under, material);
    }
}

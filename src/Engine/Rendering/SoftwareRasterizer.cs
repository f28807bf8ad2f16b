/*
 * Rasterizes quads, rectangles and circles into the RGBA bytes behind the target's texture. Each
 * draw method clips its own bounds to the target, then passes every covered pixel to Blend, which
 * mixes over what is already there, so call order is paint order. Begin wipes the previous picture
 * and comes first; End raises the texture's version, which is how a renderer learns to upload the
 * result.
 */
namespace MapleLane.Engine.Rendering;

/// <summary>
/// Draws into a render target's texture on the CPU (nearest texel, alpha blended), so hosts without a GPU still have
/// the pictures item cameras take. Quads are treated as parallelograms (sprites are never skewed otherwise); text
/// is not drawn.
/// </summary>
public sealed class SoftwareRasterizer(RenderTarget target) : IRenderBackend
{
    /// <summary>
    /// Shares the texture's own array, so writes need no copy back. The getter throws once the
    /// pixels were freed, so they must still exist at construction.
    /// </summary>
    readonly byte[] px = target.Texture.Pixels;

    public int Width => target.Width;
    public int Height => target.Height;

    public void Begin(Rgba32 clear)
    {
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = clear.R; px[i + 1] = clear.G; px[i + 2] = clear.B; px[i + 3] = 255;
        }
    }

    public void DrawQuad(Texture texture, RectI source, ReadOnlySpan<Vec2> corners, Rgba32 tint, Material material)
    {
        if (corners.Length < 4 || source.Width <= 0 || source.Height <= 0 || texture.IsReleased) return;
        // P = c3 + u (c2 - c3) + v (c0 - c3): u across the source left to right, v down its rows.
        var o = corners[3];
        var eu = corners[2] - o;
        var ev = corners[0] - o;
        // Signed area of the parallelogram. Near zero the quad has collapsed to a line and the
        // divisions below would blow up; a negative value is a mirrored quad and still maps
        // correctly.
        var det = eu.X * ev.Y - eu.Y * ev.X;
        if (MathF.Abs(det) < 1e-6f) return;
        float minX = corners[0].X, maxX = minX, minY = corners[0].Y, maxY = minY;
        for (var i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, corners[i].X); maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y); maxY = MathF.Max(maxY, corners[i].Y);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        var src = texture.Pixels;
        var tw = texture.Width;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var dx = x + 0.5f - o.X;
                var dy = y + 0.5f - o.Y;
                // Solves for u and v at the pixel's centre. With o (10, 10), eu (20, 0), ev (0,
                // 10), det is 200 and pixel (15, 12) gives u = 0.275, v = 0.25; a 32 wide source
                // then reads column 8.
                var u = (dx * ev.Y - dy * ev.X) / det;
                var v = (eu.X * dy - eu.Y * dx) / det;
                if (u < 0f || u >= 1f || v < 0f || v >= 1f) continue;
                // Rounding can lift a u just under 1 to the full width, hence the clamp to the
                // last texel.
                var sx = source.X + Math.Min(source.Width - 1, (int)(u * source.Width));
                var sy = source.Y + Math.Min(source.Height - 1, (int)(v * source.Height));
                var si = (sy * tw + sx) * 4;
                if (si < 0 || si + 3 >= src.Length) continue;
                Blend((y * Width + x) * 4, src[si] * tint.R / 255, src[si + 1] * tint.G / 255, src[si + 2] * tint.B / 255,
                    src[si + 3] * tint.A / 255);
            }
        }
    }

    /// <summary>
    /// Callers clip first, as the index is unchecked. The weights sum to 255, so results fit a
    /// byte: 200 at alpha 128 over 100 gives 150. Alpha is left at the 255 Begin wrote.
    /// </summary>
    void Blend(int i, int r, int g, int b, int a)
    {
        if (a <= 0) return;
        var inv = 255 - a;
        px[i] = (byte)((r * a + px[i] * inv) / 255);
        px[i + 1] = (byte)((g * a + px[i + 1] * inv) / 255);
        px[i + 2] = (byte)((b * a + px[i + 2] * inv) / 255);
    }

    public void FillRect(RectF rect, Rgba32 color)
    {
        // Rounded edges with an exclusive end let rectangles sharing an edge meet without gap or
        // double blending.
        var x0 = Math.Max(0, (int)MathF.Round(rect.X));
        var x1 = Math.Min(Width, (int)MathF.Round(rect.XMax));
        var y0 = Math.Max(0, (int)MathF.Round(rect.Y));
        var y1 = Math.Min(Height, (int)MathF.Round(rect.YMax));
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                Blend((y * Width + x) * 4, color.R, color.G, color.B, color.A);
    }

    public void FillCircle(Vec2 center, float radius, Rgba32 color)
    {
        var r2 = radius * radius;
        var x0 = Math.Max(0, (int)MathF.Floor(center.X - radius));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(center.X + radius));
        var y0 = Math.Max(0, (int)MathF.Floor(center.Y - radius));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(center.Y + radius));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                // Measured from pixel centres: radius 1 around (5, 5) covers four pixels.
                var dx = x + 0.5f - center.X;
                var dy = y + 0.5f - center.Y;
                if (dx * dx + dy * dy <= r2) Blend((y * Width + x) * 4, color.R, color.G, color.B, color.A);
            }
    }

    public void DrawText(string text, Vec2 topLeft, float size, Rgba32 color) { }

    public void End() => target.Texture.MarkChanged();
}

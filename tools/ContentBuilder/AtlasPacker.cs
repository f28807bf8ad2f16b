namespace MapleLane.ContentBuilder;

/// <summary>Where a sprite sits in an atlas page.</summary>
sealed record Placement(RasterSprite Sprite, int Page, int X, int Y);

/// <summary>An atlas page of at most 2048 px a side, no larger than its sprites need.</summary>
sealed record AtlasPage(int Width, int Height, byte[] Rgba);

/// <summary>
/// Shelf packing of trimmed sprites into pages with padding between them (none at the page edges, where sampling
/// clamps); the same sprites always pack the same way. The shelves' width is the one that gives the fewest pixels on the
/// fewest pages, and a page ends where its last sprite does: every page is decoded and held in video memory whole, so
/// each empty pixel costs memory and load time.
/// </summary>
static class AtlasPacker
{
    public const int MaxSide = 2048;
    public const int Padding = 2;
    /// <summary>The shelf widths tried step by this many pixels.</summary>
    const int WidthStep = 4;

    public static (List<AtlasPage> Pages, List<Placement> Placements) Pack(IReadOnlyList<RasterSprite> sprites, string bundle)
    {
        var order = new List<RasterSprite>(sprites);
        order.Sort(static (a, b) =>
        {
            var c = b.Height.CompareTo(a.Height);
            if (c != 0) return c;
            c = b.Width.CompareTo(a.Width);
            return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
        });
        var widest = 0;
        foreach (var s in order)
        {
            if (s.Width > MaxSide || s.Height > MaxSide)
                throw new BuildException(bundle, 0, $"sprite {s.Name} ({s.Width}x{s.Height}) is larger than an atlas page");
            widest = Math.Max(widest, s.Width);
        }

        // Fewest pages (each is a texture of its own, and a change of texture breaks the renderer's batch of sprites),
        // then fewest pixels, then the narrower shelves (the first tried).
        var bestWidth = MaxSide;
        long bestPixels = long.MaxValue;
        var bestPages = int.MaxValue;
        for (var w = widest; ; w = Math.Min(MaxSide, w + WidthStep))
        {
            var (placements, extents) = Shelves(order, w);
            long pixels = 0;
            foreach (var (pw, ph) in extents) pixels += (long)pw * ph;
            if (extents.Count < bestPages || (extents.Count == bestPages && pixels < bestPixels))
            {
                bestWidth = w;
                bestPixels = pixels;
                bestPages = extents.Count;
            }
            if (w == MaxSide) break;
        }

        var (chosen, sizes) = Shelves(order, bestWidth);
        var pages = new List<AtlasPage>();
        for (var p = 0; p < sizes.Count; p++)
        {
            var (w, h) = sizes[p];
            var rgba = new byte[w * h * 4];
            foreach (var pl in chosen)
            {
                if (pl.Page != p) continue;
                for (var row = 0; row < pl.Sprite.Height; row++)
                    Buffer.BlockCopy(pl.Sprite.Rgba, row * pl.Sprite.Width * 4, rgba, ((pl.Y + row) * w + pl.X) * 4, pl.Sprite.Width * 4);
                Extrude(rgba, w, h, pl);
            }
            pages.Add(new AtlasPage(w, h, rgba));
        }
        chosen.Sort(static (a, b) => string.CompareOrdinal(a.Sprite.Name, b.Sprite.Name));
        return (pages, chosen);
    }

    /// <summary>Shelves of at most <paramref name="width"/> px, pages of at most <see cref="MaxSide"/> high; each page's used extent.</summary>
    static (List<Placement> Placements, List<(int W, int H)> Extents) Shelves(List<RasterSprite> order, int width)
    {
        var placements = new List<Placement>(order.Count);
        var extents = new List<(int W, int H)>();
        int page = -1, x = 0, y = 0, shelf = 0, usedW = 0, usedH = 0;
        foreach (var s in order)
        {
            if (page < 0) page = 0;
            if (x > 0 && x + s.Width > width) { x = 0; y += shelf + Padding; shelf = 0; }
            if (y + s.Height > MaxSide)
            {
                extents.Add((usedW, usedH));
                page++;
                x = y = shelf = usedW = usedH = 0;
            }
            placements.Add(new Placement(s, page, x, y));
            usedW = Math.Max(usedW, x + s.Width);
            usedH = Math.Max(usedH, y + s.Height);
            x += s.Width + Padding;
            shelf = Math.Max(shelf, s.Height);
        }
        if (page >= 0) extents.Add((usedW, usedH));
        return (placements, extents);
    }

    /// <summary>
    /// Repeats a sprite's edge pixels one pixel into the padding, so filtering at the edge of a drawn sprite blends with
    /// its own colour rather than with the empty padding (which showed as a dark seam between tiles laid side by side).
    /// </summary>
    static void Extrude(byte[] rgba, int w, int h, Placement pl)
    {
        int x0 = pl.X, y0 = pl.Y, x1 = pl.X + pl.Sprite.Width - 1, y1 = pl.Y + pl.Sprite.Height - 1;
        for (var y = y0; y <= y1; y++)
        {
            if (x0 > 0) Buffer.BlockCopy(rgba, (y * w + x0) * 4, rgba, (y * w + x0 - 1) * 4, 4);
            if (x1 + 1 < w) Buffer.BlockCopy(rgba, (y * w + x1) * 4, rgba, (y * w + x1 + 1) * 4, 4);
        }
        var left = Math.Max(0, x0 - 1);
        var count = Math.Min(w - 1, x1 + 1) - left + 1;
        if (y0 > 0) Buffer.BlockCopy(rgba, (y0 * w + left) * 4, rgba, ((y0 - 1) * w + left) * 4, count * 4);
        if (y1 + 1 < h) Buffer.BlockCopy(rgba, (y1 * w + left) * 4, rgba, ((y1 + 1) * w + left) * 4, count * 4);
    }
}

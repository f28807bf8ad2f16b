using System.Globalization;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace MapleLane.ContentBuilder;

/// <summary>A rasterised, trimmed sprite: RGBA rows from the top, its pivot (0..1 from the lower left) and pixels per unit.</summary>
sealed class RasterSprite
{
    public required string Name { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Rgba { get; init; }
    public required float PivotX { get; init; }
    public required float PivotY { get; init; }
    public required float PixelsPerUnit { get; init; }
}

/// <summary>One SVG source: the sprite's name is the file's stem; its canvas, pivot and scale come from the root element.</summary>
sealed class SvgSource
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public required string Display { get; init; }
    /// <summary>The shared atlas it belongs to ("shared/&lt;atlas&gt;/…"), or null when it is packed with the templates that use it.</summary>
    public string? SharedAtlas { get; init; }
}

static class SvgSprites
{
    /// <summary>Rasterises an SVG at its own size (100 px per world unit unless the root says otherwise; scaled by its data-scale) and trims the empty border.</summary>
    public static RasterSprite Rasterise(SvgSource src)
    {
        var (width, height, pivotX, pivotY, ppu) = ReadRoot(src);
        using var svg = new SKSvg();
        SKPicture? picture;
        try { picture = svg.Load(src.File); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new BuildException(src.Display, 1, "the SVG cannot be drawn: " + e.Message);
        }
        if (picture == null) throw new BuildException(src.Display, 1, "the SVG cannot be drawn");

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var cull = picture.CullRect;
            if (cull.Width > 0 && cull.Height > 0)
            {
                canvas.Scale(width / cull.Width, height / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
            }
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        var premul = bitmap.Bytes;

        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                if (premul[(y * width + x) * 4 + 3] != 0)
                {
                    if (x < x0) x0 = x;
                    if (x > x1) x1 = x;
                    if (y < y0) y0 = y;
                    if (y > y1) y1 = y;
                }
        if (x1 < 0) throw new BuildException(src.Display, 1, "the SVG draws nothing");
        var w = x1 - x0 + 1;
        var h = y1 - y0 + 1;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var s = ((y + y0) * width + x + x0) * 4;
                var d = (y * w + x) * 4;
                int a = premul[s + 3];
                rgba[d + 3] = (byte)a;
                for (var c = 0; c < 3; c++)
                    rgba[d + c] = a == 0 ? (byte)0 : (byte)Math.Min(255, (premul[s + c] * 255 + a / 2) / a);
            }

        // The pivot is given on the full canvas; re-express it on the trimmed rectangle.
        var pivotPxX = pivotX * width;
        var pivotPxY = pivotY * height;   // from the bottom
        var bottom = height - (y0 + h);
        return new RasterSprite
        {
            Name = src.Name,
            Width = w,
            Height = h,
            Rgba = rgba,
            PivotX = (pivotPxX - x0) / w,
            PivotY = (pivotPxY - bottom) / h,
            PixelsPerUnit = ppu,
        };
    }

    static (int W, int H, float PivotX, float PivotY, float Ppu) ReadRoot(SvgSource src)
    {
        try
        {
            using var reader = XmlReader.Create(src.File, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName != "svg") throw new BuildException(src.Display, 1, "the root element is not <svg>");
                var line = ((IXmlLineInfo)reader).LineNumber;
                var w = Number(reader.GetAttribute("width"), "width", line);
                var h = Number(reader.GetAttribute("height"), "height", line);
                if (w < 1 || h < 1 || w > 4096 || h > 4096) throw new BuildException(src.Display, line, $"canvas {w}x{h} is outside 1..4096 px");
                float px = 0.5f, py = 0.5f;
                var pivot = reader.GetAttribute("data-pivot");
                if (pivot != null)
                {
                    var parts = pivot.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 2) throw new BuildException(src.Display, line, "data-pivot must be two numbers \"x y\"");
                    px = Number(parts[0], "data-pivot", line);
                    py = Number(parts[1], "data-pivot", line);
                }
                var ppuText = reader.GetAttribute("data-ppu");
                var ppu = ppuText == null ? 100f : Number(ppuText, "data-ppu", line);
                if (ppu <= 0) throw new BuildException(src.Display, line, "data-ppu must be above 0");
                // Art that is only ever shown small (a game on a monitor) is drawn at a fraction of its canvas: the
                // same size in the world, fewer pixels in the atlas.
                var scaleText = reader.GetAttribute("data-scale");
                var scale = scaleText == null ? 1f : Number(scaleText, "data-scale", line);
                if (scale <= 0 || scale > 1) throw new BuildException(src.Display, line, "data-scale must be above 0 and at most 1");
                return ((int)MathF.Ceiling(w * scale), (int)MathF.Ceiling(h * scale), px, py, ppu * scale);
            }
        }
        catch (XmlException e)
        {
            throw new BuildException(src.Display, e.LineNumber, "the SVG is not well-formed: " + e.Message);
        }
        throw new BuildException(src.Display, 1, "no <svg> element");

        float Number(string? s, string what, int line)
        {
            if (s == null) throw new BuildException(src.Display, line, $"the <svg> element needs a {what}");
            s = s.Trim();
            if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
            return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw new BuildException(src.Display, line, $"{what} '{s}' is not a number of pixels");
        }
    }
}

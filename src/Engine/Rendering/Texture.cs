namespace MapleLane.Engine.Rendering;

/// <summary>An image in memory, RGBA with rows from the top; the renderer uploads it when <see cref="Version"/> changes.</summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgbaTopDown = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
        Width = width;
        Height = height;
        Name = name;
        Pixels = rgbaTopDown ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgbaTopDown));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped whenever the pixels change.</summary>
    public int Version { get; private set; }
    /// <summary>The renderer's own handle for the uploaded copy.</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;

    public void MarkChanged() => Version++;

    /// <summary>Replaces the pixels from RGB bytes whose rows start at the bottom (camera read-backs, photos).</summary>
    public void SetPixelsRgbBottomUp(ReadOnlySpan<byte> rgb)
    {
        if (rgb.Length != Width * Height * 3) throw new ArgumentException("pixel data does not match the texture size");
        for (var y = 0; y < Height; y++)
        {
            var src = (Height - 1 - y) * Width * 3;
            var dst = y * Width * 4;
            for (var x = 0; x < Width; x++)
            {
                Pixels[dst + x * 4] = rgb[src + x * 3];
                Pixels[dst + x * 4 + 1] = rgb[src + x * 3 + 1];
                Pixels[dst + x * 4 + 2] = rgb[src + x * 3 + 2];
                Pixels[dst + x * 4 + 3] = 255;
            }
        }
        MarkChanged();
    }
}

/// <summary>A rectangle of a texture with a pivot (0..1 from the lower left) and a scale in pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectI rect, Vec2 pivot, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture, from its top-left corner.</summary>
    public RectI Rect { get; }
    public Vec2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Size in world units.</summary>
    public Vec2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
    /// <summary>Local bounds around the pivot, in world units.</summary>
    public RectF LocalBounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public override string ToString() => Name;
}

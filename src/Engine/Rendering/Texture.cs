using System.Runtime.InteropServices;

namespace MapleLane.Engine.Rendering;

/// <summary>
/// An image in memory, RGBA with rows from the top; the renderer uploads it when <see cref="Version"/> changes. Once a
/// renderer has uploaded it, its pixels are freed unless <see cref="KeepPixels"/> is set (a texture the game reads back
/// or rewrites keeps them). Decoded images hold their pixels outside the managed heap until then.
/// </summary>
public sealed class Texture
{
    byte[]? managed;
    NativePixels? native;

    public Texture(int width, int height, byte[]? rgbaTopDown = null, string name = "")
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = name;
        managed = rgbaTopDown ?? new byte[width * height * 4];
        if (managed.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgbaTopDown));
    }

    /// <summary>A texture over pixels in native memory (decoders); it owns them from now on.</summary>
    internal Texture(int width, int height, NativePixels pixels, string name)
    {
        CheckSize(width, height);
        if (pixels.Length != (long)width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Name = name;
        native = pixels;
    }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Keeps the pixels after an upload (textures read back or rewritten by the game).</summary>
    public bool KeepPixels { get; set; }

    /// <summary>False once the pixels were freed after an upload.</summary>
    public bool HasPixels => managed != null || native != null;

    /// <summary>RGBA bytes, rows from the top, as a managed array (made from native pixels on first use).</summary>
    public byte[] Pixels
    {
        get
        {
            if (managed != null) return managed;
            if (native == null) throw FreedError();
            managed = native.Span.ToArray();
            native.Dispose();
            native = null;
            return managed;
        }
    }

    /// <summary>The pixels where they are, for uploads; empty once they were freed.</summary>
    public ReadOnlySpan<byte> PixelData => managed != null ? managed : native != null ? native.Span : default;

    InvalidOperationException FreedError() =>
        new($"texture {Name}: its pixels were freed after the upload (set KeepPixels to read them back)");

    /// <summary>Bumped whenever the pixels change.</summary>
    public int Version { get; private set; }
    /// <summary>The renderer's own handle for the uploaded copy.</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;

    public void MarkChanged() => Version++;

    /// <summary>A renderer has a copy of the current pixels: they are freed unless <see cref="KeepPixels"/>.</summary>
    public void PixelsUploaded()
    {
        if (KeepPixels) return;
        managed = null;
        native?.Dispose();
        native = null;
    }

    /// <summary>Set for the texture a render target draws into; its pixels live with the backend (see <see cref="RenderTarget"/>).</summary>
    public RenderTarget? RenderTargetOf { get; internal set; }

    /// <summary>Released textures are not drawn; the backend frees its copy.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Told once when the texture is released, so the backend can free its copy at once (set by the backend).</summary>
    public Action<Texture>? OnRelease { get; set; }

    /// <summary>Frees the backend's copy now instead of when the texture is collected; nothing the second time.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        var notify = OnRelease;
        OnRelease = null;
        notify?.Invoke(this);
    }

    /// <summary>A texture made from RGB bytes whose rows start at the bottom; null when the byte count does not match.</summary>
    public static Texture? FromRgbBottomUp(int width, int height, ReadOnlySpan<byte> rgb, string name = "")
    {
        if (width <= 0 || height <= 0 || (long)width * height * 3 != rgb.Length) return null;
        // Photos are read back (saved, copied), so they keep their pixels after an upload.
        var t = new Texture(width, height, (byte[]?)null, name) { KeepPixels = true };
        t.SetPixelsRgbBottomUp(rgb);
        return t;
    }

    /// <summary>The pixels as RGB bytes, rows from the bottom.</summary>
    public byte[] ReadRgbBottomUp()
    {
        var rgb = new byte[Width * Height * 3];
        for (var y = 0; y < Height; y++)
        {
            var src = (Height - 1 - y) * Width * 4;
            var dst = y * Width * 3;
            for (var x = 0; x < Width; x++)
            {
                rgb[dst + x * 3] = Pixels[src + x * 4];
                rgb[dst + x * 3 + 1] = Pixels[src + x * 4 + 1];
                rgb[dst + x * 3 + 2] = Pixels[src + x * 4 + 2];
            }
        }
        return rgb;
    }

    /// <summary>Replaces the pixels from RGB bytes whose rows start at the bottom (camera read-backs, photos).</summary>
    public void SetPixelsRgbBottomUp(ReadOnlySpan<byte> rgb)
    {
        if (rgb.Length != Width * Height * 3) throw new ArgumentException("pixel data does not match the texture size");
        KeepPixels = true;
        var pixels = HasPixels ? Pixels : managed = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            var src = (Height - 1 - y) * Width * 3;
            var dst = y * Width * 4;
            for (var x = 0; x < Width; x++)
            {
                pixels[dst + x * 4] = rgb[src + x * 3];
                pixels[dst + x * 4 + 1] = rgb[src + x * 3 + 1];
                pixels[dst + x * 4 + 2] = rgb[src + x * 3 + 2];
                pixels[dst + x * 4 + 3] = 255;
            }
        }
        MarkChanged();
    }
}

/// <summary>
/// Pixel bytes in native memory, freed once (by the owner, or by the collector when forgotten). On Linux they are
/// mapped pages of their own, so freeing them gives the memory back to the system at once instead of leaving holes in
/// the C heap; elsewhere they come from the C heap.
/// </summary>
internal sealed unsafe class NativePixels : IDisposable
{
    byte* data;
    readonly bool mapped;

    public NativePixels(long length)
    {
        if (length <= 0 || length > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(length));
        Length = (int)length;
        if (OperatingSystem.IsLinux())
        {
            var p = NativeHeap.Map((nuint)length);
            if (p != null)
            {
                data = (byte*)p;
                mapped = true;
            }
        }
        // No memory pressure is reported: the owner frees the pixels once uploaded, and forcing collections during a
        // load for memory that goes away by itself only stalls the game.
        if (data == null) data = (byte*)NativeMemory.Alloc((nuint)length);
    }

    public int Length { get; }
    public IntPtr Pointer => (IntPtr)data;
    public Span<byte> Span => data == null ? default : new Span<byte>(data, Length);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    void Free()
    {
        if (data == null) return;
        if (mapped) NativeHeap.Unmap(data, (nuint)Length);
        else NativeMemory.Free(data);
        data = null;
    }

    ~NativePixels() => Free();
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

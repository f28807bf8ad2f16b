namespace MapleLane.Engine.Rendering;

/// <summary>Reads a render target's pixels where they live (the GPU); set by the backend that draws the target.</summary>
public interface IRenderTargetReader
{
    /// <summary>RGB bytes, rows from the bottom of the picture; null when the pixels cannot be read.</summary>
    byte[]? ReadRgbBottomUp(RenderTarget target);
}

/// <summary>
/// A picture that a camera draws the world into each frame (<see cref="Camera.Target"/>). Its <see cref="Texture"/> can
/// be shown by any sprite through its material's "_MainTex"; a camera never draws the sprites that show its own target.
/// Release it when its owner goes, so the backend frees the memory at once.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, string name = "")
    {
        Texture = new Texture(width, height, (byte[]?)null, name) { RenderTargetOf = this, KeepPixels = true };
    }

    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public Texture Texture { get; }
    public bool IsReleased => Texture.IsReleased;
    /// <summary>The backend's reader; without one the pixels are those of <see cref="Texture"/> (the headless rasteriser's).</summary>
    public IRenderTargetReader? Reader { get; set; }
    /// <summary>How many times a backend drew into it.</summary>
    public int FramesDrawn { get; internal set; }

    /// <summary>The last picture drawn, RGB with rows from the bottom (black before the first frame).</summary>
    public byte[] ReadPixelsRgbBottomUp()
    {
        if (!IsReleased && Reader?.ReadRgbBottomUp(this) is { } rgb && rgb.Length == Width * Height * 3) return rgb;
        return Texture.ReadRgbBottomUp();
    }

    public void Release()
    {
        Texture.Release();
        Reader = null;
    }
}

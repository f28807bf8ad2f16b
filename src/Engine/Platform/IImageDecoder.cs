using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Platform;

/// <summary>Turns encoded image bytes (PNG, and JPEG where the host can) into a texture; the desktop host supplies one.</summary>
public interface IImageDecoder
{
    /// <summary>The decoded image, or null with a log line when the bytes cannot be decoded.</summary>
    Texture? Decode(byte[] data, string name);
}

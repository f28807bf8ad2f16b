using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Platform;

/// <summary>The decoder of hosts without one (headless): every decode fails with a warning.</summary>
public sealed class NoImageDecoder : IImageDecoder
{
    public Texture? Decode(byte[] data, string name)
    {
        Logging.Log.Warning($"image {name}: no image decoder on this host");
        return null;
    }
}

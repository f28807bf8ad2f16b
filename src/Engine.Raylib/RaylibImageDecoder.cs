/*
 * Picks a format from the leading bytes, lets raylib decode into native memory, then copies the
 * pixels into a managed array for the returned texture.
 */
using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MapleLane.Engine.Raylib;

/// <summary>Decodes downloaded PNG and JPEG images with raylib's image loader.</summary>
public sealed unsafe class RaylibImageDecoder(Logger log) : IImageDecoder
{
    public Texture? Decode(byte[] data, string name)
    {
        // Anything without the FF D8 start, including data under three bytes, is tried as PNG.
        var fileType = data.Length > 2 && data[0] == 0xFF && data[1] == 0xD8 ? ".jpg" : ".png";
        var image = RL.LoadImageFromMemory(fileType, data);
        if (image.Data == null || !RL.IsImageValid(image))
        {
            log.Warning($"image {name}: could not be decoded");
            return null;
        }
        try
        {
            // Must precede the copy, which assumes four bytes per pixel: a 2x3 image gives 24.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texture(image.Width, image.Height, pixels, name);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}

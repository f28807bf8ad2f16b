/*
 * Checks when a texture holds its pixels in memory: PixelsUploaded frees those of a decoded
 * texture unless KeepPixels is set, and rewriting them makes them stay.
 */
using MapleLane.Engine.Assets;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests.Rendering;

public class TexturePixelsTests
{
    static Texture Decoded()
    {
        byte[] px = [10, 20, 30, 255, 40, 50, 60, 128];
        return PngCodec.Decode(PngCodec.Encode(2, 1, px), "t", out _)!;
    }

    [Fact]
    public void Pixels_are_freed_once_uploaded_unless_kept()
    {
        var t = Decoded();
        Assert.Equal([10, 20, 30, 255, 40, 50, 60, 128], t.PixelData.ToArray());
        t.PixelsUploaded();
        Assert.False(t.HasPixels);
        Assert.True(t.PixelData.IsEmpty);
        Assert.Contains("freed", Assert.Throws<InvalidOperationException>(() => t.Pixels).Message);

        var kept = Decoded();
        kept.KeepPixels = true;
        kept.PixelsUploaded();
        // Index 6 is the blue byte of the second pixel.
        Assert.Equal(60, kept.Pixels[6]);
    }

    [Fact]
    public void A_freed_texture_can_be_rewritten_and_then_keeps_its_pixels()
    {
        var t = new Texture(1, 2);
        t.PixelsUploaded();
        var version = t.Version;
        t.SetPixelsRgbBottomUp([1, 2, 3, 4, 5, 6]);
        Assert.True(t.Version > version);
        t.PixelsUploaded();
        // The second upload freed nothing; the rows were swapped to top first and given alpha 255.
        Assert.Equal([4, 5, 6, 255, 1, 2, 3, 255], t.Pixels);
    }
}

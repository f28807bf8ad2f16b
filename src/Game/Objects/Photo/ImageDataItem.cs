using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Photo;

/// <summary>
/// A photo. Blank (the model's picture) until a camera gives it a picture; from then on the picture is fixed and
/// saved with the photo: RGB bytes, rows from the bottom, gzip-compressed as Base64 under "61", sizes under "59"/"60".
/// </summary>
public class ImageDataItem : BaseItem
{
    /// <summary>Largest side a saved picture may have.</summary>
    public const int MAX_SIDE = 4096;

    public int texWidth;
    public int texHeight;
    public Texture? texture;
    public byte[]? pixels;
    public bool textureNeedsUpdate;
    public SpriteView? spriteRender;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        spriteRender = FindChild(model, "Sprite")?.Get<SpriteView>();
        texWidth = data.intParam1;
        texHeight = data.intParam2;
        if (string.IsNullOrEmpty(data.pixels)) return;
        var bytes = DecodePixels(data.pixels, texWidth, texHeight);
        if (bytes == null)
        {
            Trace.LogWarning("照片数据无法读取：" + data.index + " " + texWidth + "x" + texHeight);
            return;
        }
        var tex = Texture.FromRgbBottomUp(texWidth, texHeight, bytes, "photo_" + data.index);
        if (tex == null) return;
        InitTexture(tex, bytes);
        UpdateTexture();
    }

    /// <summary>The saved picture's bytes; null for bad sizes (not positive or above <see cref="MAX_SIDE"/>), bad Base64 or gzip, or a wrong length.</summary>
    public static byte[]? DecodePixels(string? text, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MAX_SIDE || height > MAX_SIDE) return null;
        var expected = (long)width * height * 3;
        // One byte more than a picture of that size holds: longer content is refused without being inflated further.
        if (!Compressor.TryUncompressToBytes(text, (int)(expected + 1), out var bytes) || bytes!.LongLength != expected) return null;
        return bytes;
    }

    /// <summary>Gives a blank photo its picture; a photo that has one keeps it.</summary>
    public void InitTexture(Texture tex, byte[] bytes)
    {
        if (texture != null) return;
        texture = tex;
        if (spriteRender != null)
        {
            // The picture fills the width of the blank photo's own picture.
            var blankWidth = spriteRender.Sprite?.Size.X ?? 0f;
            var ppu = blankWidth > 0f ? tex.Width / blankWidth : 100f;
            spriteRender.Sprite = new Sprite(tex.Name, tex, new RectI(0, 0, tex.Width, tex.Height), new Vec2(0.5f, 0.5f), ppu);
        }
        texWidth = tex.Width;
        texHeight = tex.Height;
        pixels = bytes;
    }

    public void UpdateTexture()
    {
        if (!textureNeedsUpdate || texture == null || pixels == null) return;
        textureNeedsUpdate = false;
        if (pixels.Length == texture.Width * texture.Height * 3) texture.SetPixelsRgbBottomUp(pixels);
    }

    public void SetPixels(byte[] bytes)
    {
        pixels = bytes;
        textureNeedsUpdate = true;
        UpdateTexture();
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        if (pixels != null) obj[A.PIXELS] = Compressor.CompressToString(pixels);
        // A picture that could not be read is written back as it was, never replaced by nothing.
        else if (!string.IsNullOrEmpty(archiveData?.pixels)) obj[A.PIXELS] = archiveData.pixels;
        obj[A.INT_PARAM_1] = R.Int(texWidth);
        obj[A.INT_PARAM_2] = R.Int(texHeight);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        texture?.Release();
    }
}

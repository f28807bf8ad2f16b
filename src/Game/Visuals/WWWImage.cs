using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;

namespace MapleLane.Game.Visuals;

/// <summary>
/// Downloads an image over HTTPS into a user-interface image, then calls back, whether the download worked or not.
/// Bodies over <see cref="maxBytes"/>, images wider or higher than <see cref="maxImageSize"/> pixels and downloads
/// longer than <see cref="timeout"/> seconds fail and leave the image unchanged.
/// </summary>
public sealed class WWWImage : Behaviour
{
    public string url = "";
    public ISpriteTarget? img;
    public Action<WWWImage>? action;
    public long maxBytes = 2 * 1024 * 1024;
    public int maxImageSize = 2048;
    public float timeout = HttpLimits.DefaultTimeoutSeconds;

    /// <summary>True while a download runs.</summary>
    public bool IsLoading { get; private set; }
    /// <summary>The last download put its image into <see cref="img"/>.</summary>
    public bool IsLoaded { get; private set; }

    public void Init(string url, ISpriteTarget? img, Action<WWWImage> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        this.url = url ?? "";
        this.img = img;
        this.action = action;
    }

    /// <summary>Starts one download; nothing happens (and no callback) when the address is empty or one is running.</summary>
    public void Load()
    {
        if (string.IsNullOrEmpty(url) || IsLoading) return;
        IsLoading = true;
        IsLoaded = false;
        StartTask(Download());
    }

    IEnumerator<Wait?> Download()
    {
        var services = Node.Context.Services;
        var request = services.Http.Get(url, new HttpLimits(maxBytes, timeout));
        yield return Wait.For(request);
        if (request.Succeeded && img != null && ToSprite(request.Bytes!, services.ImageDecoder) is { } sprite)
        {
            img.Sprite = sprite;
            img.SetNativeSize();
            IsLoaded = true;
        }
        request.Release();
        IsLoading = false;
        action?.Invoke(this);
    }

    Sprite? ToSprite(byte[] bytes, IImageDecoder decoder)
    {
        if (!ImageHeader.TryReadSize(bytes, out var w, out var h))
        {
            Log.Warning($"image {url}: not a PNG or JPEG image");
            return null;
        }
        if (w > maxImageSize || h > maxImageSize)
        {
            Log.Warning($"image {url}: {w.ToString(CultureInfo.InvariantCulture)}×{h.ToString(CultureInfo.InvariantCulture)} is larger than {maxImageSize.ToString(CultureInfo.InvariantCulture)} pixels");
            return null;
        }
        var texture = decoder.Decode(bytes, url);
        if (texture == null) return null;
        if (texture.Width > maxImageSize || texture.Height > maxImageSize)
        {
            Log.Warning($"image {url}: decoded larger than its header said, dropped");
            return null;
        }
        return new Sprite(url, texture, new RectI(0, 0, texture.Width, texture.Height), Vec2.Zero);
    }

    protected override void CopyFrom(Component source)
    {
        var s = (WWWImage)source;
        url = s.url;
        maxBytes = s.maxBytes;
        maxImageSize = s.maxImageSize;
        timeout = s.timeout;
    }
}

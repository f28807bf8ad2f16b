using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Tests.Visuals;

public class WWWImageTests
{
    sealed class Image : ISpriteTarget
    {
        public Sprite? Sprite { get; set; }
        public ColorF Color { get; set; } = ColorF.White;
        public int NativeSized;
        public void SetNativeSize() => NativeSized++;
    }

    sealed class Decoder : IImageDecoder
    {
        public int Calls;
        public Texture? Decode(byte[] data, string name)
        {
            Calls++;
            return ImageHeader.TryReadSize(data, out var w, out var h) ? new Texture(w, h, name: name) : null;
        }
    }

    sealed class Lines : ILogSink
    {
        public readonly List<string> All = new();
        public void Write(LogLevel level, string message) => All.Add(message);
    }

    static byte[] Png(int width, int height) =>
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52,
        (byte)(width >> 24), (byte)(width >> 16), (byte)(width >> 8), (byte)width,
        (byte)(height >> 24), (byte)(height >> 16), (byte)(height >> 8), (byte)height, 8, 6, 0, 0, 0,
    ];

    [Theory]
    [InlineData("https://cdn.test/icon.png", true, true, 1, null)]
    [InlineData("http://cdn.test/icon.png", false, true, 0, "http: refused 'http://cdn.test/icon.png': only https addresses are fetched")]
    [InlineData("https://cdn.test/missing.png", false, true, 0, "http: GET https://cdn.test/missing.png failed: HTTP 404")]
    [InlineData("https://cdn.test/huge.png", false, true, 0, "image https://cdn.test/huge.png: 4096×16 is larger than 2048 pixels")]
    [InlineData("https://cdn.test/page.png", false, true, 0, "image https://cdn.test/page.png: not a PNG or JPEG image")]
    [InlineData("https://cdn.test/big.png", false, true, 0, "http: GET https://cdn.test/big.png failed: larger than 2097152 bytes")]
    [InlineData("https://cdn.test/icon.png", false, false, 0, "image https://cdn.test/icon.png: no image decoder on this host")]
    public void EveryDownloadCallsBackOnceAndOnlyASafeImageIsShown(string url, bool loaded, bool hostDecodes, int decodes, string? line)
    {
        var options = HeadlessHost.TestOptions();
        var log = new Lines();
        options.LogSinks.Add(log);
        using var host = HeadlessHost.Start(options);
        var http = (FakeHttp)host.Engine.Services.Http;
        http.Answer("https://cdn.test/icon.png", Png(64, 32));
        http.Answer("https://cdn.test/huge.png", Png(4096, 16));
        http.Answer("https://cdn.test/page.png", "<html></html>");
        http.Answer("https://cdn.test/big.png", new byte[3 * 1024 * 1024]);
        var decoder = new Decoder();
        if (hostDecodes) host.Engine.Services.ImageDecoder = decoder;

        var image = new Image();
        var before = image.Sprite;
        var www = new SceneNode("Icon").Add<WWWImage>();
        var calls = new List<WWWImage>();
        www.Init(url, image, calls.Add);
        www.Load();
        host.Frames(3);

        Assert.Equal([www], calls);
        Assert.Equal((loaded, decodes), (www.IsLoaded, decoder.Calls));
        if (line != null) Assert.Contains(line, log.All);
        if (!loaded)
        {
            Assert.Same(before, image.Sprite);
            Assert.Equal(0, image.NativeSized);
            return;
        }
        var sprite = image.Sprite!;
        Assert.Equal((new RectI(0, 0, 64, 32), Vec2.Zero, 1), (sprite.Rect, sprite.Pivot, image.NativeSized));
    }

    [Fact]
    public void AnEmptyAddressNeitherDownloadsNorCallsBack()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var www = new SceneNode("Icon").Add<WWWImage>();
        var calls = 0;
        www.Init("", new Image(), _ => calls++);
        www.Load();
        host.Frames(3);
        Assert.Equal(0, calls);
        Assert.Empty(((FakeHttp)host.Engine.Services.Http).Requested);
    }
}

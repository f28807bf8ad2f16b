/*
 * Holds the real HTTP service and its fake to the same refusal of addresses that are not https,
 * and checks the reading of image sizes from file headers. A request is handed back unfinished and
 * gets its result in a later frame, so the tests call Get, step the host and then look at the
 * request. The size cap, status codes and timeouts are tried on the fake.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;

namespace MapleLane.Engine.Tests;

public class HttpTests
{
    sealed class Lines : ILogSink
    {
        public readonly List<string> All = new();
        /// <summary>
        /// The lock keeps the list whole if lines are written from more than one thread.
        /// </summary>
        public void Write(LogLevel level, string message) { lock (All) All.Add(message); }
    }

    [Theory]
    [InlineData("http://example.test/a.png")]
    [InlineData("ftp://example.test/a.png")]
    [InlineData("/promo/a.png")]
    [InlineData("")]
    public void OnlyHttpsIsFetchedByTheRealServiceAndTheFake(string url)
    {
        // A fresh host and log for each service, so that the refusal line found below was written
        // for that one.
        foreach (var http in new IHttp[] { new DesktopHttp(), new FakeHttp() })
        {
            var options = HeadlessHost.TestOptions();
            var log = new Lines();
            options.LogSinks.Add(log);
            using var host = HeadlessHost.Start(options);
            var request = http.Get(url);
            Assert.False(request.IsDone); // results come on the main thread, in a later frame
            host.Frame();
            Assert.True(request.IsDone);
            Assert.False(request.Succeeded);
            Assert.Null(request.Bytes);
            Assert.Contains($"http: refused '{url}': only https addresses are fetched", log.All);
        }
    }

    [Theory]
    [InlineData("https://cdn.test/ok.txt", true, 200, null)]
    [InlineData("https://cdn.test/big.txt", false, 200, "larger than 4 bytes")]
    [InlineData("https://cdn.test/gone.txt", false, 500, "HTTP 500")]
    [InlineData("https://cdn.test/slow.txt", false, 0, "timed out")]
    [InlineData("https://cdn.test/unknown.txt", false, 404, "HTTP 404")]
    public void TheFakeAppliesTheSizeCapAndReportsFailuresOnce(string url, bool ok, int status, string? error)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var fake = (FakeHttp)host.Engine.Services.Http;
        fake.Answer("https://cdn.test/ok.txt", "abcd");
        fake.Answer("https://cdn.test/big.txt", "abcde");
        fake.Answer("https://cdn.test/gone.txt", "x", status: 500);
        fake.TimeOut("https://cdn.test/slow.txt");
        // The cap is inclusive: the 4 bytes of abcd pass, the 5 of abcde fail although their
        // status is 200. An address without a prepared answer gives 404.
        var request = fake.Get(url, new HttpLimits(MaxBytes: 4));
        var calls = 0;
        request.OnDone(_ => calls++);
        host.Frames(2);
        // Two frames have run, so a callback repeated in the second would show here.
        Assert.Equal(1, calls);
        Assert.Equal((ok, status, error), (request.Succeeded, request.StatusCode, request.Error));
        Assert.Equal(ok ? "abcd" : null, request.Text);
        request.OnDone(_ => calls++); // already done: called at once
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ImageSizesAreReadFromPngAndJpegHeaders()
    {
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 1, 0, 0, 0, 0, 64, 8, 6, 0, 0, 0];
        // PNG stores big-endian numbers, width first: 0, 0, 1, 0 is 256.
        Assert.True(ImageHeader.TryReadSize(png, out var w, out var h));
        Assert.Equal((256, 64), (w, h));
        // SOI, an APP0 segment of 4 bytes, then a baseline frame header: precision 8, height 30, width 40
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 1, 2, 0xFF, 0xC0, 0, 11, 8, 0, 30, 0, 40, 1, 1, 0x11, 0];
        Assert.True(ImageHeader.TryReadSize(jpeg, out w, out h));
        Assert.Equal((40, 30), (w, h));
        Assert.False(ImageHeader.TryReadSize("GIF89a\0\0\0\0"u8, out _, out _));
        // Twenty bytes end right before the height.
        Assert.False(ImageHeader.TryReadSize(png.AsSpan(0, 20), out _, out _));
        // The scan starts before a frame header has given a size.
        Assert.False(ImageHeader.TryReadSize([0xFF, 0xD8, 0xFF, 0xDA, 0, 2], out _, out _));
    }
}

using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using MapleLane.Bench.Reference;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Platform;

namespace MapleLane.Bench;

/// <summary>
/// Decoding the largest atlas of the content pack (2048 x 2048): Skia's decoder into native memory, as the game does
/// now, against the reader of our own the game used before.
/// </summary>
[MemoryDiagnoser]
public class PngDecodeBenchmarks
{
    byte[] png = [];

    [GlobalSetup]
    public void Setup()
    {
        var bundle = Path.Combine(GamePaths.DefaultAssetFolder(), "prefabs/ui/mapview");
        using var zip = ZipFile.OpenRead(bundle);
        var entry = zip.GetEntry("atlas1.png") ?? throw new InvalidOperationException("no atlas in " + bundle);
        using var s = entry.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        png = ms.ToArray();
    }

    [Benchmark(Baseline = true, Description = "Own PNG reader, managed array")]
    public int Own() => OwnPngDecoder.Decode(png, "atlas", out _)!.Width;

    [Benchmark(Description = "Skia PNG decoder, native pixels")]
    public int Skia()
    {
        var t = PngCodec.Decode(png, "atlas", out _)!;
        t.PixelsUploaded();
        return t.Width;
    }
}

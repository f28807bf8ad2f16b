using System.Buffers.Binary;
using System.IO.Compression;
using MapleLane.Engine.Rendering;
using SkiaSharp;

namespace MapleLane.Engine.Assets;

/// <summary>
/// Reads PNG images (every colour type and depth, through Skia's decoder) as straight-alpha RGBA rows from the top into
/// native memory, and writes RGBA PNGs with a deterministic encoder of our own (the content build relies on the same
/// pixels always giving the same bytes).
/// </summary>
public static class PngCodec
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    public const int MaxSide = 8192;

    /// <summary>
    /// Set by tests to make decoding throw as an image library that cannot be loaded does (for the images of the
    /// calling flow only): given the image's name, the exception to throw, or null.
    /// </summary>
    internal static readonly AsyncLocal<Func<string, Exception?>?> Fault = new();

    /// <summary>Decodes a PNG; null with a reason when the data is not a readable PNG (damaged, truncated, too large).</summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, string name, out string? error)
    {
        error = null;
        if (Fault.Value?.Invoke(name) is { } fault) throw fault;
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) { error = "not a PNG file"; return null; }
        if (!WholeFile(data, out error)) return null;
        using var bytes = SKData.CreateCopy(data);
        using var stream = new SKMemoryStream(bytes);
        using var codec = SKCodec.Create(stream, out var result);
        if (codec == null) { error = "the PNG cannot be read: " + Describe(result); return null; }
        if (codec.EncodedFormat != SKEncodedImageFormat.Png) { error = "not a PNG file"; return null; }
        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) { error = $"unsupported size {width}x{height}"; return null; }
        // Straight alpha and no colour space: the file's bytes as they are, as the game's shaders expect them.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new NativePixels((long)width * height * 4);
        try
        {
            result = codec.GetPixels(info, pixels.Pointer);
            if (result != SKCodecResult.Success) { error = "the image data cannot be read: " + Describe(result); pixels.Dispose(); return null; }
            return new Texture(width, height, pixels, name);
        }
        catch
        {
            pixels.Dispose();
            throw;
        }
    }

    /// <summary>Every chunk lies inside the data and the file ends with its IEND chunk (a cut file is refused whole).</summary>
    static bool WholeFile(ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        var pos = 8;
        while (pos + 12 <= data.Length)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (length < 0 || pos + 12L + length > data.Length) { error = $"chunk at byte {pos} runs past the end"; return false; }
            if (data.Slice(pos + 4, 4).SequenceEqual("IEND"u8)) return true;
            pos += 12 + length;
        }
        error = "no IEND chunk (truncated file)";
        return false;
    }

    static string Describe(SKCodecResult r) => r switch
    {
        SKCodecResult.IncompleteInput => "the file ends early (truncated)",
        SKCodecResult.ErrorInInput => "the file is damaged",
        SKCodecResult.InvalidInput => "the file is not a valid image",
        _ => r.ToString(),
    };

    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>Encodes RGBA rows from the top as an RGBA PNG; the same pixels always give the same bytes.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaTopDown)
    {
        if (rgbaTopDown.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        var stride = width * 4;
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var cur = rgbaTopDown.Slice(y * stride, stride);
            var prev = y > 0 ? rgbaTopDown.Slice((y - 1) * stride, stride) : default;
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f <= 4; f++)
            {
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    int a = i >= 4 ? cur[i - 4] : 0;
                    int b = y > 0 ? prev[i] : 0;
                    int c = y > 0 && i >= 4 ? prev[i - 4] : 0;
                    int p = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    var v = (byte)(cur[i] - p);
                    candidate[i] = v;
                    score += v < 128 ? v : 256 - v;
                }
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    candidate.CopyTo(best, 0);
                }
            }
            filtered[y * (stride + 1)] = bestFilter;
            best.CopyTo(filtered, y * (stride + 1) + 1);
        }

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(filtered);

        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // RGBA
        header[10] = header[11] = header[12] = 0;
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(png, "IEND"u8, default);
        return png.ToArray();
    }

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        s.Write(type);
        s.Write(body);
        var crc = Crc32(type, body);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    static uint[]? crcTable;

    static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        var table = crcTable ??= MakeTable();
        var c = 0xFFFFFFFFu;
        foreach (var b in type) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in body) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

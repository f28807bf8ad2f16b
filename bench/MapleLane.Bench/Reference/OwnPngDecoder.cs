/*
 * Walks the PNG chunk by chunk, checks the header and gathers the compressed image data, then
 * turns it into an RGBA texture. Decode validates and collects; Expand inflates the data into a
 * pooled buffer, has Unfilter undo the row filters in place, and widens each pixel to four bytes.
 * That order matters, because pixel bytes mean nothing until their row and the one above are
 * unfiltered. Problems the code detects come back as null plus an error text, not as an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using MapleLane.Engine.Rendering;

namespace MapleLane.Bench.Reference;

/// <summary>The PNG reader the game used before it decoded with Skia, kept to compare the two.</summary>
public static class OwnPngDecoder
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    const int MaxSide = 8192;

    /// <summary>Decodes a PNG; null with a reason when the data is not a PNG this reader handles.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, string name, out string? error)
    {
        error = null;
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) { error = "not a PNG file"; return null; }
        // Colour type 0 is a valid value, so -1 marks that no IHDR has been seen; the check after
        // the loop relies on it.
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        // Image data may be split over several IDAT chunks that form one compressed stream, so
        // their bodies are joined here before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        // A chunk is 12 bytes plus its body: length, type and checksum, four bytes each. An IHDR
        // of 13 bytes at position 8 therefore puts the next chunk at 8 + 12 + 13 = 33.
        while (pos + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // The sum is done in long (12L) so that a huge length cannot wrap round to a small
            // number and pass; lengths above int.MaxValue read as negative and are refused first.
            if (length < 0 || pos + 12L + length > data.Length) { error = $"chunk at byte {pos} runs past the end"; return null; }
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) { error = "short IHDR"; return null; }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colorType = body[9];
                int interlace = body[12];
                // The side limit also keeps the later int arithmetic in range: at 8192x8192 with
                // four channels the raw size is 32769 * 8192 = 268,443,648 bytes.
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) { error = $"unsupported size {width}x{height}"; return null; }
                if (depth != 8) { error = $"bit depth {depth} is not supported"; return null; }
                if (interlace != 0) { error = "interlaced images are not supported"; return null; }
                if (colorType is not (0 or 2 or 3 or 4 or 6)) { error = $"colour type {colorType} is not supported"; return null; }
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { sawEnd = true; break; }
            pos += 12 + length;
        }
        if (colorType < 0) { error = "no IHDR chunk"; return null; }
        if (!sawEnd) { error = "no IEND chunk (truncated file)"; return null; }
        if (colorType == 3 && palette == null) { error = "palette image without PLTE"; return null; }

        // Samples are one byte each, since other depths were refused, so channels is also the
        // bytes per pixel. A palette image stores one index per pixel.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Each row has one filter byte ahead of its pixels. A 2x2 RGB image has a stride of 6 and
        // needs 7 * 2 = 14 bytes.
        var rawLength = (stride + 1) * height;
        // The rented array can be longer than asked for and hold old bytes, so rawLength travels
        // with it and marks the part that counts.
        var raw = System.Buffers.ArrayPool<byte>.Shared.Rent(rawLength);
        try
        {
            return Expand(idat, raw, rawLength, width, height, colorType, channels, palette, paletteAlpha, name, out error);
        }
        finally
        {
            // Returning the buffer is fine once Expand is done, because the texture gets its own
            // rgba array and never refers to raw.
            System.Buffers.ArrayPool<byte>.Shared.Return(raw);
        }
    }

    static Texture? Expand(MemoryStream idat, byte[] raw, int rawLength, int width, int height, int colorType, int channels,
        byte[]? palette, byte[]? paletteAlpha, string name, out string? error)
    {
        error = null;
        var stride = width * channels;
        try
        {
            // Writing left the position at the end; without the rewind the decompressor would find
            // nothing to read.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var read = 0;
            while (read < rawLength)
            {
                // A single Read may deliver fewer bytes than asked, so the loop goes on until the
                // buffer is full or the stream ends.
                var n = z.Read(raw, read, rawLength - read);
                if (n == 0) break;
                read += n;
            }
            if (read < rawLength) { error = "image data ends early"; return null; }
        }
        catch (InvalidDataException e) { error = "image data is damaged: " + e.Message; return null; }

        if (!Unfilter(raw, stride, height, channels, out error)) return null;

        var rgba = new byte[width * height * 4];
        if (colorType == 6)
        {
            // Here the stride equals width * 4, the output row size, so whole rows are copied,
            // skipping the filter byte.
            for (var y = 0; y < height; y++)
                Buffer.BlockCopy(raw, y * (stride + 1) + 1, rgba, y * stride, stride);
            return new Texture(width, height, rgba, name);
        }
        for (var y = 0; y < height; y++)
        {
            var src = y * (stride + 1) + 1;
            var dst = y * width * 4;
            for (var x = 0; x < width; x++, dst += 4)
            {
                switch (colorType)
                {
                    case 0:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src + x]; rgba[dst + 3] = 255; break;
                    case 4:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src + x * 2]; rgba[dst + 3] = raw[src + x * 2 + 1]; break;
                    case 2:
                        rgba[dst] = raw[src + x * 3]; rgba[dst + 1] = raw[src + x * 3 + 1]; rgba[dst + 2] = raw[src + x * 3 + 2]; rgba[dst + 3] = 255; break;
                    case 3:
                        var i = raw[src + x];
                        // The palette holds three bytes per entry, so the last byte needed is i *
                        // 3 + 2. With 6 bytes, index 1 passes (5) and index 2 fails (8).
                        if (i * 3 + 2 >= palette!.Length) { error = $"palette index {i} out of range"; return null; }
                        rgba[dst] = palette[i * 3]; rgba[dst + 1] = palette[i * 3 + 1]; rgba[dst + 2] = palette[i * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        rgba[dst + 3] = paletteAlpha != null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                        break;
                    default:
                        Buffer.BlockCopy(raw, src + x * 4, rgba, dst, 4); break;
                }
            }
        }
        return new Texture(width, height, rgba, name);
    }

    /// <summary>
    /// Restores the rows in place from top to bottom, since each may build on the finished row
    /// above. Additions wrap at 256, as the format requires: 200 + 100 gives 44. Bytes left of the
    /// first pixel or above the first row count as zero.
    /// </summary>
    static bool Unfilter(byte[] raw, int stride, int height, int bpp, out string? error)
    {
        error = null;
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            var filter = raw[row];
            var cur = raw.AsSpan(row + 1, stride);
            // The previous row's pixels start at (y - 1) * (stride + 1) + 1, which is row -
            // stride. The span is empty for the first row, hence the y > 0 tests before it is
            // read.
            var prev = y > 0 ? raw.AsSpan(row - stride, stride) : default;
            switch (filter)
            {
                case 0: break;
                case 1:
                    // Starts at bpp because the first pixel has no left neighbour and stands as
                    // stored.
                    for (var i = bpp; i < stride; i++) cur[i] += cur[i - bpp];
                    break;
                case 2:
                    if (y > 0) for (var i = 0; i < stride; i++) cur[i] += prev[i];
                    break;
                case 3:
                    for (var i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? cur[i - bpp] : 0;
                        int b = y > 0 ? prev[i] : 0;
                        // The sum is taken in int, so 255 + 255 halves to 255 instead of losing
                        // its top bit.
                        cur[i] += (byte)((a + b) >> 1);
                    }
                    break;
                case 4:
                    for (var i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? cur[i - bpp] : 0;
                        int b = y > 0 ? prev[i] : 0;
                        int c = y > 0 && i >= bpp ? prev[i - bpp] : 0;
                        cur[i] += (byte)Paeth(a, b, c);
                    }
                    break;
                default:
                    error = $"unknown row filter {filter} in row {y}";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) is nearest to a + b - c. Ties go
    /// to a, then b, and that order must stay or the decoded bytes change. For 10, 20, 15 the
    /// estimate is 15, so c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }
}

using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace MapleLane.Game.Data;

/// <summary>Gzip for the save file and for the pictures objects keep in their records.</summary>
public static class Compressor
{
    const int ChunkSize = 1024;
    /// <summary>Most a save (or a picture kept in a record) may inflate to; beyond it the data counts as damaged.</summary>
    public const long MaxSaveBytes = 64L * 1024 * 1024;
    /// <summary>Most a configuration table may take.</summary>
    public const long MaxTableBytes = 16L * 1024 * 1024;

    /// <summary>UTF-8 without a byte-order mark; invalid bytes are an error, never replaced.</summary>
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Compress(string val) => Compress(Utf8.GetBytes(val));

    /// <summary>A complete gzip stream of no content: the library writes nothing at all for empty input.</summary>
    static readonly byte[] EmptyStream = [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 0xff, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    public static byte[] Compress(byte[] bytes)
    {
        if (bytes.Length == 0) return (byte[])EmptyStream.Clone();
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionMode.Compress, leaveOpen: true))
            gzip.Write(bytes, 0, bytes.Length);
        return output.ToArray();
    }

    public static string CompressToString(byte[] bytes) => Convert.ToBase64String(Compress(bytes));

    /// <summary>
    /// Decompresses one gzip stream; damaged or truncated data throws <see cref="InvalidDataException"/>. The library's
    /// reader returns what it got from a cut-off stream without complaint, so the trailer (CRC-32 and length of the
    /// content) is checked here.
    /// </summary>
    public static byte[] Uncompress(byte[] bytes) => Uncompress(bytes, MaxSaveBytes);

    /// <summary>As <see cref="Uncompress(byte[])"/>; content larger than <paramref name="maxBytes"/> is damaged data too.</summary>
    public static byte[] Uncompress(byte[] bytes, long maxBytes)
    {
        var content = Inflate(bytes, maxBytes);
        if (bytes.Length < 18
            || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)) != (uint)content.Length
            || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 8)) != Crc32(content))
            throw new InvalidDataException("the gzip stream is truncated or damaged");
        return content;
    }

    static byte[] Inflate(byte[] bytes, long maxBytes)
    {
        using var input = new MemoryStream(bytes, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var chunk = new byte[ChunkSize];
        int read;
        while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (output.Length + read > maxBytes)
                throw new InvalidDataException($"the gzip stream inflates to more than {maxBytes} bytes");
            output.Write(chunk, 0, read);
        }
        return output.ToArray();
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    static uint Crc32(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>Decompresses and decodes UTF-8; text that is not valid UTF-8 throws <see cref="DecoderFallbackException"/>.</summary>
    public static string UnCompress(byte[] bytes) => Utf8.GetString(Uncompress(bytes));

    public static byte[] UncompressToBytes(string val) => Uncompress(Convert.FromBase64String(val));

    /// <summary>
    /// Decodes Base64 text of a gzip stream whose content is at most <paramref name="maxBytes"/> long. False for text
    /// that is not Base64, a damaged or truncated stream, or content longer than the limit (inflation stops there,
    /// so a small stream cannot blow up into a huge buffer).
    /// </summary>
    public static bool TryUncompressToBytes(string? val, int maxBytes, out byte[]? bytes)
    {
        bytes = null;
        if (string.IsNullOrEmpty(val) || maxBytes < 0) return false;
        try
        {
            var packed = Convert.FromBase64String(val);
            using var input = new MemoryStream(packed, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[ChunkSize];
            int read;
            while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + read > maxBytes) return false;
                output.Write(chunk, 0, read);
            }
            var content = output.ToArray();
            if (packed.Length < 18
                || BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(packed.Length - 4)) != (uint)content.Length
                || BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(packed.Length - 8)) != Crc32(content))
                return false;
            bytes = content;
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            return false;
        }
    }
}

/*
 * Reads and writes the primitive values, strings and counted sequences that make up a binary
 * table, moving the stream's position forward with each call. Nothing in the data marks types or
 * fields, so a reader must make its calls in the order and with the types used when writing.
 * Multi-byte readers go through Fill, which demands the full width, and sequences start with
 * ReadCount, which sizes the allocation before any item is read. Length checks use the stream's
 * Length and Position, so strings and sequences need a seekable stream. No state is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace MapleLane.Game.Data;

/// <summary>
/// Big-endian readers and writers of the configuration tables. Each call uses its own buffer, and every length and
/// count is checked against the bytes left: a bad one throws <see cref="TableFormatException"/> with its offset.
/// </summary>
public static class ParseUtil
{
    /// <summary>
    /// Counts encoded UTF-8 bytes, not characters, and is enforced on both reading and writing. It
    /// also bounds the stack buffer in ReadString, so raising it raises stack use.
    /// </summary>
    public const int MAX_STRING_BYTES = 2048;

    /// <summary>
    /// Unlike a throwing decoder, this one turns invalid bytes into U+FFFD, so a string with bad
    /// bytes still loads but does not write back as the same bytes.
    /// </summary>
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // ---- readers ----

    /// <summary>One byte; past the end of the stream 255.</summary>
    public static byte ReadByte(Stream ms)
    {
        var b = ms.ReadByte();
        if (b < 0)
        {
            // 255 can also be a real byte, so the flag on a TableStream is what tells the two
            // cases apart; other streams give no sign of the end.
            if (ms is TableStream t) t.ReadPastEnd = true;
            return 255;
        }
        return (byte)b;
    }

    /// <summary>True only for a byte of exactly 1.</summary>
    public static bool ReadBool(Stream ms) => ReadByte(ms) == 1;

    /// <summary>
    /// Bytes 01 02 give 258; the range is 0 to 65535.
    /// </summary>
    public static uint ReadUInt16(Stream ms)
    {
        Span<byte> b = stackalloc byte[2];
        Fill(ms, b, "a 16-bit value");
        return BinaryPrimitives.ReadUInt16BigEndian(b);
    }

    /// <summary>
    /// Sign-extended to int: bytes FF FE give -2, where ReadUInt16 would give 65534.
    /// </summary>
    public static int ReadInt16(Stream ms)
    {
        Span<byte> b = stackalloc byte[2];
        Fill(ms, b, "a 16-bit value");
        return BinaryPrimitives.ReadInt16BigEndian(b);
    }

    public static int ReadInt32(Stream ms)
    {
        Span<byte> b = stackalloc byte[4];
        Fill(ms, b, "a 32-bit value");
        return BinaryPrimitives.ReadInt32BigEndian(b);
    }

    public static long ReadLong(Stream ms)
    {
        Span<byte> b = stackalloc byte[8];
        Fill(ms, b, "a 64-bit value");
        return BinaryPrimitives.ReadInt64BigEndian(b);
    }

    public static float ReadFloat32(Stream ms)
    {
        Span<byte> b = stackalloc byte[4];
        Fill(ms, b, "a 32-bit float");
        return BinaryPrimitives.ReadSingleBigEndian(b);
    }

    /// <summary>A signed 16-bit byte count (0 to 2048), then that many bytes of UTF-8.</summary>
    public static string ReadString(Stream ms)
    {
        // Taken before the length is read, so an error about the length points at the length field
        // and not at the text after it.
        var at = ms.Position;
        var n = ReadInt16(ms);
        if (n == 0) return "";
        // Both checks must come before the stackalloc, which would otherwise take its size from
        // unchecked data.
        if (n < 0 || n > MAX_STRING_BYTES) throw new TableFormatException($"string length {n} is outside 0..{MAX_STRING_BYTES}", at);
        if (n > Remaining(ms)) throw new TableFormatException($"string of {n} bytes runs past the end", at);
        Span<byte> b = stackalloc byte[n];
        Fill(ms, b, "a string");
        return Utf8.GetString(b);
    }

    /// <summary>
    /// A count of 0 gives null, not an empty array, so callers must handle null.
    /// </summary>
    public static byte[]? ReadByteArray(Stream ms)
    {
        var n = ReadCount(ms, 1);
        if (n == 0) return null;
        var a = new byte[n];
        Fill(ms, a, "a byte array");
        return a;
    }

    public static int[]? ReadInt32Array(Stream ms) => ReadArray(ms, 4, ReadInt32);

    public static float[]? ReadFloat32Array(Stream ms) => ReadArray(ms, 4, ReadFloat32);

    /// <summary>
    /// The minimum is 2 bytes per item because an empty string is still stored as its 16-bit
    /// length.
    /// </summary>
    public static string[]? ReadStringArray(Stream ms) => ReadArray(ms, 2, ReadString);

    public static List<int> ReadInt32List(Stream ms) => ReadList(ms, 4, ReadInt32);

    public static List<string> ReadStringList(Stream ms) => ReadList(ms, 2, ReadString);

    /// <summary>A counted run of items of at least <paramref name="minItemBytes"/> each; a count of 0 reads as null.</summary>
    static T[]? ReadArray<T>(Stream ms, int minItemBytes, Func<Stream, T> read)
    {
        var n = ReadCount(ms, minItemBytes);
        if (n == 0) return null;
        var a = new T[n];
        for (var i = 0; i < n; i++) a[i] = read(ms);
        return a;
    }

    /// <summary>A counted run of items of at least <paramref name="minItemBytes"/> each, as a list (empty for a count of 0).</summary>
    static List<T> ReadList<T>(Stream ms, int minItemBytes, Func<Stream, T> read)
    {
        var n = ReadCount(ms, minItemBytes);
        var l = new List<T>(n);
        for (var i = 0; i < n; i++) l.Add(read(ms));
        return l;
    }

    /// <summary>An unsigned 16-bit item count, refused when even the smallest items would not fit in the bytes left.</summary>
    static int ReadCount(Stream ms, int minItemBytes)
    {
        var at = ms.Position;
        var n = (int)ReadUInt16(ms);
        // Three 4-byte items need 12 bytes; with 11 left the count is refused before anything is
        // allocated for it.
        if ((long)n * minItemBytes > Remaining(ms)) throw new TableFormatException($"count {n} needs more bytes than are left", at);
        return n;
    }

    static long Remaining(Stream ms) => ms.Length - ms.Position;

    static void Fill(Stream ms, Span<byte> into, string what)
    {
        var at = ms.Position;
        var got = 0;
        while (got < into.Length)
        {
            // Read may return fewer bytes than asked for, so the loop continues until the span is
            // full; only a return of 0 means the stream has ended.
            var n = ms.Read(into[got..]);
            if (n == 0) throw new TableFormatException($"the table ends inside {what}", at);
            got += n;
        }
    }

    // ---- writers ----

    public static void WriteByte(Stream ms, byte b) => ms.WriteByte(b);

    public static void WriteBool(Stream ms, bool i) => ms.WriteByte(i ? (byte)1 : (byte)0);

    /// <summary>
    /// Keeps the low 16 bits: -1 is written as 65535 and 65536 as 0, without an error.
    /// </summary>
    public static void WriteUInt16(Stream ms, int val) => WriteUInt16(ms, unchecked((uint)val));

    public static void WriteUInt16(Stream ms, uint val)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, unchecked((ushort)val));
        ms.Write(b);
    }

    /// <summary>
    /// Values outside -32768 to 32767 wrap: 40000 is stored as -25536.
    /// </summary>
    public static void WriteInt16(Stream ms, int val)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16BigEndian(b, unchecked((short)val));
        ms.Write(b);
    }

    public static void WriteInt32(Stream ms, int val)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, val);
        ms.Write(b);
    }

    public static void WriteLong(Stream ms, long i)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteInt64BigEndian(b, i);
        ms.Write(b);
    }

    public static void WriteFloat32(Stream ms, float i)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleBigEndian(b, i);
        ms.Write(b);
    }

    /// <summary>Null or empty writes the count 0. A string of more than 2048 bytes is a programming error.</summary>
    public static void WriteString(Stream ms, string? s)
    {
        if (string.IsNullOrEmpty(s)) { WriteInt16(ms, 0); return; }
        var bytes = Utf8.GetBytes(s);
        // Checked before the length is written, so a refused string leaves the stream untouched.
        // The limit also keeps the length within a signed 16-bit value.
        if (bytes.Length > MAX_STRING_BYTES) throw new ArgumentException($"string of {bytes.Length} bytes is longer than {MAX_STRING_BYTES}", nameof(s));
        WriteInt16(ms, bytes.Length);
        ms.Write(bytes);
    }

    public static void WriteArray(Stream ms, byte[]? array)
    {
        WriteCount(ms, array?.Length ?? 0);
        if (array != null) ms.Write(array);
    }

    public static void WriteArray(Stream ms, int[]? array)
    {
        WriteCount(ms, array?.Length ?? 0);
        if (array != null) foreach (var v in array) WriteInt32(ms, v);
    }

    public static void WriteArray(Stream ms, float[]? array)
    {
        WriteCount(ms, array?.Length ?? 0);
        if (array != null) foreach (var v in array) WriteFloat32(ms, v);
    }

    /// <summary>
    /// A null element is written as an empty string and reads back as "". A null or empty array
    /// reads back as null.
    /// </summary>
    public static void WriteArray(Stream ms, string[]? array)
    {
        WriteCount(ms, array?.Length ?? 0);
        if (array != null) foreach (var v in array) WriteString(ms, v);
    }

    public static void WriteList(Stream ms, List<int>? list)
    {
        WriteCount(ms, list?.Count ?? 0);
        if (list != null) foreach (var v in list) WriteInt32(ms, v);
    }

    public static void WriteList(Stream ms, List<string>? list)
    {
        WriteCount(ms, list?.Count ?? 0);
        if (list != null) foreach (var v in list) WriteString(ms, v);
    }

    static void WriteCount(Stream ms, int n)
    {
        // Without this check WriteUInt16 would wrap the count, 65537 becoming 1, and the reader
        // would take the remaining items for the next fields.
        if (n > ushort.MaxValue) throw new ArgumentException($"{n} items do not fit a 16-bit count");
        WriteUInt16(ms, n);
    }

    // ---- byte order helpers ----

    public static void Byte2Reverse(byte[] b) => Array.Reverse(b, 0, 2);
    /// <summary>
    /// Swaps the first four bytes in place, 01 02 03 04 becoming 04 03 02 01, and leaves later
    /// bytes alone; a shorter array makes Array.Reverse throw.
    /// </summary>
    public static void Byte4Reverse(byte[] b) => Array.Reverse(b, 0, 4);
    public static void Byte8Reverse(byte[] b) => Array.Reverse(b, 0, 8);
}

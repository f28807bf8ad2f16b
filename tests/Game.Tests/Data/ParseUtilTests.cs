/*
 * Pins the binary format behind ParseUtil from three sides: byte vectors written by hand, one long
 * write-then-read pass, and malformed input. The hand-written vectors are needed because a round
 * trip alone would still pass if readers and writers changed byte order together. Written captures
 * what a writer emits and Bytes feeds a reader, so these cases need no files.
 */
using MapleLane.Game.Data;

namespace MapleLane.Game.Tests.Data;

public class ParseUtilTests
{
    static byte[] Written(Action<Stream> write)
    {
        using var ms = new MemoryStream();
        write(ms);
        return ms.ToArray();
    }

    static MemoryStream Bytes(params byte[] b) => new(b);

    [Fact]
    public void Hand_written_vectors_are_big_endian()
    {
        Assert.Equal(new byte[] { 0, 0, 0, 1 }, Written(ms => ParseUtil.WriteInt32(ms, 1)));
        Assert.Equal(new byte[] { 0x3F, 0x80, 0, 0 }, Written(ms => ParseUtil.WriteFloat32(ms, 1f)));
        Assert.Equal(new byte[] { 0xFF, 0xFE }, Written(ms => ParseUtil.WriteInt16(ms, -2)));
        // Only the low 16 bits are stored: 0x7FFF1234 becomes 12 34, and the upper half is dropped
        // without an exception.
        Assert.Equal(new byte[] { 0x12, 0x34 }, Written(ms => ParseUtil.WriteUInt16(ms, 0x7FFF1234)));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 0, 1, 0 }, Written(ms => ParseUtil.WriteLong(ms, 256)));
        // A string is a two-byte length followed by its bytes, with no terminator.
        Assert.Equal(new byte[] { 0, 3, (byte)'c', (byte)'u', (byte)'p' }, Written(ms => ParseUtil.WriteString(ms, "cup")));
        Assert.Equal(1, ParseUtil.ReadInt32(Bytes(0, 0, 0, 1)));
        Assert.Equal(1f, ParseUtil.ReadFloat32(Bytes(0x3F, 0x80, 0, 0)));
        // The same two bytes give 65535 here and -1 in the signed reader below.
        Assert.Equal(65535u, ParseUtil.ReadUInt16(Bytes(0xFF, 0xFF)));
        Assert.Equal(-1, ParseUtil.ReadInt16(Bytes(0xFF, 0xFF)));
    }

    [Fact]
    public void Every_writer_reads_back_with_its_reader()
    {
        // All values share one stream, so the reads below must keep the order of the writes. A
        // reader that takes a byte too many or too few shifts everything after it.
        using var ms = new MemoryStream();
        ParseUtil.WriteByte(ms, 200);
        ParseUtil.WriteBool(ms, true);
        ParseUtil.WriteUInt16(ms, 65000);
        ParseUtil.WriteInt16(ms, -32768);
        ParseUtil.WriteInt32(ms, int.MinValue);
        ParseUtil.WriteLong(ms, long.MaxValue);
        ParseUtil.WriteFloat32(ms, -0.375f);
        ParseUtil.WriteString(ms, "Ağaç 小猫 고양이");
        ParseUtil.WriteArray(ms, new byte[] { 1, 2 });
        ParseUtil.WriteArray(ms, new[] { -1, 7 });
        ParseUtil.WriteArray(ms, new[] { 1.5f });
        ParseUtil.WriteArray(ms, new[] { "a", "" });
        ParseUtil.WriteList(ms, new List<int> { 9 });
        ParseUtil.WriteList(ms, new List<string> { "x", "yz" });
        ms.Position = 0;
        Assert.Equal(200, ParseUtil.ReadByte(ms));
        Assert.True(ParseUtil.ReadBool(ms));
        Assert.Equal(65000u, ParseUtil.ReadUInt16(ms));
        Assert.Equal(-32768, ParseUtil.ReadInt16(ms));
        Assert.Equal(int.MinValue, ParseUtil.ReadInt32(ms));
        Assert.Equal(long.MaxValue, ParseUtil.ReadLong(ms));
        Assert.Equal(-0.375f, ParseUtil.ReadFloat32(ms));
        Assert.Equal("Ağaç 小猫 고양이", ParseUtil.ReadString(ms));
        Assert.Equal(new byte[] { 1, 2 }, ParseUtil.ReadByteArray(ms));
        Assert.Equal(new[] { -1, 7 }, ParseUtil.ReadInt32Array(ms));
        Assert.Equal(new[] { 1.5f }, ParseUtil.ReadFloat32Array(ms));
        Assert.Equal(new[] { "a", "" }, ParseUtil.ReadStringArray(ms));
        Assert.Equal(new List<int> { 9 }, ParseUtil.ReadInt32List(ms));
        Assert.Equal(new List<string> { "x", "yz" }, ParseUtil.ReadStringList(ms));
        // Ending exactly at the stream's length shows that the last reader left nothing behind.
        Assert.Equal(ms.Length, ms.Position);
    }

    [Fact]
    public void Count_zero_and_odd_bytes_read_as_the_tables_define()
    {
        // A count of zero gives null for arrays but an empty list for lists, so code that reads
        // arrays must be ready for null.
        Assert.Null(ParseUtil.ReadByteArray(Bytes(0, 0)));
        Assert.Null(ParseUtil.ReadInt32Array(Bytes(0, 0)));
        Assert.Null(ParseUtil.ReadFloat32Array(Bytes(0, 0)));
        Assert.Null(ParseUtil.ReadStringArray(Bytes(0, 0)));
        Assert.Empty(ParseUtil.ReadInt32List(Bytes(0, 0)));
        Assert.Empty(ParseUtil.ReadStringList(Bytes(0, 0)));
        Assert.Equal("", ParseUtil.ReadString(Bytes(0, 0)));
        // A byte of 2 is false, so the reader does not treat every non-zero byte as true.
        Assert.False(ParseUtil.ReadBool(Bytes(2)));
        // At the end of the stream a byte reads as 255 instead of throwing, unlike the int cases
        // in Malformed.
        Assert.Equal(255, ParseUtil.ReadByte(Bytes()));
        // An empty or absent array written reads back as absent.
        Assert.Null(ParseUtil.ReadInt32Array(new MemoryStream(Written(ms => ParseUtil.WriteArray(ms, Array.Empty<int>())))));
        Assert.Equal(new byte[] { 0, 0 }, Written(ms => ParseUtil.WriteString(ms, null)));
    }

    /// <summary>
    /// Two filler bytes put each value at offset 2, and the expected offset is where the value
    /// starts, not where the bytes ran out. FF FF is a signed length of -1, 08 01 is 2049, one
    /// above the limit, and a count of 3 ints needs 12 bytes where 4 follow.
    /// </summary>
    public static TheoryData<string, byte[], long> Malformed => new()
    {
        { "negative string length", [9, 9, 0xFF, 0xFF, 0], 2 },
        { "string longer than 2048", [9, 9, 0x08, 0x01, 0], 2 },
        { "string past the end", [9, 9, 0, 5, (byte)'a'], 2 },
        { "int past the end", [9, 9, 0, 0, 0], 2 },
        { "array count beyond the bytes", [9, 9, 0, 3, 0, 0, 0, 1], 2 },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_values_throw_with_their_offset(string what, byte[] data, long offset)
    {
        var ms = new MemoryStream(data);
        // Steps over the filler, so a reader that reported offsets from zero would be caught.
        ParseUtil.ReadInt16(ms);
        var e = Assert.Throws<TableFormatException>(() =>
        {
            // The row's name picks the reader: a new row whose name starts with neither "string"
            // nor "int" goes to ReadInt32Array.
            if (what.StartsWith("string", StringComparison.Ordinal)) ParseUtil.ReadString(ms);
            else if (what.StartsWith("int", StringComparison.Ordinal)) ParseUtil.ReadInt32(ms);
            else ParseUtil.ReadInt32Array(ms);
        });
        Assert.Equal(offset, e.Offset);
    }
}

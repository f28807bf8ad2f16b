using System.Buffers.Binary;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests.UI;

public class TextTests
{
    /// <summary>Latin letters half the size wide, everything else (CJK) the full size; face 1 for CJK.</summary>
    sealed class Metrics : ITextMetrics
    {
        public int FaceFor(int codepoint) => TextLayout.BreaksAnywhere(codepoint) ? 1 : 0;
        public float Advance(int face, int codepoint, float size) => face == 1 ? size : size / 2;
    }

    static List<string> Lines(TextLayout layout) =>
        layout.Glyphs.GroupBy(g => g.Y).Select(g => string.Concat(g.Select(x => char.ConvertFromUtf32(x.Codepoint)))).ToList();

    [Theory]
    [InlineData("hello world", 100f, true, new[] { "hello", "world" })]       // 10 px letters: "hello world" is 110 px
    [InlineData("hello world", 100f, false, new[] { "helloworld" })]          // spaces are not drawn
    [InlineData("a\nb", 1000f, true, new[] { "a", "b" })]
    [InlineData("你好世界朋友", 60f, true, new[] { "你好世", "界朋友" })]     // CJK breaks between characters
    [InlineData("abcdefghijkl", 60f, true, new[] { "abcdef", "ghijkl" })]    // one long word breaks where it must
    public void LinesBreakAtWordsOrCharacters(string text, float width, bool wrap, string[] expected)
    {
        var layout = new TextLayout();
        layout.Layout(text, new RectF(0, 0, width, 500), 20, TextAlignment.UpperLeft, wrap, new Metrics());
        Assert.Equal(expected, Lines(layout));
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 40f, 38f)]
    [InlineData(TextAlignment.LowerRight, 80f, 76f)]
    public void TextIsAlignedInItsBox(TextAlignment alignment, float x, float y)
    {
        var layout = new TextLayout();
        layout.Layout("ab", new RectF(0, 0, 100, 100), 20, alignment, true, new Metrics());   // 20 px wide, 24 px line
        Assert.Equal(x, layout.Glyphs[0].X);
        Assert.Equal(y + 2f, layout.Glyphs[0].Y, 3);
        Assert.Equal([0, 0], layout.Glyphs.Select(g => g.Face));
    }

    /// <summary>A face with only a character map: format 4 for 'A'..'Z', and format 12 for one emoji when asked.</summary>
    static byte[] Face(bool withFormat12)
    {
        var cmap = new List<byte>();
        void U16(int v) { cmap.Add((byte)(v >> 8)); cmap.Add((byte)v); }
        void U32(uint v) { U16((int)(v >> 16)); U16((int)(v & 0xFFFF)); }
        var records = withFormat12 ? 2 : 1;
        U16(0); U16(records);
        var f4 = 4 + records * 8;
        U16(3); U16(1); U32((uint)f4);
        if (withFormat12) { U16(3); U16(10); U32((uint)(f4 + 32)); }
        // format 4: two segments, 'A'..'Z' mapped to glyphs 1.., and the closing 0xFFFF one
        U16(4); U16(32); U16(0); U16(4); U16(4); U16(1); U16(0);
        U16('Z'); U16(0xFFFF); U16(0); U16('A'); U16(0xFFFF); U16(1 - 'A' & 0xFFFF); U16(1); U16(0); U16(0);
        if (withFormat12)
        {
            U16(12); U16(0); U32(28); U32(0); U32(1);
            U32(0x1F600); U32(0x1F600); U32(30);
        }
        var head = new byte[12 + 16];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(4), 1);
        "cmap"u8.CopyTo(head.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(20), (uint)head.Length);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(24), (uint)cmap.Count);
        return [.. head, .. cmap];
    }

    [Fact]
    public void AFacesCharacterMapSaysWhichCharactersItHas()
    {
        var basic = new FontCoverage(Face(withFormat12: false));
        Assert.True(basic.IsReadable);
        Assert.True(basic.Has('A'));
        Assert.True(basic.Has('Z'));
        Assert.False(basic.Has('a'));
        Assert.False(basic.Has(0x1F600));

        var full = new FontCoverage(Face(withFormat12: true));
        Assert.True(full.Has(0x1F600));
        Assert.False(full.Has('A'));   // the full-range map wins and has only the emoji

        Assert.False(new FontCoverage([1, 2, 3]).IsReadable);
        Assert.False(new FontCoverage(new byte[64]).Has('A'));
    }
}

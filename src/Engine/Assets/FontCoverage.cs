/*
 * Answers whether a font has a glyph for a character by walking the big-endian tables in its raw
 * bytes. The constructor calls FindTable once to pick one character map and keeps its offset and
 * format; Has then sends each new codepoint to Glyph4 or Glyph12 and takes glyph 0 as absent. U16
 * and U32 raise ArgumentOutOfRangeException when a read passes the end, which the constructor
 * turns into an unreadable face and Has into a missing character.
 */
using System.Buffers.Binary;

namespace MapleLane.Engine.Assets;

/// <summary>
/// Which characters a TrueType or OpenType face has, read from its character map (formats 4 and 12; the first face of a
/// collection). Answers are cached; a face whose map cannot be read has no characters.
/// </summary>
public sealed class FontCoverage
{
    readonly byte[] data;
    /// <summary>
    /// Offset of the chosen map within data, or -1 for none; Has tests it before it looks at
    /// format.
    /// </summary>
    readonly int table = -1;
    readonly int format;
    readonly Dictionary<int, bool> cache = new();

    public FontCoverage(byte[] data)
    {
        this.data = data;
        try
        {
            (table, format) = FindTable();
        }
        catch (ArgumentOutOfRangeException)
        {
            table = -1;
        }
    }

    /// <summary>The face's character map could be read.</summary>
    public bool IsReadable => table >= 0;

    public bool Has(int codepoint)
    {
        if (table < 0) return false;
        if (cache.TryGetValue(codepoint, out var has)) return has;
        try
        {
            has = (format == 12 ? Glyph12(codepoint) : Glyph4(codepoint)) != 0;
        }
        catch (ArgumentOutOfRangeException)
        {
            has = false;
        }
        cache[codepoint] = has;
        return has;
    }

    ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));

    (int Table, int Format) FindTable()
    {
        var font = 0;
        if (data.Length >= 16 && data[0] == 't' && data[1] == 't' && data[2] == 'c' && data[3] == 'f')
            font = (int)U32(12);
        int numTables = U16(font + 4);
        var cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = font + 12 + i * 16;
            if (data[rec] == 'c' && data[rec + 1] == 'm' && data[rec + 2] == 'a' && data[rec + 3] == 'p')
            {
                // Table offsets count from the start of the file, inside a collection too, so font
                // is not added.
                cmap = (int)U32(rec + 8);
                break;
            }
        }
        if (cmap < 0) return (-1, 0);
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            var sub = cmap + (int)U32(rec + 4);
            int fmt = U16(sub);
            // Full-range maps first, then the basic plane.
            var rank = fmt switch
            {
                12 when platform == 3 && encoding == 10 || platform == 0 => 3,
                4 when platform == 3 && encoding is 1 or 0 || platform == 0 => 2,
                _ => 0,
            };
            // On equal rank the earlier record stays. Rank 0 cannot win, so a face with only other
            // formats leaves best at -1.
            if (rank > bestRank) { best = sub; bestFormat = fmt; bestRank = rank; }
        }
        return (best, bestFormat);
    }

    int Glyph4(int c)
    {
        if (c > 0xFFFF) return 0;
        var segCount = U16(table + 6) / 2;
        var ends = table + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var offsets = deltas + segCount * 2;
        for (var i = 0; i < segCount; i++)
        {
            // Segments are sorted by end code, so the first one that ends at or after c is the
            // only candidate; if it starts after c, c lies in a gap.
            if (U16(ends + i * 2) < c) continue;
            int start = U16(starts + i * 2);
            if (start > c) return 0;
            var delta = U16(deltas + i * 2);
            int rangeOffset = U16(offsets + i * 2);
            // The sum wraps at 16 bits: c 65 with delta 65474 gives 65539, and the mask leaves
            // glyph 3.
            if (rangeOffset == 0) return (c + delta) & 0xFFFF;
            // rangeOffset counts bytes from the position of its own entry, so that position is
            // part of the sum.
            var at = offsets + i * 2 + rangeOffset + (c - start) * 2;
            int g = U16(at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    int Glyph12(int c)
    {
        var groups = (int)U32(table + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = table + 16 + mid * 12;
            var start = U32(g);
            var end = U32(g + 4);
            // Groups are sorted and do not overlap, which the binary search needs. In a group from
            // 0x1F600 with first glyph 500, 0x1F603 gives 503.
            if (c < start) hi = mid - 1;
            else if (c > end) lo = mid + 1;
            else return (int)(U32(g + 8) + (uint)c - start);
        }
        return 0;
    }
}

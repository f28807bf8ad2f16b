/*
 * Turns a string into positioned glyphs: Layout measures the characters into runes, BreakLines
 * cuts that list into index ranges, and Layout walks the ranges to align each line and emit its
 * glyphs. The lists are refilled by each Layout call, so the results describe the latest text
 * only. Y grows downwards from the box's top.
 */
namespace MapleLane.Engine.Rendering;

/// <summary>Places the characters of a text in a box: lines split at "\n" and, when wrapping, between words or CJK characters.</summary>
public sealed class TextLayout
{
    public readonly record struct Glyph(int Codepoint, int Face, float X, float Y);

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    readonly List<Glyph> glyphs = new();
    readonly List<(int Codepoint, int Face, float Advance)> runes = new();
    /// <summary>
    /// Ranges index into runes, End exclusive.
    /// </summary>
    readonly List<(int Start, int End, float Width)> lines = new();

    /// <summary>
    /// This is the live list; the next Layout call overwrites it.
    /// </summary>
    public IReadOnlyList<Glyph> Glyphs => glyphs;
    public int LineCount => lines.Count;

    /// <summary>Characters of scripts written without spaces, which may break anywhere.</summary>
    public static bool BreaksAnywhere(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    public void Layout(string text, RectF box, float size, TextAlignment alignment, bool wrap, ITextMetrics metrics)
    {
        glyphs.Clear();
        runes.Clear();
        lines.Clear();
        foreach (var r in text.EnumerateRunes())
        {
            var cp = r.Value;
            // Dropping it makes "\r\n" a single break.
            if (cp == '\r') continue;
            var face = cp == '\n' ? 0 : metrics.FaceFor(cp);
            runes.Add((cp, face, cp == '\n' ? 0 : metrics.Advance(face, cp, size)));
        }
        // An infinite width never overflows, leaving only "\n" to break lines.
        BreakLines(wrap ? box.Width : float.PositiveInfinity);

        var lineHeight = size * LineSpacing;
        var total = lines.Count * lineHeight;
        // Relies on the enum's order, three columns per row: MiddleRight is 5, so row 1 and column
        // 2.
        var y = ((int)alignment / 3) switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) / 2,
            _ => box.YMax - total,
        };
        foreach (var (start, end, width) in lines)
        {
            var x = ((int)alignment % 3) switch
            {
                0 => box.X,
                1 => box.X + (box.Width - width) / 2,
                _ => box.XMax - width,
            };
            for (var i = start; i < end; i++)
            {
                var (cp, face, adv) = runes[i];
                // Spaces only advance x. The spare line height is split above and below: size 20
                // gives a line of 24 and an offset of 2.
                if (cp != '\n' && cp != ' ') glyphs.Add(new Glyph(cp, face, x, y + (lineHeight - size) / 2));
                x += adv;
            }
            y += lineHeight;
        }
    }

    /// <summary>
    /// Greedy wrap. With advances of 10 and a width of 35, "ab cd" overflows at "d"'s predecessor
    /// "c" (30 + 10), so the line ends after the space with width 20 and "cd" starts the next.
    /// </summary>
    void BreakLines(float maxWidth)
    {
        var start = 0;
        var width = 0f;
        var lastBreak = -1;   // index where the next line may start
        var widthAtBreak = 0f;
        for (var i = 0; i < runes.Count; i++)
        {
            var (cp, _, adv) = runes[i];
            if (cp == '\n')
            {
                lines.Add((start, i, width));
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            if (BreaksAnywhere(cp) && i > start) { lastBreak = i; widthAtBreak = width; }
            // Requiring i > start puts at least one character on each line, however narrow the
            // box. A space may hang over the edge instead of starting a line.
            if (width + adv > maxWidth && i > start && cp != ' ')
            {
                if (lastBreak > start)
                {
                    lines.Add((start, lastBreak, TrimmedWidth(start, lastBreak, widthAtBreak)));
                    start = lastBreak;
                    while (start < runes.Count && runes[start].Codepoint == ' ') start++;
                    width = 0;
                    // Characters between the break and i move to the new line, so their widths are
                    // summed again.
                    for (var k = start; k < i; k++) width += runes[k].Advance;
                }
                else
                {
                    // No break point in this line: the word is split before the character that
                    // overflows.
                    lines.Add((start, i, width));
                    start = i;
                    width = 0;
                }
                lastBreak = -1;
            }
            width += adv;
            if (cp == ' ') { lastBreak = i + 1; widthAtBreak = width; }
        }
        // Runs even for empty text, which therefore counts as one line.
        lines.Add((start, runes.Count, width));
    }

    /// <summary>
    /// Trailing spaces would otherwise shift centred and right-aligned lines to the left.
    /// </summary>
    float TrimmedWidth(int start, int end, float width)
    {
        for (var k = end - 1; k >= start && runes[k].Codepoint == ' '; k--) width -= runes[k].Advance;
        return width;
    }
}

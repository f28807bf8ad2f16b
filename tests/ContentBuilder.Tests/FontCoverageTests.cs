/*
 * Checks that the fonts listed in content/fonts.yaml can, between them, draw the game's texts.
 * Both theories end in the same per-character check: the localised one first rejects an empty text
 * and then hands the line on. The font chain is found from the repository root and opened once, on
 * first use, so the tests only work from binaries that lie somewhere below a checkout.
 */
using SkiaSharp;

namespace MapleLane.ContentBuilder.Tests;

public class FontCoverageTests
{
    /// <summary>Lines in every script the game's texts use; the localised texts add theirs here as they land.</summary>
    public static TheoryData<string> Lines => new()
    {
        "game data missing or damaged",
        "Çocuklar için oyun: ağaç, şeker, İstanbul, ığdır",
        "Играть в доме и в парке — ёлка, щенок",
        "欢迎来到小镇，一起玩吧！",
        "ようこそ、いっしょにあそぼう。カタカナ",
        "우리 마을에 오신 것을 환영합니다",
        "0123456789 ,.!?:;'\"()+-%",
    };

    /// <summary>Every line of every language table of the game's localised texts.</summary>
    public static TheoryData<string, string> LocalisedLines()
    {
        var data = new TheoryData<string, string>();
        // Found by reflection, so a new public static Init method without parameters is covered
        // with no change here.
        foreach (var filler in typeof(MapleLane.Game.Constants.TextConst).GetMethods()
                     .Where(m => m.IsStatic && m.Name.StartsWith("Init", StringComparison.Ordinal) && m.Name != "InitLanguage" && m.GetParameters().Length == 0))
        {
            // The texts are read from TextConst straight after the call, before the next filler
            // runs and replaces them.
            filler.Invoke(null, null);
            foreach (var text in new[] { MapleLane.Game.Constants.TextConst.TEXT_3, MapleLane.Game.Constants.TextConst.TEXT_4, MapleLane.Game.Constants.TextConst.TEXT_8 })
                data.Add(filler.Name, text);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LocalisedLines))]
    public void Every_localised_line_can_be_drawn(string language, string line)
    {
        Assert.False(string.IsNullOrEmpty(line), language);
        Every_character_has_a_glyph_in_the_font_chain(line);
    }

    static readonly Lazy<List<SKFont>> Chain = new(() =>
    {
        var root = Path.Combine(FindRepo(), "content");
        var faces = FontFaces.Find(new YamlSource(Path.Combine(root, "fonts.yaml"), "content/fonts.yaml"), FontFaces.SearchFolders());
        return faces.Select(f => new SKFont(SKTypeface.FromFile(f.Path) ?? throw new InvalidOperationException("cannot open " + f.Path))).ToList();
    });

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_character_has_a_glyph_in_the_font_chain(string line)
    {
        foreach (var rune in line.EnumerateRunes())
        {
            if (rune.Value == ' ') continue;
            var text = rune.ToString();
            // One face need not cover the whole line; each character may come from a different
            // one.
            Assert.True(Chain.Value.Any(t => t.ContainsGlyphs(text)), $"no face of the chain draws '{text}' (U+{rune.Value:X4})");
        }
    }

    static string FindRepo()
    {
        // Climbs from the test binaries; the parent of the drive root is null, which ends the
        // loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MapleLane.sln"))) return d.FullName;
        throw new InvalidOperationException("repository not found");
    }
}

/*
 * Checks that a language selects the right set of start-up texts, either passed to InitLanguage or
 * read from the running host. The selected texts live in static members of TextConst, so each call
 * overwrites the previous choice and every test must select a language before it reads them. The
 * Init methods for single languages are also called directly, which reaches tables that
 * InitLanguage does not select, such as the Italian one.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Game.Constants;

namespace MapleLane.Game.Tests.Constants;

// The texts are process-wide, so these tests run alone rather than beside anything that might pick a language.
[CollectionDefinition(nameof(TextConstTests), DisableParallelization = true)]
public sealed class TextConstCollection { }

[Collection(nameof(TextConstTests))]
public sealed class TextConstTests
{
    /// <summary>
    /// Expected for English itself and for the languages that fall back to it.
    /// </summary>
    const string English3 = "Please verify your year of birth to continue";

    [Theory]
    [InlineData(SystemLanguage.Chinese, "请输入你的出生年份以继续")]
    [InlineData(SystemLanguage.ChineseSimplified, "请输入你的出生年份以继续")]
    [InlineData(SystemLanguage.ChineseTraditional, "請輸入你的出生年份以繼續")]
    [InlineData(SystemLanguage.Italian, English3)]
    [InlineData(SystemLanguage.Norwegian, English3)]
    [InlineData(SystemLanguage.Polish, English3)]
    [InlineData(SystemLanguage.Unknown, English3)]
    [InlineData(SystemLanguage.English, English3)]
    [InlineData(SystemLanguage.Danish, "Bekræft venligst dit fødselsår for at fortsætte")]
    [InlineData(SystemLanguage.Dutch, "Kies je geboortejaar om verder te gaan")]
    [InlineData(SystemLanguage.Finnish, "Jatka vahvistamalla syntymävuotesi")]
    [InlineData(SystemLanguage.German, "Bitte bestätigen sie ihr Geburtsjahr zum Fortfahren")]
    [InlineData(SystemLanguage.Japanese, "続行するには、生まれたとしを にんしょうする必要があります")]
    [InlineData(SystemLanguage.Turkish, "Devam etmek için lütfen doğum tarihini gir")]
    public void LanguageSelectsItsTable(SystemLanguage language, string prompt)
    {
        // Korean is selected first because no row expects it: if the second call changed nothing,
        // the leftover prompt would fail the comparison.
        TextConst.InitLanguage(SystemLanguage.Korean);
        TextConst.InitLanguage(language);
        Assert.Equal(prompt, TextConst.TEXT_3);
        Assert.NotEqual("", TextConst.TEXT_4);
        Assert.NotEqual("", TextConst.TEXT_8);
    }

    [Fact]
    public void EveryFillerSetsAllThreeTexts()
    {
        var fillers = new Action[]
        {
            TextConst.InitChineseSimplified, TextConst.InitChineseTraditional, TextConst.InitDanish, TextConst.InitDutch,
            TextConst.InitFinnish, TextConst.InitFrench, TextConst.InitGerman, TextConst.InitIndonesian,
            TextConst.InitItalian, TextConst.InitJapanese, TextConst.InitKorean, TextConst.InitPortuguese,
            TextConst.InitRussian, TextConst.InitSpanish, TextConst.InitSwedish, TextConst.InitTurkish, TextConst.InitEnglish,
        };
        var seen = new HashSet<string>();
        foreach (var fill in fillers)
        {
            fill();
            // Add returns false for a combination already seen, so a filler that left all three
            // texts untouched would repeat its predecessor's and fail here.
            Assert.True(seen.Add(TextConst.TEXT_3 + "\n" + TextConst.TEXT_4 + "\n" + TextConst.TEXT_8), "a filler repeated another's texts");
        }

        TextConst.InitFinnish();
        // The bar is part of the stored text and must survive unchanged.
        Assert.Equal("Tätä tietoa käytetään ainoastaan iän varmistamiseen| eikä sitä tallenneta", TextConst.TEXT_4);
        // Italian has its own table, although InitLanguage gives English for that language.
        TextConst.InitItalian();
        Assert.Equal("Per continuare| verifica il tuo anno di nascita", TextConst.TEXT_3);
    }

    [Fact]
    public void InitLanguageReadsTheDeviceLanguage()
    {
        var options = HeadlessHost.TestOptions();
        // The overload without arguments takes its language from the host, so this must be set
        // before the host starts.
        options.Language = SystemLanguage.French;
        using var host = HeadlessHost.Start(options);

        TextConst.InitLanguage();

        Assert.Equal("Veuillez vérifier votre année de naissance pour continuer", TextConst.TEXT_3);
        Assert.Equal("Regardez cette vidéo pour [supprimer la publicité] une fois pour vous", TextConst.TEXT_8);
    }
}

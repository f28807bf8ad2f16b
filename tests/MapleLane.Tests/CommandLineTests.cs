using MapleLane.Engine.Platform;

namespace MapleLane.Tests;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var line = CommandLine.Parse(
            ["--data-dir", "save", "--assets=pack", "--window", "1024x768", "--fullscreen", "--lang", "zh-Hant",
             "--log", "--frames", "120", "--screenshot", "shot.PNG"], out var error);
        Assert.Null(error);
        Assert.NotNull(line);
        Assert.Null(line.Command);
        Assert.Equal("save", line.DataDir);
        Assert.Equal("pack", line.Assets);
        Assert.Equal((1024, 768), (line.WindowWidth, line.WindowHeight));
        Assert.True(line.Fullscreen);
        Assert.Equal("zh-Hant", line.Language);
        Assert.True(line.ShowLog);
        Assert.Equal(120, line.Frames);
        Assert.Equal("shot.PNG", line.Screenshot);
        Assert.False(line.Help);
    }

    [Fact]
    public void NoArgumentsMeansTheGameWithDefaults()
    {
        var line = CommandLine.Parse([], out var error);
        Assert.NotNull(line);
        Assert.Null(error);
        Assert.Null(line.Command);
        Assert.Null(line.WindowWidth);
        Assert.Null(line.Frames);
        Assert.False(line.ShowLog);
    }

    [Fact]
    public void AFirstWordNamesACommandAndKeepsTheRestForIt()
    {
        var line = CommandLine.Parse(["tables", "dump", "--frames", "x"], out var error);
        Assert.Null(error);
        Assert.Equal("tables", line!.Command);
        Assert.Equal(["dump", "--frames", "x"], line.CommandArguments);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "1e3")]
    [InlineData("--frames", "12,0")]
    [InlineData("--frames")]
    [InlineData("--window", "1600")]
    [InlineData("--window", "1600x")]
    [InlineData("--window", "100x900")]
    [InlineData("--window", "1600x99999")]
    [InlineData("--window", "-1600x900")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir", "--log")]
    [InlineData("--lang")]
    [InlineData("--log=yes")]
    [InlineData("--volume", "3")]
    [InlineData("--log", "stray")]
    public void RefusesWhatMakesNoSense(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("fr", SystemLanguage.French, false)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional, false)]
    [InlineData("nb", SystemLanguage.Norwegian, false)]
    [InlineData("qq", null, true)]
    [InlineData("bogus!", null, true)]
    [InlineData("el", null, true)]
    public void LangOverridesTheSystemLanguageUnlessItIsUnknown(string? code, SystemLanguage? expected, bool warns)
    {
        var line = CommandLine.Parse(code == null ? [] : ["--lang", code], out _)!;
        Assert.Equal(expected, line.ChooseLanguage(SystemLanguage.Korean, out var warning));
        Assert.Equal(warns, warning != null);
        if (warns) Assert.Contains("Korean", warning);
    }
}

/*
 * Starts a client under a given device language and checks the chosen prompt, with Italian falling
 * back to English.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Tests.Constants;

namespace MapleLane.Game.Tests.App;

/// <summary>
/// Start-up rewrites the process-wide texts, so this class joins the collection that does not run
/// in parallel with others.
/// </summary>
[Collection(nameof(TextConstTests))]
public class StartUpLanguageTests
{
    [Theory]
    [InlineData(SystemLanguage.Korean, "계속하려면 생년월일을 확인하십시오")]
    [InlineData(SystemLanguage.Italian, "Please verify your year of birth to continue")]
    public void StartUpSelectsTheTextsFromTheLanguageReadBeforeTheCultureIsForced(SystemLanguage language, string prompt)
    {
        var o = HeadlessHost.TestOptions();
        o.InMemoryPreferences = true;
        o.Language = language;
        using var host = HeadlessHost.Start(o);
        Client.CreateEntry();
        host.Frame();
        Assert.Equal(prompt, TextConst.TEXT_3);
    }
}

using MapleLane.Engine;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Loading;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios;

/// <summary>The whole game on the headless host with the built content pack.</summary>
public class BootScenarioTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    static readonly Rgba32 Sky = Rgba32.FromHex("#9bd4f5");

    [Fact]
    public void A_first_start_asks_for_consent_and_accepting_it_changes_to_the_title_screen_behind_the_curtain()
    {
        using var host = LogLines.Host(out var log, GamePaths.DefaultAssetFolder());
        var client = Client.CreateEntry();
        Assert.True(host.RunUntil(() => client.sceneClr?.privacyPolicyView is { IsLoading: false }, Limit));
        var clr = client.sceneClr!;
        Assert.Null(clr.loadingView);
        Assert.True(host.Engine.LoadingIndicator.Visible);      // the consent screen comes with a later content pack
        Assert.Null(client.lastMovie);
        Assert.Null(client.adsManager);
        Assert.False(log.Has("the save archive was read"));
        Assert.Equal("1.0", SaveManager.Instance.gameVersion);
        Assert.Same(AssetBundleManager.Instance.font, host.Engine.Ui.DefaultFont);

        clr.OnPrivacyPolicyViewClose();
        Assert.NotNull(client.adsManager);
        Assert.True(log.Has("the save archive was read"));
        var curtain = clr.loadingView!;
        Assert.True(host.RunUntil(() => curtain.IsInitComplete, Limit));
        Assert.False(host.Engine.LoadingIndicator.Visible);     // the curtain is the first screen shown

        // Opaque: the player sees the curtain's sky over the whole screen.
        Assert.True(host.RunUntil(() => curtain.CanvasAlpha >= 1f, 120));
        host.Render();
        Assert.Contains(host.Renderer.Calls, c => c.Kind == "sprite" && c.Name.StartsWith("ui-white", StringComparison.Ordinal) && c.Color == Sky);
        Assert.NotNull(curtain.ShownIcon);

        Assert.True(host.RunUntil(() => clr.loadingView == null, 120));
        Assert.True(client.sceneClr!.mainView!.IsLoadFailed);       // the title screen comes with a later content pack
        Assert.DoesNotContain(log.All, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}

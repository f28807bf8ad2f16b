using MapleLane.Engine;
using MapleLane.Game.Data;
using MapleLane.Game.Loading;
using MapleLane.Game.Screens;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.WholeGame;

/// <summary>The whole game on the headless host with the built content pack, played through the pointer.</summary>
public class BootScenarioTests
{
    static readonly Rgba32 Sky = Rgba32.FromHex("#9bd4f5");

    [Fact]
    public void A_new_player_consents_sees_the_title_starts_and_reaches_the_town_map_whose_buildings_request_their_places()
    {
        using var game = GameDriver.Boot(new GameSetup { Consent = false, Ready = (c, _) => c.sceneClr?.privacyPolicyView is { IsInitComplete: true } });
        var (host, log, client) = (game.Host, game.Log, game.Client);
        var clr = client.sceneClr!;
        Assert.Null(clr.loadingView);
        Assert.False(host.Engine.LoadingIndicator.Visible);     // the consent screen replaced the start-up dots
        Assert.Null(client.adsManager);
        Assert.False(log.Has("the save archive was read"));
        Assert.Same(AssetBundleManager.Instance.font, host.Engine.Ui.DefaultFont);

        // A parent can read the note: it is drawn as text.
        host.Render();
        Assert.Contains(host.Renderer.Texts, t => t.Text.Contains("collects nothing", StringComparison.Ordinal));
        var consent = clr.privacyPolicyView!;
        GameDriver.TapUi(host, consent.Instance!.Find("Content/BtnConfirm")!);
        Assert.True(consent.IsDisposed);
        Assert.True(SaveManager.Instance.IsAcceptPrivacyPolicy);
        Assert.NotNull(client.adsManager);
        Assert.True(log.Has("the save archive was read"));

        // The curtain covers the change: opaque, the player sees its sky over the whole screen.
        var curtain = clr.loadingView!;
        game.Until(() => curtain.CanvasAlpha >= 1f);
        host.Render();
        Assert.Contains(host.Renderer.Calls, c => c.Kind == "sprite" && c.Name.StartsWith("ui-white", StringComparison.Ordinal) && c.Color == Sky);

        game.Until(() => clr.loadingView == null && clr.mainView is { IsInitComplete: true });
        var title = (MainView)clr.mainView!;
        var start = title.BtnStart!;
        host.Frames(20);
        Assert.NotEqual(1f, start.LocalScale.X);       // the start button pulses
        GameDriver.TapUi(host, start);
        Assert.True(title.MaskNode!.ActiveSelf);

        game.Until(() => clr.loadingView == null && clr.mapView is { IsInitComplete: true });
        Assert.True(title.IsDisposed);
        var map = (MapView)clr.mapView!;
        Assert.Equal(5, map.btns.Count);
        Assert.Equal(0.438f, map.ScrollRect!.HorizontalNormalizedPosition, 3);
        var cars = map.ScrollArea!.Find("Cars")!.Get<MapleLane.Game.Screens.MapDecorations.MapViewCarManager>()!;
        Assert.InRange(cars.TopCars.Count, 1, 3);

        // The hospital opens its place behind the curtain, and the overlay's back button returns to the map where it was.
        var scroll = map.ScrollRect.HorizontalNormalizedPosition;
        GameDriver.TapUi(host, map.ScrollArea!.Find("BtnSceneC/Image")!);
        Assert.Equal(MapleLane.Game.Flow.SceneType.SCENE_1, clr.sceneType);
        game.Until(() => clr.loadingView == null && clr.gameView is { IsInitComplete: true });
        Assert.True(map.IsDisposed);
        Assert.Null(clr.mapView);
        GameDriver.TapUi(host, clr.gameView!.Instance!.Find("BtnBack")!);
        Assert.Equal(MapleLane.Game.Flow.SceneType.MAP_VIEW, clr.sceneType);
        game.Until(() => clr.loadingView == null && clr.mapView is { IsInitComplete: true });
        Assert.Equal(scroll, ((MapView)clr.mapView!).ScrollRect!.HorizontalNormalizedPosition, 3);
        // The screens report no hole and no failing task (the character model comes with a later content pack).
        Assert.DoesNotContain(log.All, l => l.StartsWith("Error: screen", StringComparison.Ordinal) || l.StartsWith("Error: task", StringComparison.Ordinal));
    }
}

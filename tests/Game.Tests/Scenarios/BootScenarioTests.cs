using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Engine.UI;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Loading;
using MapleLane.Game.Screens;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios;

/// <summary>The whole game on the headless host with the built content pack, played through the pointer.</summary>
public class BootScenarioTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    static readonly Rgba32 Sky = Rgba32.FromHex("#9bd4f5");

    /// <summary>The centre of a screen node in window pixels (y up), once the canvas has been laid out.</summary>
    internal static Vec2 PixelsOf(HeadlessHost host, SceneNode node)
    {
        host.Render();
        var rect = node.Get<RectNode>()!.Rect;
        var canvas = World.Find("Canvas")!.Get<Canvas>()!;
        return canvas.CanvasToScreen(node.TransformPoint(rect.Center));
    }

    internal static void Tap(HeadlessHost host, SceneNode node)
    {
        var at = PixelsOf(host, node);
        host.Touch(0, at);
        host.Frame();
        host.Release(0, at);
        host.Frame();
    }

    [Fact]
    public void A_new_player_consents_sees_the_title_starts_and_reaches_the_town_map_whose_buildings_request_their_places()
    {
        using var host = LogLines.Host(out var log, GamePaths.DefaultAssetFolder());
        var client = Client.CreateEntry();
        Assert.True(host.RunUntil(() => client.sceneClr?.privacyPolicyView is { IsInitComplete: true }, Limit));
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
        Tap(host, consent.Instance!.Find("Content/BtnConfirm")!);
        Assert.True(consent.IsDisposed);
        Assert.True(SaveManager.Instance.IsAcceptPrivacyPolicy);
        Assert.NotNull(client.adsManager);
        Assert.True(log.Has("the save archive was read"));

        // The curtain covers the change: opaque, the player sees its sky over the whole screen.
        var curtain = clr.loadingView!;
        Assert.True(host.RunUntil(() => curtain.CanvasAlpha >= 1f, Limit));
        host.Render();
        Assert.Contains(host.Renderer.Calls, c => c.Kind == "sprite" && c.Name.StartsWith("ui-white", StringComparison.Ordinal) && c.Color == Sky);

        Assert.True(host.RunUntil(() => clr.loadingView == null && clr.mainView is { IsInitComplete: true }, Limit));
        var title = (MainView)clr.mainView!;
        var start = title.BtnStart!;
        host.Frames(20);
        Assert.NotEqual(1f, start.LocalScale.X);       // the start button pulses
        Tap(host, start);
        Assert.True(title.MaskNode!.ActiveSelf);

        Assert.True(host.RunUntil(() => clr.loadingView == null && clr.mapView is { IsInitComplete: true }, Limit));
        Assert.True(title.IsDisposed);
        var map = (MapView)clr.mapView!;
        Assert.Equal(5, map.btns.Count);
        Assert.Equal(0.438f, map.ScrollRect!.HorizontalNormalizedPosition, 3);
        var cars = map.ScrollArea!.Find("Cars")!.Get<MapleLane.Game.Screens.MapDecorations.MapViewCarManager>()!;
        Assert.InRange(cars.TopCars.Count, 1, 3);

        // The hospital opens its place behind the curtain, and the overlay's back button returns to the map where it was.
        var scroll = map.ScrollRect.HorizontalNormalizedPosition;
        Tap(host, map.ScrollArea!.Find("BtnSceneC/Image")!);
        Assert.Equal(MapleLane.Game.Flow.SceneType.SCENE_1, clr.sceneType);
        Assert.True(host.RunUntil(() => clr.loadingView == null && clr.gameView is { IsInitComplete: true }, Limit));
        Assert.True(map.IsDisposed);
        Assert.Null(clr.mapView);
        Tap(host, clr.gameView!.Instance!.Find("BtnBack")!);
        Assert.Equal(MapleLane.Game.Flow.SceneType.MAP_VIEW, clr.sceneType);
        Assert.True(host.RunUntil(() => clr.loadingView == null && clr.mapView is { IsInitComplete: true }, Limit));
        Assert.Equal(scroll, ((MapView)clr.mapView!).ScrollRect!.HorizontalNormalizedPosition, 3);
        // The screens report no hole and no failing task (the character model comes with a later content pack).
        Assert.DoesNotContain(log.All, l => l.StartsWith("Error: screen", StringComparison.Ordinal) || l.StartsWith("Error: task", StringComparison.Ordinal));
    }
}

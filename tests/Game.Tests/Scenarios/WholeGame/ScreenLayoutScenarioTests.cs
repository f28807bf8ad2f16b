/*
 * Checks the interface against the window's shape on the headless host. One test walks through the
 * screens in the order a player meets them, from the consent note to a message over a place, and
 * measures the touch targets of each with AssertInside. The other resizes the window while a place
 * is running and checks that camera and drawer follow.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Engine.UI;
using MapleLane.Game.Screens;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.WholeGame;

/// <summary>Every screen's buttons lie inside the window, whatever its shape: from 4:3 to 21:9, and small windows.</summary>
public class ScreenLayoutScenarioTests
{
    /// <summary>
    /// Measures the targets that UiProbe finds in the host's current state, so the caller must
    /// first wait until the screen is open.
    /// </summary>
    static void AssertInside(HeadlessHost host, string screen, int width, int height)
    {
        host.Render();
        var targets = UiProbe.Targets(host.Engine);
        // Without targets the loop would check nothing and pass.
        Assert.NotEmpty(targets);
        foreach (var t in targets)
        {
            var r = t.Screen;
            // Scroll areas reach beyond the window by design; what matters is the buttons one can press.
            if (t.Path.Contains("ScrollView/", StringComparison.Ordinal)) continue;
            // One pixel of slack on each side allows for rounding: at width 1024 a right edge at
            // 1025 passes and one at 1026 fails.
            Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= width + 1 && r.YMax <= height + 1,
                $"{screen} at {width}x{height}: {t.Path} lies at {r} outside the window");
        }
    }

    [Theory]
    [InlineData(1024, 768)]    // 4:3
    [InlineData(1024, 600)]    // a small netbook screen
    [InlineData(1600, 900)]    // 16:9
    [InlineData(2560, 1080)]   // 21:9
    public void Every_screen_keeps_its_buttons_inside_the_window(int width, int height)
    {
        using var game = GameDriver.Boot(new GameSetup
        {
            Consent = false, Width = width, Height = height,
            Ready = (c, _) => c.sceneClr?.privacyPolicyView is { IsInitComplete: true },
        });
        var (host, client) = (game.Host, game.Client);
        var clr = client.sceneClr!;
        AssertInside(host, "the consent note", width, height);
        // Accepting the note leads to the title, so the walk depends on this tap as well as on the
        // checks.
        GameDriver.TapUi(host, clr.privacyPolicyView!.Instance!.Find("Content/BtnConfirm")!);

        // The loading view must be gone too, or its targets would be measured along with the
        // title's.
        game.Until(() => clr.loadingView == null && clr.mainView is { IsInitComplete: true });
        AssertInside(host, "the title", width, height);
        GameDriver.TapUi(host, ((MainView)clr.mainView!).BtnStart!);

        game.Until(() => clr.loadingView == null && clr.mapView is { IsInitComplete: true });
        AssertInside(host, "the town map", width, height);

        clr.ChangeScene(MapleLane.Game.Flow.SceneType.SCENE_1);
        game.Until(() => clr.loadingView == null && clr.gameView is { IsInitComplete: true });
        AssertInside(host, "a place", width, height);

        clr.OCMessageView(true, MapleLane.Game.Flow.SceneController.MESSAGE_SAVE_FAILED);
        game.Until(() => clr.messageView is { IsInitComplete: true });
        // The message gets 30 more frames after its initialisation before it is measured.
        host.Frames(30);
        AssertInside(host, "the save-failed message", width, height);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void After_the_window_changes_shape_in_a_place_the_drawer_is_at_the_right_edge_of_the_view_again(int width, int height)
    {
        using var game = GameDriver.Boot(new GameSetup { Consent = false });
        var (host, client) = (game.Host, game.Client);
        var scene = MapleLane.Game.Places.Scene.Instance;
        client.sceneClr!.ChangeScene(MapleLane.Game.Flow.SceneType.SCENE_1);
        game.Until(() => scene.isGameStart);

        // The size is set in the system information and in the renderer alike, so game code and
        // drawing agree on the new shape.
        var info = (SystemInfo)host.Engine.Services.SystemInfo;
        info.ScreenWidth = width;
        info.ScreenHeight = height;
        host.Renderer.Width = width;
        host.Renderer.Height = height;
        host.Frames(3);

        var camera = MapleLane.Game.Services.CameraManager.Instance;
        // Half the view's width is the aspect ratio times ORTHO_SIZE: 1024 by 768 gives 1.333
        // times it, 2560 by 1080 about 2.370 times.
        Assert.Equal((float)width / height * MapleLane.Game.Services.CameraManager.ORTHO_SIZE, camera.wSize, 3);
        var box = scene.storageBox!;
        // The right edge is the camera's x plus that half width; the drawer stands difValX to the
        // left of it.
        Assert.Equal(camera.GetPosition().X + camera.wSize - box.difValX, box.storageBox!.Position.X, 3);
    }
}

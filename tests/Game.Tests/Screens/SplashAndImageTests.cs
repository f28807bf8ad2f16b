/*
 * Covers the splash screen, both when it runs to its end and when a press cuts it short, and the
 * container that loads a sprite into an image. The splash tests first let Ready bring up the title
 * screen, then open the splash over it through the controller. The container test needs only a
 * booted rig, whose frames carry its loading forward, and counts callbacks to tell when each
 * request is done.
 */
using MapleLane.Engine;
using MapleLane.Engine.Audio;
using MapleLane.Engine.UI;
using MapleLane.Game.Flow;
using MapleLane.Game.Screens;
using MapleLane.Game.Tests.Flow;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Screens;

public class SplashAndImageTests
{
    static SceneController Ready(FlowRig rig)
    {
        var clr = rig.Start();
        rig.Until(() => clr.mainView is { IsInitComplete: true } && clr.loadingView == null);
        return clr;
    }

    [Fact]
    public void The_splash_walk_drops_four_dots_in_order_and_then_moves_on()
    {
        using var rig = FlowRig.Boot();
        var clr = Ready(rig);
        clr.OCSplashView(true);
        var splash = (SplashView)clr.splashView!;
        rig.Until(() => splash.IsInitComplete);
        // Timing starts after initialisation, so loading does not count towards the 5.5 s.
        var took = rig.Until(() => splash.IsDisposed);
        Assert.InRange(took, 5.5f - 0.1f, 5.5f + 0.1f);
        Assert.Equal(4, splash.CurPointIndex);
        // The last character of each clip name is the dot's number, so the array shows the order
        // as well as the count.
        var played = ((RecordingAudioDevice)rig.Host.Engine.Audio).Events
            .Where(e => e.Kind == AudioEventKind.Play && e.Clip.Contains("sound_bug_point_", StringComparison.Ordinal))
            .Select(e => e.Clip[^1]).ToArray();
        Assert.Equal(['1', '2', '3', '4'], played);
        Assert.Null(clr.splashView);
        Assert.NotNull(clr.loadingView);        // consent is stored: on to the title screen
    }

    [Fact]
    public void A_press_on_the_splash_ends_it_at_once()
    {
        using var rig = FlowRig.Boot();
        var clr = Ready(rig);
        clr.OCSplashView(true);
        var splash = (SplashView)clr.splashView!;
        rig.Until(() => splash.IsInitComplete);
        // One second is well short of the full 5.5 s, so only the press can end the splash.
        rig.Seconds(1);
        var mask = splash.Instance!.Find("CloseMask")!;
        var at = GameDriver.PixelsOf(rig.Host, mask);
        rig.Host.Touch(0, at);
        // The finger is still down when the checks run, so the press itself must end the splash,
        // not the release.
        rig.Host.Frame();
        Assert.True(splash.IsDisposed);
        Assert.Null(clr.splashView);
        rig.Host.Release(0, at);
    }

    [Fact]
    public void An_image_container_shows_its_sprite_at_native_size_and_asking_again_for_it_only_calls_back()
    {
        using var rig = FlowRig.Boot();
        var node = new SceneNode("Picture");
        node.Add<RectNode>();
        var image = node.Add<UiImage>();
        var container = new ImageContainer(node);
        Assert.False(image.Enabled);        // hidden until a sprite arrives
        var calls = 0;
        container.completeAction = () => calls++;

        container.SetImage("prefabs/ui/splashview", "splashview", "splash_point_sun");
        // Loading is not finished inside SetImage; the frames run by the wait below complete it.
        Assert.True(container.IsLoading);
        rig.Until(() => calls == 1);
        Assert.Equal("splash_point_sun", image.Sprite!.Name);
        Assert.True(image.Enabled);
        Assert.Equal(ColorF.White, image.Color);
        Assert.Equal(new Vec2(72, 72), node.Get<RectNode>()!.SizeDelta);

        container.SetImage("prefabs/ui/splashview", "splashview", "splash_point_sun");
        // No frame runs between the repeated request and this check, so the callback must come
        // from within SetImage itself.
        Assert.Equal(2, calls);
        Assert.False(container.IsLoading);

        container.SetImage("prefabs/ui/splashview", "splashview", "no_such_sprite");
        Assert.Equal(0f, image.Color.A);        // transparent until the new sprite arrives
        // The callback comes even when the sprite name is not found, so a caller waiting for it is
        // not left hanging.
        rig.Until(() => calls == 3);
        Assert.Equal("splash_point_sun", image.Sprite!.Name);     // no sprite of that name: it stays as it was
    }
}

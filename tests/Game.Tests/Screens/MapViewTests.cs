/*
 * Drives the town map through the flow controller on a booted rig, with frames stepped by hand
 * instead of waiting on a real clock. Map waits for the title screen, switches scene and hands
 * over to Shown, which waits for the map itself; a test that leaves and returns calls Shown again
 * to get the new view. Results are read from the live view, from the shared SceneModel and
 * SaveManager, from the recorded audio events and from the rig's call log. The scroll limits are a
 * plain calculation and are checked without a rig.
 */
using MapleLane.Engine.Audio;
using MapleLane.Engine.Platform;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Screens;
using MapleLane.Game.Screens.MapDecorations;
using MapleLane.Game.Tests.Flow;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Screens;

/// <summary>The town map on the built content, reached through the flow controller.</summary>
public class MapViewTests
{
    static MapView Map(FlowRig rig, SceneController clr)
    {
        // Both conditions are needed: the title view can be ready while the loading view still
        // covers it, and the scene change should start from a settled title screen.
        rig.Until(() => clr.mainView is { IsInitComplete: true } && clr.loadingView == null);
        clr.ChangeScene(SceneType.MAP_VIEW);
        return Shown(rig, clr);
    }

    /// <summary>
    /// Expects the change to the map to have been asked for already. Each visit has its own view,
    /// so the result must replace any reference kept from an earlier visit.
    /// </summary>
    static MapView Shown(FlowRig rig, SceneController clr)
    {
        rig.Until(() => clr.mapView is { IsInitComplete: true } && clr.loadingView == null);
        return (MapView)clr.mapView!;
    }

    /// <summary>
    /// Matches the end of the clip name, so a folder in front of it does not matter. The count runs
    /// over the whole recording, so a test that needs a difference must take a count beforehand.
    /// </summary>
    static int Plays(FlowRig rig, string clip) =>
        ((RecordingAudioDevice)rig.Host.Engine.Audio).Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip.EndsWith(clip, StringComparison.Ordinal));

    /// <summary>
    /// The cases sit on both edges of the day: 7:00 and 18:59 are day, 6:59 and 19:00 are night.
    /// </summary>
    [Theory]
    [InlineData(18, 59, true)]
    [InlineData(19, 0, false)]
    [InlineData(6, 59, false)]
    [InlineData(7, 0, true)]
    public void The_sky_follows_the_local_hour(int hour, int minute, bool day)
    {
        using var rig = FlowRig.Boot();
        ((SystemInfo)rig.Host.Engine.Services.SystemInfo).Clock = () => new DateTime(2026, 3, 1, hour, minute, 0);
        // The clock is replaced before the start, so the map is built under the fixed hour.
        var map = Map(rig, rig.Start());
        Assert.Equal(day, map.IsSun);
        Assert.Equal(day ? MapView.DAY_SKY : MapView.NIGHT_SKY, map.Sky!.Color);
        var sun = map.ScrollArea!.Find("Sun")!;
        var moon = map.ScrollArea.Find("Moon")!;
        Assert.Equal((day, !day), (sun.ActiveSelf, moon.ActiveSelf));
        Assert.NotNull((day ? sun : moon).Get<MapViewSunMoon>());
        // The clouds are white by day and dim at night.
        var clouds = map.ScrollArea.Find("CloudLayer")!.GetInChildren<MapleLane.Engine.UI.UiImage>();
        Assert.NotEmpty(clouds);
        // Comparing with the flag checks both ways: by day every cloud must be exactly white, by
        // night none may be.
        Assert.All(clouds, c => Assert.Equal(day, c.Color == MapleLane.Engine.ColorF.White));
    }

    [Theory]
    [InlineData(2400, 1080, -0.1111f, 1.1111f)]
    [InlineData(1920, 1080, -0.0889f, 1.0889f)]
    [InlineData(1024, 768, -0.0667f, 1.0667f)]
    public void The_map_overscrolls_by_a_twentieth_of_the_screen_ratio(int width, int height, float left, float right)
    {
        // For 2400 x 1080 the ratio is 2.2222, a twentieth of it is 0.1111, and the limits are 0 -
        // 0.1111 and 1 + 0.1111.
        var (l, r) = MapView.ScrollLimits(width, height);
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }

    [Fact]
    public void The_map_opens_at_0_438_keeps_its_place_after_a_visit_and_holds_its_overscroll_limit()
    {
        using var rig = FlowRig.Boot();
        var info = (SystemInfo)rig.Host.Engine.Services.SystemInfo;
        info.ScreenWidth = 2400;
        info.ScreenHeight = 1080;
        var clr = rig.Start();
        var map = Map(rig, clr);
        Assert.Equal(0.438f, map.ScrollRect!.HorizontalNormalizedPosition, 3);
        Assert.Equal((-0.1111f, 1.1111f), (MathF.Round(map.LeftBorder, 4), MathF.Round(map.RightBorder, 4)));

        // This is far beyond the left limit of -0.1111; a single frame must bring the position
        // back to the limit or nearer to 0.
        map.ScrollRect.HorizontalNormalizedPosition = -0.5f;
        rig.Host.Frame();
        Assert.InRange(map.ScrollRect.HorizontalNormalizedPosition, map.LeftBorder - 1e-3f, 0f);

        rig.Seconds(1);
        map.ScrollRect.HorizontalNormalizedPosition = 0.8f;
        clr.ChangeScene(SceneType.SCENE_2);
        // By the time the next scene's map is initialised, the old view must be disposed and its
        // position stored in SceneModel, where the next visit finds it.
        rig.Until(() => rig.Calls.Contains("InitMap 2"));
        Assert.True(map.IsDisposed);
        Assert.Equal(0.8f, SceneModel.Instance.mapViewScrollX, 3);
        clr.ChangeScene(SceneType.MAP_VIEW);
        var again = Shown(rig, clr);
        Assert.Equal(0.8f, again.ScrollRect!.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_across_a_place_button_scrolls_the_map_and_opens_nothing_while_a_tap_opens_its_place()
    {
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        var map = Map(rig, clr);
        var image = map.ScrollArea!.Find("BtnSceneC/Image")!;
        var before = map.ScrollRect!.HorizontalNormalizedPosition;
        var at = GameDriver.PixelsOf(rig.Host, image);
        rig.Host.Touch(0, at);
        rig.Host.Frame();
        // Ten steps of 30 pixels, each with its own frame, make a real drag of 300 pixels.
        // Dragging left moves the view to the right, so the normalized position grows.
        for (var i = 1; i <= 10; i++)
        {
            rig.Host.Touch(0, at - new Vec2(30 * i, 0));
            rig.Host.Frame();
        }
        rig.Host.Release(0, at - new Vec2(300, 0));
        rig.Seconds(0.5f);
        Assert.True(map.ScrollRect.HorizontalNormalizedPosition > before + 0.05f);
        Assert.Equal(SceneType.MAP_VIEW, clr.sceneType);
        Assert.Null(clr.loadingView);
        Assert.Equal(1f, image.Parent!.LocalScale.Y, 3);     // the press squash went back

        // The same image is used for the tap as for the drag, so only the movement explains why
        // the first touch opened nothing.
        GameDriver.TapUi(rig.Host, image);
        Assert.Equal(SceneType.SCENE_1, clr.sceneType);
        // The button letters do not follow the scene numbers: A leads to scene 2 and C to scene 1,
        // which is why the tap above expects SCENE_1. An unknown name gives null.
        Assert.Equal([SceneType.SCENE_2, SceneType.SCENE_5, SceneType.SCENE_1, SceneType.SCENE_4, SceneType.SCENE_3],
            new[] { "BtnSceneA", "BtnSceneB", "BtnSceneC", "BtnSceneD", "BtnSceneE" }.Select(n => MapView.PlaceOf(n)!.Value));
        Assert.Null(MapView.PlaceOf("BtnSceneF"));
    }

    [Fact]
    public void The_lamp_switches_on_and_off_and_is_remembered()
    {
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        var map = Map(rig, clr);
        // The tap goes to a screen position, so the map is first scrolled to its left end to bring
        // the lamp into view, and two frames let that take effect.
        map.ScrollRect!.HorizontalNormalizedPosition = 0f;
        rig.Host.Frames(2);
        var lamp = map.ScrollArea!.Find("BtnLight")!;
        Assert.False(map.LampImage!.ActiveSelf);
        GameDriver.TapUi(rig.Host, lamp);
        Assert.True(map.LampImage.ActiveSelf);
        Assert.True(SaveManager.Instance.IsMapViewLampOpen);
        Assert.Equal(1, Plays(rig, "sound_lamp_open_close"));

        clr.ChangeScene(SceneType.SCENE_3);
        // Waiting for the disposal keeps Shown from returning the first map, whose lamp is already
        // lit.
        rig.Until(() => map.IsDisposed);
        clr.ChangeScene(SceneType.MAP_VIEW);
        var again = Shown(rig, clr);
        Assert.True(again.LampImage!.ActiveSelf);
    }

    [Fact]
    public void A_hold_let_go_after_0_6_s_drains_in_0_3_s_and_a_press_while_it_drains_is_ignored()
    {
        using var rig = FlowRig.Boot();
        var map = Map(rig, rig.Start());
        // The press handlers are called directly and accept null for the event data.
        map.OnBtnResetDown(null);
        rig.Seconds(0.6f);
        Assert.InRange(map.ResetFill!.FillAmount, 0.56f, 0.62f);
        Assert.Equal(1.25f, map.ResetButton!.LocalScale.X, 3);      // grown to its pressed size
        map.OnBtnResetUp(null);
        rig.Seconds(0.1f);
        var draining = map.ResetFill.FillAmount;
        map.OnBtnResetDown(null);       // ignored: the unfill owns the fill
        // The cap of 120 frames in the loop below ends the test with a failure, not a hang, if the
        // fill never drains.
        var frames = 0;
        while (map.ResetFill.FillAmount > 0f && frames < 120)
        {
            var f = map.ResetFill.FillAmount;
            rig.Host.Frame();
            frames++;
            // The fill must drop on every frame; a second press that was not ignored would make it
            // rise.
            Assert.True(map.ResetFill.FillAmount < f);
        }
        // The 6 added frames are the 0.1 s already drained above. In all, 16 to 21 frames are
        // allowed around the nominal 18.
        Assert.InRange((frames + 6) / 60f, 0.3f - 2 / 60f, 0.3f + 3 / 60f);
        Assert.True(draining < 0.5f);
        Assert.DoesNotContain("ResetArchiveData", rig.Calls);
        rig.Seconds(0.5f);
        Assert.Equal(1f, map.ResetButton.LocalScale.X, 3);
        Assert.Equal(0f, map.ResetIcon!.LocalEuler.Z);
    }

    [Fact]
    public void A_one_second_hold_wipes_the_archive_flashes_the_screen_and_the_release_after_it_plays_nothing_more()
    {
        using var rig = FlowRig.Boot();
        var map = Map(rig, rig.Start());
        // Only calls logged after this point count, so anything the boot logged cannot satisfy the
        // wait.
        var from = rig.Calls.Count;
        map.OnBtnResetDown(null);
        rig.Until(() => rig.Calls.Skip(from).Contains("ResetArchiveData"));
        var held = rig.Host.Engine.Clock.Time;
        Assert.True(map.MaskImage!.Node.ActiveSelf);
        var endSounds = Plays(rig, "sound_btn_reset_2");
        rig.Seconds(0.7f);
        Assert.Equal(endSounds + 1, Plays(rig, "sound_btn_reset_2"));     // the spring's end lets go by itself
        // Release and exit can both follow one press, so both are sent; neither may play the end
        // sound again.
        map.OnBtnResetUp(null);
        map.OnBtnResetExit(null);
        Assert.Equal(endSounds + 1, Plays(rig, "sound_btn_reset_2"));
        rig.Until(() => !map.MaskImage.Node.ActiveSelf);
        // The flash is timed from the wipe, not from the press, and may last from 2.1 to 3.2 s.
        Assert.InRange(rig.Host.Engine.Clock.Time - held, 2.2f - 0.1f, 3.2f);
        Assert.Single(rig.Calls.Skip(from), c => c == "ResetArchiveData");
    }
}

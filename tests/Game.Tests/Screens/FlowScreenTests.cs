/*
 * Takes the screens through opening, pressing, replacing and closing, and reads the results from
 * the nodes, the controller's fields, the log and the recorded audio events. Tests that need the
 * controller start it and then call Title, which waits until the title is built and the curtain is
 * gone; only then do they change scenes or open messages. HoleyView stands apart: it is opened
 * without a controller to show how a template that lacks needed children is reported. State moves
 * on only while the rig runs frames, so waits and frame counts are part of each check.
 */
using MapleLane.Engine;
using MapleLane.Engine.Audio;
using MapleLane.Engine.Time;
using MapleLane.Engine.UI;
using MapleLane.Game.Flow;
using MapleLane.Game.Screens;
using MapleLane.Game.Tests.Flow;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Screens;

/// <summary>The title, message and play-overlay screens on the built content, driven by a flow controller with recording doubles.</summary>
public class FlowScreenTests
{
    /// <summary>
    /// Both conditions matter: the title can be complete while the curtain still covers it. The
    /// pattern is simply false while mainView is null, so polling may begin before the title
    /// exists.
    /// </summary>
    static MainView Title(FlowRig rig, SceneController clr)
    {
        rig.Until(() => clr.mainView is { IsInitComplete: true } && clr.loadingView == null);
        return (MainView)clr.mainView!;
    }

    /// <summary>
    /// Counts from the boot of the rig, not from the last call, so a test expects 1 after the first
    /// sound and 2 after the second. The clip is matched by a part of its name.
    /// </summary>
    static int Plays(FlowRig rig, string clip) =>
        ((RecordingAudioDevice)rig.Host.Engine.Audio).Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip.Contains(clip, StringComparison.Ordinal));

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(45)]
    [InlineData(80)]
    public void The_start_button_grows_from_any_pulse_phase_to_exactly_1_3_then_shrinks_and_its_tasks_end_with_the_screen(int pulseFrames)
    {
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        var title = Title(rig, clr);
        // Lets the idle pulse run for the given number of frames, so the press catches the button
        // at a different size in each case.
        rig.Host.Frames(pulseFrames);
        var start = title.BtnStart!;
        Assert.InRange(start.LocalScale.X, MainView.BTN_START_MIN_VAL - 1e-4f, MainView.BTN_START_MAX_VAL + 1e-4f);
        var from = start.LocalScale.X;

        title.OnBtnStartDown(null);
        Assert.True(title.MaskNode!.ActiveSelf);
        Assert.False(title.IsStartAnimPlaying);
        var scales = new List<float> { start.LocalScale.X };
        // The scale is recorded after every frame up to the one in which the scene changes, so the
        // last entry is the size at the moment of the change.
        while (clr.sceneType != SceneType.MAP_VIEW)
        {
            rig.Host.Frame();
            scales.Add(start.LocalScale.X);
        }
        // Compared without a tolerance: the growth has to stop on the target itself and may not
        // overshoot by part of a frame's step.
        Assert.Equal(MainView.BTN_START_TARGET_VAL, scales[^1]);
        // Every entry must be larger than the one before, which would fail if the pulse were still
        // moving the button.
        Assert.All(scales.Zip(scales.Skip(1)), p => Assert.True(p.Second > p.First));
        // From a scale of 1.1, for example, 0.2 is left to grow: 12 frames at 1 per second. With
        // the starting entry that makes 13, or 0.217 s, inside the two frames allowed.
        Assert.InRange(scales.Count / 60f, (1.3f - from) - 2 / 60f, (1.3f - from) + 2 / 60f);   // 1 per second
        Assert.NotNull(clr.loadingView);

        title.OnBtnStartDown(null);      // pressing is final: a second press changes nothing
        rig.Seconds(0.5f);
        // Half a second of shrinking at 1 per second takes 1.3 to 0.8; a second press that started
        // the growth again would give a larger value.
        Assert.Equal(1.3f - 0.5f, start.LocalScale.X, 1);
        Assert.Equal(SceneType.MAP_VIEW, clr.sceneType);

        rig.Until(() => title.IsDisposed);
        var shrunk = start.LocalScale.X;
        Assert.InRange(shrunk, 0f, 0.4f);
        // Many frames may pass until the map is up, so an equal scale afterwards shows that no
        // task still shrinks the button.
        rig.Until(() => clr.mapView is { IsInitComplete: true } && clr.loadingView == null);
        Assert.Equal(shrunk, start.LocalScale.X);       // the shrink ended with the screen
    }

    [Fact]
    public void The_back_button_of_a_place_changes_the_scene_on_click_only()
    {
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        Title(rig, clr);
        clr.ChangeScene(SceneType.SCENE_1);
        rig.Until(() => clr.gameView is { IsInitComplete: true } && rig.Calls.Contains("InitMap 1"));
        // The test itself reports the place as ready, after InitMap 1 has been recorded; the wait
        // for the curtain to go follows this call.
        clr.OnSceneInitComplete(null);
        rig.Until(() => clr.loadingView == null);
        var overlay = (GameView)clr.gameView!;
        Assert.False(overlay.Mask!.ActiveSelf);      // hidden once the place reported ready

        // Pressed, slid off and let go: the button shrinks back and nothing happens.
        var back = overlay.Instance!.Find("BtnBack")!;
        var at = GameDriver.PixelsOf(rig.Host, back);
        rig.Host.Touch(0, at);
        rig.Seconds(0.3f);
        Assert.Equal(GameView.MAX_SCALE, back.LocalScale.X, 3);
        var away = at + new Vec2(500, -300);
        rig.Host.Touch(0, away);
        // A frame runs between the move and the release, so the finger is seen off the button
        // before it is let go.
        rig.Host.Frame();
        rig.Host.Release(0, away);
        rig.Seconds(0.3f);
        Assert.Equal(GameView.MIN_SCALE, back.LocalScale.X, 3);
        Assert.Equal(SceneType.SCENE_1, clr.sceneType);
        Assert.Null(clr.loadingView);

        // The same button pressed and released in place does change the scene, so the unchanged
        // scene above was due to the slide.
        GameDriver.TapUi(rig.Host, back);
        Assert.Equal(SceneType.MAP_VIEW, clr.sceneType);
        Assert.NotNull(clr.loadingView);
    }

    [Fact]
    public void A_mask_state_asked_for_before_the_overlay_arrives_is_applied_when_it_does()
    {
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        Title(rig, clr);
        var overlay = new GameView(clr);
        // The overlay has not been opened yet and has no mask node to switch, so the wish must be
        // kept until the template is built.
        overlay.SetMaskActive(false);
        overlay.Open();
        rig.Until(() => overlay.IsInitComplete);
        Assert.False(overlay.Mask!.ActiveSelf);
        overlay.SetMaskActive(true);
        Assert.True(overlay.Mask.ActiveSelf);
        // This overlay was made by the test and never handed to the controller, so the test
        // destroys it.
        overlay.Destroy();
    }

    [Fact]
    public void The_save_failed_message_closes_by_its_button_and_opening_it_again_neither_stacks_nor_sounds_again()
    {
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        Title(rig, clr);
        clr.OCMessageView(true, SceneController.MESSAGE_SAVE_FAILED);
        var message = (MessageView)clr.messageView!;
        rig.Until(() => message.IsInitComplete);
        Assert.Equal(MessageView.SAVE_FAILED_TXT, message.MessageText);
        Assert.True(message.IsConfirmShown);
        Assert.Equal(1, Plays(rig, "sound_error"));

        clr.OCMessageView(true, SceneController.MESSAGE_SAVE_FAILED);
        clr.OCMessageView(true, SceneController.MESSAGE_SAVE_FAILED);
        // Gives a second instance, had one been asked for, time to appear before the children are
        // counted.
        rig.Host.Frames(2);
        Assert.Same(message, clr.messageView);
        Assert.Single(World.Find("Canvas/UILayer")!.Children, c => c.Name == MessageView.NAME);
        Assert.Equal(1, Plays(rig, "sound_error"));

        GameDriver.TapUi(rig.Host, message.Instance!.Find("BG/BtnConfirm")!);
        Assert.Null(clr.messageView);
        Assert.True(message.IsDisposed);
    }

    [Fact]
    public void The_network_message_replaces_the_save_message_ticks_its_dots_and_closes_itself_once_the_network_is_back()
    {
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        Title(rig, clr);
        clr.OCMessageView(true, SceneController.MESSAGE_SAVE_FAILED);
        var message = (MessageView)clr.messageView!;
        // The lambda captures the variable itself, so setting it to true further down changes the
        // answer the open message gets.
        var online = false;
        message.isNetworkReachable = () => online;
        rig.Until(() => message.IsInitComplete);
        rig.Seconds(0.2f);      // past the sound's repeat window

        clr.OCMessageView(true, SceneController.MESSAGE_NETWORK);
        Assert.Equal(MessageView.NETWORK_TXT, message.MessageText);
        Assert.False(message.IsConfirmShown);
        Assert.False(rig.Place.canTouch);
        Assert.Equal(2, Plays(rig, "sound_error"));

        clr.OCMessageView(true, SceneController.MESSAGE_SAVE_FAILED);     // the network message is replaced by no other
        Assert.Equal(MessageView.NETWORK_TXT, message.MessageText);
        Assert.Equal(2, Plays(rig, "sound_error"));

        var labels = new List<string>();
        for (var i = 0; i < 60 * 4; i++)
        {
            rig.Host.Frame();
            var t = message.ConnectStateText!;
            // A label is added only when it differs from the last one, so the list keeps the order
            // of the texts and not how long each stood. The 240 frames must be enough for eight
            // entries.
            if (labels.Count == 0 || labels[^1] != t) labels.Add(t);
        }
        var c = MessageView.CONNECT_TXT;
        // The template's own label, the first tick without a dot (the same text), then one more dot a tick up to six.
        Assert.Equal([c, c + ".", c + "..", c + "...", c + "....", c + ".....", c + "......", c], labels.Take(8));

        online = true;
        // One frame is enough for the message to notice the network, close itself and give touch
        // back to the place.
        rig.Host.Frame();
        Assert.Null(clr.messageView);
        Assert.True(rig.Place.canTouch);
    }

    [Fact]
    public void On_the_desktop_the_network_message_never_waits_for_a_network()
    {
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        Title(rig, clr);
        var message = new MessageView(clr);     // shown directly, the way a network check on another platform would
        message.InitMessageView(SceneController.MESSAGE_NETWORK, false);
        // The controller did not open this message, so it is put in the controller's field by hand
        // before it opens.
        clr.messageView = message;
        message.Open();
        // The message may close itself before a poll ever sees it complete, so being disposed ends
        // the wait as well.
        rig.Until(() => message.IsInitComplete || message.IsDisposed);
        rig.Host.Frames(2);
        Assert.True(message.IsDisposed);
        Assert.True(rig.Place.canTouch);
    }

    [Theory]
    [InlineData(ViewFactory.MESSAGE_VIEW)]
    [InlineData(ViewFactory.GAME_VIEW)]
    [InlineData(ViewFactory.SPLASH_VIEW)]
    [InlineData(ViewFactory.MAIN_TEST_VIEW)]
    [InlineData(ViewFactory.PRIVACY_POLICY_VIEW)]
    [InlineData(ViewFactory.PROMO_VIEW)]
    [InlineData(ViewFactory.VALIDATION_VIEW)]
    public void Every_shipped_screen_template_has_every_child_its_screen_needs(string name)
    {
        using var rig = FlowRig.Boot();
        var clr = rig.Start();
        Title(rig, clr);
        var view = ViewFactory.Make(name, clr);
        Assert.IsNotType<TemplateView>(view);
        view.Open();
        rig.Until(() => view.IsInitComplete || view.IsDisposed);
        rig.Host.Frames(3);
        // A child missing from a template is logged with this same prefix, as the HoleyView test
        // shows, so one hole in a listed template fails its case.
        Assert.DoesNotContain(rig.Log.All, l => l.StartsWith("Error: screen", StringComparison.Ordinal));
    }

    /// <summary>A screen on the curtain's template that needs children the template does not have.</summary>
    sealed class HoleyView : BaseView
    {
        public SceneNode? missing;
        public ScrollView? wrongKind;
        public int steps;

        public HoleyView() : base(PathOf(LoadingView.NAME)) => viewName = LoadingView.NAME;

        public override void OnLoaded()
        {
            // Two kinds of hole: a path that leads to no child, and a child that exists but lacks
            // the wanted component.
            missing = Need("Icon/Nope");
            wrongKind = Need<ScrollView>("Icon");
            StartViewTask(Loop());
        }

        IEnumerator<Wait?> Loop()
        {
            while (true)
            {
                steps++;
                // The missing child is touched in every frame, so an error logged on use instead
                // of on building would pile up over the 30 frames of the test.
                missing?.SetActive(true);
                yield return Wait.EndOfFrame;
            }
        }
    }

    [Fact]
    public void A_template_hole_is_reported_once_when_the_screen_is_built_and_its_task_ends_with_the_instance()
    {
        using var rig = FlowRig.Boot();
        rig.Game.ExpectError("screen LoadingView: ");
        var view = new HoleyView();
        view.Open();
        rig.Until(() => view.IsInitComplete);
        rig.Host.Frames(30);
        var errors = rig.Log.All.Where(l => l.StartsWith("Error: screen", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("has no child \"Icon/Nope\"", errors[0]);
        Assert.Contains("\"Icon\" of its template prefabs/ui/loadingview has no ScrollView", errors[1]);
        Assert.Null(view.wrongKind);

        var before = rig.Host.Engine.Tasks.Count;
        view.Destroy();
        // Read right after Destroy, with no frame between, so even one further step would show.
        var steps = view.steps;
        rig.Host.Frames(3);
        Assert.Equal(steps, view.steps);
        // Exactly one task fewer: the screen's loop has left the engine's list and is not just
        // idle in it.
        Assert.Equal(before - 1, rig.Host.Engine.Tasks.Count);
    }
}

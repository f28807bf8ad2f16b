using MapleLane.Engine;
using MapleLane.Game.Flow;

namespace MapleLane.Game.Tests.Flow;

/// <summary>The loading curtain's timings as the flow drives it.</summary>
public class CurtainTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void The_curtain_is_opaque_one_second_after_it_is_asked_for_and_gone_about_0_8_s_after_the_report()
    {
        using var rig = FlowRig.Boot(consent: true);
        var clr = rig.Start();
        var curtain = clr.loadingView!;
        rig.Until(() => curtain.IsInitComplete);
        Assert.InRange(curtain.CanvasAlpha, 0f, 2 * Frame);     // made before its template came: it starts transparent
        Assert.False(rig.Place.canTouch);

        var toOpaque = rig.Until(() => rig.Calls.Contains("ClearScene"));
        Assert.InRange(toOpaque, 1f - 2 * Frame, 1f + 2 * Frame);
        Assert.Equal(1f, curtain.CanvasAlpha);

        // The title screen's arrival is the report that lifts the curtain.
        rig.Until(() => clr.mainView is { IsInitComplete: true });
        var toGone = rig.Until(() => clr.loadingView == null);
        Assert.InRange(toGone, 0.8f - 3 * Frame, 0.8f + 3 * Frame);
        Assert.True(curtain.IsDisposed);
        Assert.True(rig.Place.canTouch);
        Assert.False(rig.Host.Engine.LoadingIndicator.Visible);
    }

    [Fact]
    public void A_new_request_while_fading_out_fades_in_again_from_transparent_and_closes_only_after_the_next_report()
    {
        using var rig = FlowRig.Boot(consent: true);
        var clr = rig.Start();
        var curtain = clr.loadingView!;
        rig.Until(() => curtain.IsClosing && curtain.IconAlpha < 0.4f && curtain.CanvasAlpha < 0.9f);
        var iconAlpha = curtain.IconAlpha;
        var before = rig.Calls.Count;

        clr.ChangeScene(SceneType.SCENE_3);
        Assert.Same(curtain, clr.loadingView);
        Assert.Equal((0f, false, true), (curtain.CanvasAlpha, curtain.IsClosing, curtain.IsAppearing));
        Assert.Equal(iconAlpha, curtain.IconAlpha);      // the icon keeps the opacity it had reached

        var toOpaque = rig.Until(() => rig.CallsSince(before, "InitMap").Length == 1);
        Assert.InRange(toOpaque, 1f - 2 * Frame, 1f + 2 * Frame);
        Assert.Equal(["SaveMapArchive", "ClearScene", "InitMap 3"], rig.CallsSince(before, "SaveMapArchive", "ClearScene", "InitMap"));

        // A screen made under the curtain arrives after it; the curtain still covers it.
        var late = new MapleLane.Game.Screens.TemplateView(MapleLane.Game.Screens.LoadingView.NAME);
        late.Open();
        rig.Until(() => late.IsInitComplete);
        rig.Host.Frames(1);
        var layer = World.Find("Canvas/UILayer")!;
        Assert.Same(curtain.Instance, layer.GetChild(layer.ChildCount - 1));

        // The place never reports: the curtain stays up however long it takes.
        rig.Seconds(3);
        Assert.NotNull(clr.loadingView);
        Assert.Equal((1f, false), (curtain.CanvasAlpha, curtain.IsClosing));
        clr.OnSceneInitComplete(null);
        rig.Until(() => clr.loadingView == null);
    }

    [Fact]
    public void A_stale_ready_report_during_the_fade_in_does_not_lift_the_curtain_over_the_new_target()
    {
        using var rig = FlowRig.Boot(consent: true);
        var clr = rig.Start();
        rig.Until(() => clr.loadingView == null);

        clr.ChangeScene(SceneType.SCENE_1);
        rig.Seconds(0.5f);
        clr.OnSceneInitComplete(null);     // a screen of before the change reports late
        var before = rig.Calls.Count;
        rig.Until(() => rig.CallsSince(before, "InitMap").Length == 1);
        rig.Seconds(2);
        Assert.NotNull(clr.loadingView);
        Assert.False(clr.loadingView!.IsClosing);
        Assert.False(rig.Place.canTouch);

        clr.OnSceneInitComplete(null);     // the place reports
        rig.Until(() => clr.loadingView == null);
        Assert.True(rig.Place.canTouch);
    }

    [Fact]
    public void The_curtains_task_ends_once_the_curtain_is_gone()
    {
        using var rig = FlowRig.Boot(consent: true);
        var clr = rig.Start();
        rig.Until(() => clr.loadingView is { IsInitComplete: true });
        Assert.NotNull(World.Find("Canvas/UILayer/LoadingView"));
        rig.Until(() => clr.loadingView == null);
        rig.Host.Frames(2);
        Assert.Null(World.Find("Canvas/UILayer/LoadingView"));
        Assert.Equal(1, rig.Host.Engine.Tasks.Count);      // only the title screen's loop runs once the curtain's loop ended
        clr.OCMainView(false);
        rig.Host.Frames(2);
        Assert.Equal(0, rig.Host.Engine.Tasks.Count);
    }
}

/*
 * Checks how a BaseView screen lives: opening, the arrival of its template, hiding, destroying,
 * and what is let go afterwards. Each test boots a FlowRig of its own, opens one or more ProbeView
 * screens and lets time pass only by running the rig's frames. The probe's counters are raised by
 * its event handlers, by OnLoaded and by the task OnLoaded starts, so a test compares them before
 * and after an action. Anything that reads the instance has to wait for IsInitComplete first.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Screens;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Flow;

namespace MapleLane.Game.Tests.Screens;

public class BaseViewTests
{
    /// <summary>A screen on the curtain's template that counts its reports and runs a counting task.</summary>
    sealed class ProbeView : BaseView
    {
        public int opened, failed, loaded, steps;

        /// <summary>
        /// Both handlers are bound in the constructor, before a caller can reach Open, so even an
        /// event raised by the first open is counted.
        /// </summary>
        public ProbeView(string name) : base(PathOf(name))
        {
            viewName = name;
            Bind(ViewEvent.VIEW_OPEN, new EventObjectHandler(_ => opened++));
            Bind(VIEW_LOAD_ERROR, new EventObjectHandler(_ => failed++));
        }

        public override void OnLoaded()
        {
            loaded++;
            StartViewTask(Count());
        }

        /// <summary>
        /// The loop has no end of its own, so when steps stops rising, something outside the task
        /// has ended it.
        /// </summary>
        IEnumerator<Wait?> Count()
        {
            while (true)
            {
                steps++;
                yield return Wait.EndOfFrame;
            }
        }
    }

    static SceneNode? Shown(string name) => World.Find("Canvas/UILayer/" + name);

    [Fact]
    public void Two_opens_before_the_template_make_one_instance_and_a_hidden_screen_reports_again_when_reopened()
    {
        using var rig = FlowRig.Boot();
        var view = new ProbeView(LoadingView.NAME);
        view.Open();
        // No frame has run since the first Open, so this call meets a template that is still
        // pending.
        view.Open();
        rig.Until(() => view.IsInitComplete);
        rig.Host.Frames(2);
        Assert.Equal((1, 1), (view.opened, view.loaded));
        Assert.Single(World.Find("Canvas/UILayer")!.Children, c => c.Name == LoadingView.NAME);
        Assert.Contains(view, UIManager.Instance.views);

        // Passing false hides the screen but keeps its node, which is why Shown still finds it
        // while IsOpen is false.
        view.Close(false);
        Assert.False(view.IsOpen);
        Assert.NotNull(Shown(LoadingView.NAME));
        view.Close(false);      // not open: nothing happens
        view.Open();
        // No frame runs between Open and this check: the kept instance reports at once, and loaded
        // stays at 1 because nothing is built again.
        Assert.Equal((2, 1), (view.opened, view.loaded));
        Assert.True(view.IsOpen);
    }

    [Fact]
    public void A_screen_destroyed_while_its_template_loads_makes_nothing_when_it_arrives()
    {
        using var rig = FlowRig.Boot();
        // The log's length is kept so that the last check looks only at lines written after this
        // point.
        var logged = rig.Log.All.Length;
        var view = new ProbeView(LoadingView.NAME);
        // The second screen waits for the same template; its completion tells the test that the
        // template has arrived, which the destroyed screen can no longer do.
        var other = new ProbeView(LoadingView.NAME);
        view.Open();
        other.Open();
        view.Destroy();
        rig.Until(() => other.IsInitComplete);
        rig.Host.Frames(2);
        Assert.Equal((0, 0, 0), (view.opened, view.loaded, view.failed));
        Assert.Null(view.Instance);
        // The single child belongs to the other screen; a second one would be an instance made for
        // the destroyed screen.
        Assert.Single(World.Find("Canvas/UILayer")!.Children);
        Assert.DoesNotContain(view, UIManager.Instance.views);
        Assert.DoesNotContain(rig.Log.All.Skip(logged), l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_screen_without_a_template_reports_its_failure_once_and_further_opens_do_nothing()
    {
        using var rig = FlowRig.Boot();
        var view = new ProbeView("NoSuchView");
        view.Open();
        view.Open();
        rig.Host.Frames(3);
        Assert.Equal((1, 0), (view.failed, view.opened));
        Assert.True(view.IsLoadFailed);
        Assert.True(rig.Log.Has("screen NoSuchView: the content pack has no template prefabs/ui/nosuchview; it is not shown"));
        rig.Host.Render();
        Assert.Contains(rig.Host.Renderer.Texts, t => t.Text.Contains("cannot be shown", StringComparison.Ordinal));
    }

    [Fact]
    public void A_screens_task_ends_at_its_first_step_after_the_instance_is_gone()
    {
        using var rig = FlowRig.Boot();
        var view = new ProbeView(LoadingView.NAME);
        view.Open();
        rig.Until(() => view.IsInitComplete);
        rig.Host.Frames(5);
        var steps = view.steps;
        // The task steps once a frame, so five frames give at least 5; the range leaves room for
        // up to two steps taken around the end of the wait.
        Assert.InRange(steps, 5, 7);

        view.Close(true);       // the instance goes; the screen object lives on
        rig.Host.Frames(5);
        Assert.Equal(steps, view.steps);
        Assert.Null(Shown(LoadingView.NAME));
    }

    [Fact]
    public void A_destroyed_screen_frees_its_atlases_even_when_the_throttled_release_is_skipped()
    {
        using var rig = FlowRig.Boot();
        var view = new ProbeView(LoadingView.NAME);
        view.Open();
        rig.Until(() => view.IsInitComplete);
        // The references have to be collected while the screen is still built, since they are read
        // through its Instance.
        var textures = TexturesOf(view);
        Assert.NotEmpty(textures);
        var bundles = MapleLane.Engine.Assets.OpenBundles.Of(rig.Host.Engine);
        MapleLane.Game.Loading.AssetBundleManager.Instance.UnloadUnusedAssets(true);   // the next unforced release is throttled
        rig.Host.Frames(2);
        // Read only after two frames, so a collection caused by the forced release is already in
        // the count and the one more expected below belongs to the close.
        var collections = bundles.CollectCount;

        view.Close(true);
        rig.Host.Frames(2);
        Assert.Equal(collections + 1, bundles.CollectCount);
        // A weak reference reports a dead target only after a collection, so one is forced before
        // IsAlive is read.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.All(textures, t => Assert.False(t.IsAlive, "a texture of the destroyed screen is still referenced"));
    }

    /// <summary>Weak references to the textures a screen shows, made in a frame of their own so no local holds them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> TexturesOf(BaseView view) =>
        view.Instance!.GetInChildren<MapleLane.Engine.UI.UiImage>(true).Where(i => i.Sprite != null)
            .Select(i => i.Sprite!.Texture).Distinct().Select(t => new WeakReference(t)).ToList();
}

/*
 * Pins down the order in which the frame loop calls behaviours, resumes their tasks, destroys
 * nodes and deals with exceptions. The tests add recording behaviours to nodes in a headless host,
 * step whole frames and compare the strings that the callbacks left. Within a frame the order is
 * physics step, frame, tasks that are due, late frame and end-of-frame tasks; nodes marked for
 * destruction go at the end of the frame. The last test records into a static list, which it
 * clears first because the list outlives a test.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Time;

namespace MapleLane.Engine.Tests;

public class FrameLoopTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public string Tag = "";
        public bool ThrowInFrame;
        /// <summary>
        /// Reads the tag at the time of the call. OnCreated already runs inside Add on an active
        /// node, so its entry has no prefix when the tag is set afterwards.
        /// </summary>
        void Add(string s) => Calls.Add(Tag + s);
        protected override void OnCreated() => Add("created");
        protected override void OnFirstFrame() => Add("first");
        protected override void OnPhysicsStep() => Add("physics");
        protected override void OnFrame()
        {
            Add("frame");
            if (ThrowInFrame) throw new InvalidOperationException("boom");
        }
        protected override void OnLateFrame() => Add("late");
        protected override void OnDestroyed() => Add("destroyed");
        protected override void OnFocusChanged(bool focused) => Add("focus:" + focused);

        /// <summary>
        /// StartTask runs this up to the first yield at once. Yielding null resumes it in the next
        /// frame between OnFrame and OnLateFrame, and Wait.EndOfFrame resumes it after OnLateFrame.
        /// </summary>
        public IEnumerator<Wait?> Task()
        {
            Add("task0");
            yield return null;
            Add("task1");
            yield return Wait.EndOfFrame;
            Add("task-eof");
        }
    }

    [Fact]
    public void CallbacksRunInFrameOrder()
    {
        using var host = HeadlessHost.Start();
        host.FrameTime = 0.02f; // exactly one fixed step a frame
        var r = new SceneNode("r").Add<Recorder>();
        Assert.Equal(["created"], r.Calls);
        host.Frame();
        r.StartTask(r.Task());
        host.Frame();
        host.Frame();
        Assert.Equal(
            ["created", "first", "physics", "frame", "late",
             "task0",
             "physics", "frame", "task1", "late", "task-eof",
             "physics", "frame", "late"],
            r.Calls);
    }

    [Fact]
    public void EntryBehaviourRunsFirst()
    {
        using var host = HeadlessHost.Start();
        var order = new List<string>();
        var a = new SceneNode("a").Add<Recorder>();
        var entry = new SceneNode("entry").Add<Recorder>();
        a.Tag = "a:"; entry.Tag = "e:";
        host.Engine.Entry = entry;
        host.Frame();
        a.Calls.Clear(); entry.Calls.Clear();
        host.Frame();
        Assert.Equal("e:frame", entry.Calls[^2]);
        Assert.Contains("a:frame", a.Calls);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        using var host = HeadlessHost.Start();
        var parent = new SceneNode("p");
        var child = new SceneNode("c");
        child.SetParent(parent);
        var r = child.Add<Recorder>();
        host.Frame();
        World.Destroy(parent);
        // Destroy marks the parent, which stops counting as alive at once, but the child is still
        // attached and can be found until the frame ends.
        Assert.False(parent.IsAlive);
        Assert.False(child.IsDestroyed);
        Assert.Same(child, parent.Find("c"));
        host.Frame();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal("destroyed", r.Calls[^1]);
        Assert.Single(r.Calls, "destroyed");
        Assert.DoesNotContain(parent, World.Roots);
    }

    [Fact]
    public void DestroyImmediateEndsTasksAndCallbacks()
    {
        using var host = HeadlessHost.Start();
        host.FrameTime = 0.02f;
        var r = new SceneNode("r").Add<Recorder>();
        host.Frame();
        var task = r.StartTask(r.Task());
        // Unlike Destroy this does not wait for a frame: the task, parked at its first yield, is
        // dropped, and task1 is never written.
        World.DestroyImmediate(r.Node);
        host.Frames(3);
        Assert.False(task.IsRunning);
        Assert.Equal(["created", "first", "physics", "frame", "late", "task0", "destroyed"], r.Calls);
    }

    [Fact]
    public void AnExceptionIsLoggedAndTheLoopGoesOn()
    {
        var log = new MemoryLogSink();
        var o = HeadlessHost.TestOptions();
        o.InMemoryPreferences = true;
        o.LogSinks.Add(log);
        using var host = HeadlessHost.Start(o);
        var bad = new SceneNode("bad").Add<Recorder>();
        bad.ThrowInFrame = true;
        var good = new SceneNode("good").Add<Recorder>();
        host.Frames(2);
        Assert.Equal(2, good.Calls.Count(c => c == "late"));
        Assert.Equal(2, bad.Calls.Count(c => c == "late"));
        // The message names class, callback and node. One error for each of the two frames shows
        // that a behaviour that throws is not switched off.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("Recorder.OnFrame on bad failed", StringComparison.Ordinal)));
    }

    static IEnumerator<Wait?> Failing(List<string> seen)
    {
        seen.Add("before");
        yield return null;
        throw new InvalidOperationException("task broke");
    }

    [Fact]
    public void ATaskExceptionEndsOnlyThatTask()
    {
        var log = new MemoryLogSink();
        var o = HeadlessHost.TestOptions();
        o.InMemoryPreferences = true;
        o.LogSinks.Add(log);
        using var host = HeadlessHost.Start(o);
        var r = new SceneNode("r").Add<Recorder>();
        var seen = new List<string>();
        var bad = r.StartTask(Failing(seen));
        // Runs beside the failing task on the same behaviour and has to reach its end.
        var good = r.StartTask(r.Task());
        host.Frames(3);
        Assert.False(bad.IsRunning);
        Assert.Contains("task-eof", r.Calls);
        Assert.Contains(log.Errors, e => e.Contains("task broke", StringComparison.Ordinal));
    }

    static IEnumerator<Wait?> Waits(List<string> seen, Func<bool> flag)
    {
        yield return Wait.Frames(3);
        seen.Add("frames");
        yield return Wait.Seconds(0.5f);
        seen.Add("seconds");
        yield return Wait.Until(flag);
        seen.Add("until");
        // The outer task goes on in the same frame in which the nested one ends.
        yield return Wait.Run(Nested(seen));
        seen.Add("after-nested");
    }

    static IEnumerator<Wait?> Nested(List<string> seen)
    {
        seen.Add("nested");
        yield return null;
        seen.Add("nested-end");
    }

    [Fact]
    public void WaitsResumeWhenDue()
    {
        using var host = HeadlessHost.Start();
        host.FrameTime = 0.1f;
        var r = new SceneNode("r").Add<Recorder>();
        var seen = new List<string>();
        var go = false;
        host.Frame();
        r.StartTask(Waits(seen, () => go));
        host.Frames(2);
        Assert.Empty(seen);
        host.Frame();
        Assert.Equal(["frames"], seen);
        host.Frames(4);
        Assert.Equal(["frames"], seen);
        // The wait of 0.5 s began in the frame that wrote "frames"; five more frames of 0.1 s
        // bring it due here, not one frame earlier.
        host.Frame();
        Assert.Equal(["frames", "seconds"], seen);
        host.Frames(3);
        go = true;
        // The first frame sees the flag and runs the nested task to its yield; the second finishes
        // both.
        host.Frames(2);
        Assert.Equal(["frames", "seconds", "until", "nested", "nested-end", "after-nested"], seen);
    }

    [Fact]
    public void FrameTimeIsCappedAndScaled()
    {
        using var host = HeadlessHost.Start();
        host.FrameTime = 2f;
        host.Engine.Clock.TimeScale = 0.5f;
        host.Frame();
        // Two seconds are capped first, to 1/3 s, and then scaled by 0.5 to 1/6 s; scaling first
        // would give 1/3. Real time has neither cap nor scale.
        Assert.Equal(1f / 6f, host.Engine.Clock.FrameTime, 5);
        Assert.Equal(2f, host.Engine.Clock.RealTime, 5);
        Assert.Equal(0, host.Engine.Clock.FrameCount);
    }

    [Fact]
    public void InactiveNodesGetNoCallbacksUntilActivated()
    {
        using var host = HeadlessHost.Start();
        var n = new SceneNode("n");
        n.SetActive(false);
        // On an inactive node even OnCreated is put off until the node becomes active.
        var r = n.Add<Recorder>();
        host.Frames(2);
        Assert.Empty(r.Calls);
        n.SetActive(true);
        host.Frame();
        // Whether a physics step falls into a frame depends on the frame time, which is left at
        // its default here, so those entries are dropped.
        Assert.Equal(["created", "first", "frame", "late"], r.Calls.Where(c => c != "physics"));
    }

    [Fact]
    public void FocusReachesBehaviours()
    {
        using var host = HeadlessHost.Start();
        var r = new SceneNode("r").Add<Recorder>();
        host.Frame();
        host.Engine.SetFocus(false);
        Assert.Equal("focus:False", r.Calls[^1]);
    }

    /// <summary>
    /// Shared by the behaviours below, so that the order across nodes can be seen and not just the
    /// order within one.
    /// </summary>
    static readonly List<string> Heard = new();

    class LateOnly : Behaviour
    {
        public string Tag = "";
        protected override void OnLateFrame() => Heard.Add(Tag + "late");
    }

    /// <summary>
    /// Overrides one callback itself and gets the other from its base class; the engine has to call
    /// both.
    /// </summary>
    sealed class LateThroughBase : LateOnly
    {
        protected override void OnFrame() => Heard.Add(Tag + "frame");
    }

    sealed class Hiding : Behaviour
    {
        // Hides the engine's call rather than overriding it: the engine never calls it.
        public new void OnFrame() => Heard.Add("hidden");
    }

    [Fact]
    public void EachCallReachesTheClassesThatOverrideIt_InTheOrderTheyWereAdded()
    {
        Heard.Clear();
        using var host = HeadlessHost.Start();
        var b = new SceneNode("b").Add<LateThroughBase>();
        var a = new SceneNode("a").Add<LateOnly>();
        new SceneNode("h").Add<Hiding>();
        var c = new SceneNode("c").Add<LateOnly>();
        b.Tag = "b:"; a.Tag = "a:"; c.Tag = "c:";
        host.Frame();
        // All frame calls come before the first late call, and within a call the nodes follow the
        // order of adding, b, a, c, not their names.
        Assert.Equal(["b:frame", "b:late", "a:late", "c:late"], Heard);

        // One destroyed in a frame leaves every call's list at the end of it; one added later comes last.
        World.Destroy(a.Node);
        host.Frame();
        Heard.Clear();
        new SceneNode("d").Add<LateThroughBase>().Tag = "d:";
        host.Frame();
        Assert.Equal(["b:frame", "d:frame", "b:late", "c:late", "d:late"], Heard);
    }
}

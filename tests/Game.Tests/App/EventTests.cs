/*
 * Pins down how events are bound, fired and unbound, on a single EventObject and through
 * GlobalEventSystem, and how a Singleton is created. Handlers match by equality, so a freshly
 * built handler for the same method can stand for the one bound earlier. Listener records its
 * calls in order, which lets the tests see who ran and when. The global and singleton tests need a
 * running HeadlessHost, because that state belongs to the engine context; plain EventObject tests
 * do not.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Game.App;

namespace MapleLane.Game.Tests.App;

public class EventTests
{
    /// <summary>
    /// Source and Other must be set before the two methods that change bindings during dispatch are
    /// fired.
    /// </summary>
    sealed class Listener
    {
        public readonly List<string> Seen = new();
        public EventObject? Source;
        public Listener? Other;
        public void OnA(BaseEvent e) => Seen.Add("A");
        public void OnB(BaseEvent e) => Seen.Add("B");
        public void BindOtherDuringDispatch(BaseEvent e)
        {
            Seen.Add("binder");
            // Binds on every dispatch, but from the second one on an equal handler is present and
            // the Bind is refused, so OnB is never doubled.
            Source!.Bind("x", new EventObjectHandler(OnB));
        }
        public void UnbindLaterDuringDispatch(BaseEvent e)
        {
            Seen.Add("unbinder");
            Source!.UnBind("x", new EventObjectHandler(Other!.OnA));
        }
    }

    [Fact]
    public void BindRefusesAnEqualHandlerAndFreshHandlersUnbind()
    {
        var src = new EventObject();
        var l = new Listener();
        Assert.True(src.Bind("x", new EventObjectHandler(l.OnA)));
        Assert.False(src.Bind("x", new EventObjectHandler(l.OnA)));
        src.Fire(new BaseEvent("x"));
        Assert.Equal(["A"], l.Seen);
        // Same listener but another method, so nothing matches and the binding of OnA stays.
        Assert.False(src.UnBind("x", new EventObjectHandler(l.OnB)));
        Assert.False(src.UnBind("never", new EventObjectHandler(l.OnA)));
        Assert.True(src.UnBind("x", new EventObjectHandler(l.OnA)));
        // The name stays known after its last handler is gone, so Fire still returns true although
        // nobody runs.
        Assert.True(src.Fire(new BaseEvent("x")));
        Assert.True(src.HasEvent("x"));
        Assert.Equal(["A"], l.Seen);
    }

    [Fact]
    public void FireSetsTheSenderOnlyWhenTheNameWasBound()
    {
        var src = new EventObject();
        var never = new BaseEvent("never");
        Assert.False(src.Fire(never));
        Assert.Null(never.sender);
        object? seenSender = null;
        // The sender is captured inside the handler, which shows it is set before dispatch and not
        // only afterwards.
        src.Bind("x", new EventObjectHandler(e => seenSender = e.sender));
        var evt = new BaseEvent("x", 5);
        Assert.True(src.Fire(evt));
        Assert.Same(src, seenSender);
        Assert.Equal(5, evt.Parameters);
        Assert.Equal("EventObject", src.Name);
    }

    [Fact]
    public void DispatchRunsOverASnapshot()
    {
        var src = new EventObject();
        var first = new Listener { Source = src };
        var second = new Listener { Source = src };
        first.Other = second;
        src.Bind("x", new EventObjectHandler(first.BindOtherDuringDispatch));
        src.Bind("x", new EventObjectHandler(first.UnbindLaterDuringDispatch));
        src.Bind("x", new EventObjectHandler(second.OnA));
        // The first dispatch works on the handlers present when it began: OnB, bound midway, does
        // not run, while second.OnA, unbound midway, still does.
        src.Fire(new BaseEvent("x"));
        Assert.Equal(["binder", "unbinder"], first.Seen);
        Assert.Equal(["A"], second.Seen);
        first.Seen.Clear();
        second.Seen.Clear();
        // The next dispatch sees both changes: OnB now runs after the two older handlers, and
        // second.OnA is gone.
        src.Fire(new BaseEvent("x"));
        Assert.Equal(["binder", "unbinder", "B"], first.Seen);
        Assert.Empty(second.Seen);
    }

    [Fact]
    public void ADestroyedSourceRefusesEverything()
    {
        var src = new EventObject("loader");
        var l = new Listener();
        src.Bind("x", new EventObjectHandler(l.OnA));
        src.Destroy();
        Assert.False(src.Bind("x", new EventObjectHandler(l.OnB)));
        Assert.False(src.UnBind("x", new EventObjectHandler(l.OnA)));
        Assert.False(src.Fire(new BaseEvent("x")));
        Assert.False(src.HasEvent("x"));
        Assert.Empty(l.Seen);
    }

    [Fact]
    public void GlobalEventsNestAndDropEmptyNames()
    {
        using var host = HeadlessHost.Start();
        var order = new List<string>();
        // Fires from inside a dispatch; the inner event finishes before the outer one moves on,
        // giving outer1, inner, outer2.
        void Outer1(BaseEvent e) { order.Add("outer1"); GlobalEventSystem.Fire(new BaseEvent("inner")); }
        void Outer2(BaseEvent e) { order.Add("outer2"); }
        void Inner(BaseEvent e) { order.Add("inner"); Assert.Null(e.sender); }
        var h1 = new EventObjectHandler(Outer1);
        Assert.True(GlobalEventSystem.Bind("outer", h1));
        Assert.False(GlobalEventSystem.Bind("outer", new EventObjectHandler(Outer1)));
        GlobalEventSystem.Bind("outer", new EventObjectHandler(Outer2));
        GlobalEventSystem.Bind("inner", new EventObjectHandler(Inner));
        Assert.True(GlobalEventSystem.Fire(new BaseEvent("outer")));
        Assert.Equal(["outer1", "inner", "outer2"], order);

        Assert.True(GlobalEventSystem.UnBind("inner", new EventObjectHandler(Inner)));
        // Unlike an EventObject, the global system returns false once the last handler of a name
        // is unbound.
        Assert.False(GlobalEventSystem.Fire(new BaseEvent("inner")));
        Assert.False(GlobalEventSystem.UnBind("inner", new EventObjectHandler(Inner)));
    }

    [Fact]
    public void GlobalEventsDoNotLeakBetweenContexts()
    {
        // This host is disposed at the end of the statement, so its bindings must not reach the
        // next host.
        using (HeadlessHost.Start())
            GlobalEventSystem.Bind("leak", new EventObjectHandler(_ => { }));
        using var host = HeadlessHost.Start();
        Assert.False(GlobalEventSystem.Fire(new BaseEvent("leak")));
    }

    sealed class Counted : Singleton<Counted>
    {
        public static int Made;
        /// <summary>
        /// The sleep keeps construction open long enough for the parallel first reads to overlap,
        /// and the interlocked count stays right if two constructors do run.
        /// </summary>
        public Counted() { Interlocked.Increment(ref Made); Thread.Sleep(20); }
    }

    [Fact]
    public void ASingletonIsMadeOnceEvenWhenFirstReadsRace()
    {
        using var host = HeadlessHost.Start();
        var ctx = host.Engine;
        Counted.Made = 0;
        var seen = new Counted[8];
        Parallel.For(0, seen.Length, i =>
        {
            // Iterations may run on pool threads, so each makes the host's context current before
            // reading Instance.
            ctx.MakeCurrent();
            seen[i] = Counted.Instance;
        });
        Assert.Equal(1, Counted.Made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Same(seen[0], Counted.Instance);
        // The name is the EventObject default, not the name of the derived type.
        Assert.Equal("EventObject", Counted.Instance.Name);
    }
}

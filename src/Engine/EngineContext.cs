using System.Collections.Concurrent;
using MapleLane.Engine.Audio;
using MapleLane.Engine.Input;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Engine.Tweens;
using MapleLane.Engine.UI;

namespace MapleLane.Engine;

/// <summary>A system stepped at each fixed step, after the behaviours' physics step.</summary>
public interface IFixedStepSystem
{
    void FixedStep(EngineContext context);
}

/// <summary>
/// One running engine: the scene, its behaviours, clock, tasks, input, services and log. The host makes one per
/// thread; the static facades (<see cref="World"/>, <see cref="Clock"/>, <see cref="Touches"/>, <see cref="Log"/>) read it.
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic] static EngineContext? current;

    readonly List<SceneNode> roots = new();
    readonly List<Behaviour> behaviours = new();
    // The behaviours whose class overrides each call of the frame, in the order they were added: a place of thousands
    // of objects does not pay a pass over every behaviour for calls that do nothing.
    readonly List<Behaviour> physicsStepCalls = new();
    readonly List<Behaviour> frameCalls = new();
    readonly List<Behaviour> lateFrameCalls = new();
    readonly List<Behaviour> overlayCalls = new();
    readonly List<Behaviour> startQueue = new();
    readonly List<Behaviour> startScratch = new();
    readonly List<object> destroyQueue = new();
    readonly List<SpriteView> spriteViews = new();
    readonly List<ParticleEmitter> particleEmitters = new();
    readonly List<Camera> cameras = new();
    readonly List<LineView> lineViews = new();
    readonly ConcurrentQueue<Action> mainThreadQueue = new();
    readonly RenderPass renderPass = new();
    long spriteSequence;
    bool behavioursDirty;

    public EngineContext(PlatformServices services, Logger logger)
    {
        Services = services;
        Logger = logger;
        Tasks = new TaskRunner(this);
        Physics = new PhysicsWorld(this);
        AudioClips = new AudioClipCache(services.Paths.AssetFolder, logger, () => Audio);
        MainThread = Environment.CurrentManagedThreadId;
        Ui = new UiSystem(this);
        RenderLayers.Add(Ui);
    }

    public static EngineContext Current => current ?? throw new InvalidOperationException("no engine context on this thread");
    public static EngineContext? CurrentOrNull => current;

    /// <summary>Makes this the current context of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public Logger Logger { get; }
    public PlatformServices Services { get; }
    public ClockState Clock { get; } = new();
    public TaskRunner Tasks { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; } = new();
    public InputState Input { get; } = new();
    public SingletonStore Singletons { get; } = new();
    public LoadingIndicator LoadingIndicator { get; } = new();

    /// <summary>
    /// A line for the grown-ups shown across the top of the window over everything else (a data folder that cannot be
    /// written, a screen that cannot be shown); null for none.
    /// </summary>
    public string? Notice { get; set; }
    /// <summary>Where audio sources play; the host puts its device here (a silent recording device until then).</summary>
    public IAudioDevice Audio { get; set; } = new RecordingAudioDevice();
    /// <summary>Clips of the asset folder's "Audio/" folder.</summary>
    public AudioClipCache AudioClips { get; }
    public List<IFixedStepSystem> FixedStepSystems { get; } = new();
    public List<IRenderLayer> RenderLayers { get; } = new();
    /// <summary>The user-interface canvases: pointer events after input, drawn as a render layer.</summary>
    public UiSystem Ui { get; }
    /// <summary>The global scene-light colour that lit sprite materials multiply with.</summary>
    public ColorF SceneLight { get; set; } = ColorF.White;
    public int MainThread { get; }
    public bool Focused { get; private set; } = true;

    /// <summary>The behaviour whose frame callbacks run first (the game's entry object).</summary>
    public Behaviour? Entry { get; set; }

    /// <summary>The enabled camera of lowest depth that draws to the screen (not into a render target).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.IsActiveAndEnabled && c.Target == null && (best == null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    internal IReadOnlyList<SpriteView> SpriteViews => spriteViews;
    internal IReadOnlyList<ParticleEmitter> ParticleEmitters => particleEmitters;
    internal IReadOnlyList<Camera> Cameras => cameras;
    internal IReadOnlyList<LineView> LineViews => lineViews;
    internal List<SceneNode> RootList => roots;
    public int BehaviourCount => behaviours.Count;

    /// <summary>Runs an action on the main thread at the start of the next frame (results of work done elsewhere).</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    int backgroundWork;
    readonly object backgroundGate = new();

    /// <summary>
    /// Runs work off the main thread; it hands its result back with <see cref="Post"/> before it ends, so once no
    /// background work is left every result waits in the main-thread queue.
    /// </summary>
    public void RunInBackground(Action work)
    {
        lock (backgroundGate) backgroundWork++;
        Task.Run(() =>
        {
            try { work(); }
            finally
            {
                lock (backgroundGate)
                {
                    backgroundWork--;
                    Monitor.PulseAll(backgroundGate);
                }
            }
        });
    }

    /// <summary>True while work started with <see cref="RunInBackground"/> has not ended.</summary>
    public bool HasBackgroundWork { get { lock (backgroundGate) return backgroundWork > 0; } }

    /// <summary>Blocks until no background work is left; false when some is still running after <paramref name="limit"/>.</summary>
    public bool WaitForBackgroundWork(TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        lock (backgroundGate)
        {
            while (backgroundWork > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(backgroundGate, left);
            }
        }
        return true;
    }

    // ---- scene bookkeeping ----

    internal void AddRoot(SceneNode n) => roots.Add(n);
    internal void RemoveRoot(SceneNode n) => roots.Remove(n);
    internal int RootIndex(SceneNode n) => roots.IndexOf(n);

    internal void OnComponentAdded(Component c)
    {
        if (c is RigidBody) HierarchyVersion++;
        switch (c)
        {
            case SpriteView s: s.Sequence = spriteSequence++; s.RegistrySlot = spriteViews.Count; spriteViews.Add(s); break;
            case Camera cam: cameras.Add(cam); break;
            case BoxCollider box: Physics.Register(box); break;
            case ParticleEmitter p:
                p.Sequence = spriteSequence++;
                particleEmitters.Add(p);
                if (c.Node.ActiveInHierarchy) p.OnActivated();
                break;
            case LineView l: l.Sequence = spriteSequence++; l.RegistrySlot = lineViews.Count; lineViews.Add(l); break;
        }
        if (c is Behaviour b)
        {
            behaviours.Add(b);
            var hooks = b.Hooks;
            if ((hooks & BehaviourHooks.PhysicsStep) != 0) physicsStepCalls.Add(b);
            if ((hooks & BehaviourHooks.Frame) != 0) frameCalls.Add(b);
            if ((hooks & BehaviourHooks.LateFrame) != 0) lateFrameCalls.Add(b);
            if ((hooks & BehaviourHooks.OverlayGui) != 0) overlayCalls.Add(b);
            if (c.Node.ActiveInHierarchy) Create(b);
        }
    }

    internal void OnNodeActivated(SceneNode n)
    {
        foreach (var c in n.Components)
        {
            if (c is Behaviour b && !b.Created) Create(b);
            else if (c is ParticleEmitter p) p.OnActivated();
        }
    }

    void Create(Behaviour b)
    {
        b.Created = true;
        Guard(b, "OnCreated", static x => x.CallCreated());
        if (!b.InStartQueue && !b.IsDestroyed)
        {
            b.InStartQueue = true;
            startQueue.Add(b);
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c.Removed) return;
        c.Removed = true;
        switch (c)
        {
            case SpriteView s: RemoveView(spriteViews, s, s.RegistrySlot, static (v, i) => v.RegistrySlot = i); break;
            case Camera cam: cameras.Remove(cam); break;
            case BoxCollider box: Physics.Unregister(box); break;
            case ParticleEmitter p: particleEmitters.Remove(p); break;
            case AudioSource a: a.Release(); break;
            case LineView l: RemoveView(lineViews, l, l.RegistrySlot, static (v, i) => v.RegistrySlot = i); break;
        }
        if (c is Behaviour b)
        {
            if (b.Created) Guard(b, "OnDestroyed", static x => x.CallDestroyed());
            Tasks.StopAll(b);
            behavioursDirty = true;
            if (Entry == b) Entry = null;
        }
    }

    /// <summary>
    /// Takes a view out of its list by moving the last one into its place: views are drawn in an order of their own
    /// (sorting order, z, then the order they were made in), so the list's order does not matter, and a place of
    /// thousands of sprites goes in time linear in its size.
    /// </summary>
    static void RemoveView<T>(List<T> list, T view, int slot, Action<T, int> setSlot) where T : class
    {
        if ((uint)slot >= (uint)list.Count || !ReferenceEquals(list[slot], view)) return;
        var last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            setSlot(list[slot], slot);
        }
        list.RemoveAt(last);
        setSlot(view, -1);
    }

    /// <summary>
    /// Counts changes that can change a node's ancestors, its bodies or its fate (re-parenting, destroys, bodies added
    /// or taken away), so that colliders can keep what they looked up until the next such change.
    /// </summary>
    internal long HierarchyVersion;

    internal void QueueDestroy(SceneNode n)
    {
        HierarchyVersion++;
        n.IsDestroyPending = true;
        destroyQueue.Add(n);
        if (Physics.ColliderCount > 0) n.TellPhysicsBelow();
    }

    internal void QueueDestroy(Component c) => destroyQueue.Add(c);

    // ---- frame ----

    /// <summary>Runs one frame after the host has read input: first frames, fixed steps, frame, tasks, late frame, end of frame.</summary>
    public void RunFrame(float realDelta)
    {
        InFrame = true;
        try { RunFrameSteps(realDelta); }
        finally { InFrame = false; }
    }

    /// <summary>True while <see cref="RunFrame"/> runs (work asked for then may start in the same frame).</summary>
    public bool InFrame { get; private set; }

    void RunFrameSteps(float realDelta)
    {
        MakeCurrent();
        Clock.Advance(realDelta);
        Audio.Update(Math.Max(0f, realDelta));
        Input.Update();
        while (mainThreadQueue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Logger.Error($"main-thread callback failed: {e}"); }
        }
        if (Services.Movie.IsPlaying)
            foreach (var t in Input.Current)
                if (t.Phase == TouchInputPhase.Began) { Services.Movie.Stop(); break; }
        Ui.ProcessInput();

        RunFirstFrames();

        var step = Clock.FixedStep;
        var guardSteps = 0;
        while (Clock.FixedAccumulator >= step && guardSteps++ < 20)
        {
            Clock.FixedAccumulator -= step;
            Dispatch(physicsStepCalls, static b => b.CallPhysicsStep(), "OnPhysicsStep");
            foreach (var sys in FixedStepSystems)
            {
                try { sys.FixedStep(this); }
                catch (Exception e) { Logger.Error($"{sys.GetType().Name} failed: {e}"); }
            }
        }
        if (guardSteps >= 20) Clock.FixedAccumulator = 0;

        Dispatch(frameCalls, static b => b.CallFrame(), "OnFrame");
        Tweens.Step(Clock.FrameTime);
        Tasks.StepAll();
        Dispatch(lateFrameCalls, static b => b.CallLateFrame(), "OnLateFrame");
        // Trigger contacts once per frame after the late phase, so they see where the frame left every object.
        Physics.RunTriggerPass();
        for (var i = 0; i < particleEmitters.Count; i++)
            if (particleEmitters[i].IsActiveAndEnabled) particleEmitters[i].Simulate(Clock.FrameTime);
        Tasks.StepEndOfFrame();
        RunDestroys();
        Physics.ReleaseFrameScratch();
        if (behavioursDirty)
        {
            behaviours.RemoveAll(static b => b.Removed);
            physicsStepCalls.RemoveAll(static b => b.Removed);
            frameCalls.RemoveAll(static b => b.Removed);
            lateFrameCalls.RemoveAll(static b => b.Removed);
            overlayCalls.RemoveAll(static b => b.Removed);
            behavioursDirty = false;
        }
    }

    void RunFirstFrames()
    {
        if (startQueue.Count == 0) return;
        startScratch.Clear();
        startScratch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var b in startScratch)
        {
            if (b.Removed) { b.InStartQueue = false; continue; }
            if (!b.IsActiveAndEnabled) { startQueue.Add(b); continue; }
            b.InStartQueue = false;
            b.Started = true;
            Guard(b, "OnFirstFrame", static x => x.CallFirstFrame());
        }
    }

    /// <summary>Calls the entry behaviour first, then every other started, active behaviour of <paramref name="list"/> (those added during the pass wait for the next).</summary>
    void Dispatch(List<Behaviour> list, Action<Behaviour> call, string what)
    {
        if (Entry is { Started: true } e && e.IsActiveAndEnabled && !e.Removed)
            Guard(e, what, call);
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == Entry || !b.Started || b.Removed || !b.IsActiveAndEnabled) continue;
            Guard(b, what, call);
        }
    }

    void Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception ex)
        {
            Logger.Error($"{b.GetType().Name}.{what} on {(b.HasNode ? b.Node.Path : "?")} failed: {ex}");
        }
    }

    void RunDestroys()
    {
        // Destroys requested by OnDestroyed handlers run in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneNode n: n.DestroyNow(); break;
                case Component c when !c.Removed:
                    OnComponentDestroyed(c);
                    c.Node.RemoveComponent(c);
                    break;
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>Tells every behaviour that the application gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        MakeCurrent();
        Focused = focused;
        if (!focused) Input.CancelAll();
        Dispatch(behaviours, b => b.CallFocusChanged(focused), "OnFocusChanged");
    }

    IOverlay? overlayTarget;
    static readonly Action<Behaviour> OverlayCall = static b => b.CallOverlayGui(b.Node.Context.overlayTarget!);

    internal void DispatchOverlay(IOverlay overlay)
    {
        overlayTarget = overlay;
        Dispatch(overlayCalls, OverlayCall, "OnOverlayGui");
        overlayTarget = null;
    }

    public void Render(IRenderBackend backend)
    {
        MakeCurrent();
        renderPass.Render(this, backend);
    }

    /// <summary>Destroys the whole scene (entry object last) and detaches the context from this thread.</summary>
    public void Dispose()
    {
        MakeCurrent();
        var entryNode = Entry?.HasNode == true ? Entry.Node : null;
        foreach (var r in roots.ToArray())
            if (r != entryNode) r.DestroyNow();
        entryNode?.DestroyNow();
        if (current == this) current = null;
    }
}

/// <summary>The game's process-wide instances, one per context; each is made once, under a lock of its own.</summary>
public sealed class SingletonStore
{
    readonly ConcurrentDictionary<Type, object> instances = new();
    readonly ConcurrentDictionary<Type, object> locks = new();
    readonly List<Type> order = new();

    /// <summary>The types made so far, in the order they were made.</summary>
    public IReadOnlyList<Type> CreationOrder { get { lock (order) return order.ToArray(); } }

    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        if (instances.TryGetValue(typeof(T), out var found)) return (T)found;
        var gate = locks.GetOrAdd(typeof(T), static _ => new object());
        lock (gate)
        {
            if (instances.TryGetValue(typeof(T), out found)) return (T)found;
            var made = create();
            instances[typeof(T)] = made;
            lock (order) order.Add(typeof(T));
            return made;
        }
    }

    public bool Has<T>() => instances.ContainsKey(typeof(T));

    public T? Peek<T>() where T : class => instances.TryGetValue(typeof(T), out var v) ? (T)v : null;
}

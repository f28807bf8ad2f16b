using MapleLane.Engine.Time;

namespace MapleLane.Engine.Assets;

/// <summary>An asynchronous open of a bundle; done with <see cref="Bundle"/> set, or with <see cref="Error"/> when it failed.</summary>
/// <remarks>
/// The open's result is handed to the main thread by the context's queue at the start of a frame; a main-thread wait
/// that asks in a later frame than the open began takes it at once, so a step whose bundle is ready runs in that frame.
/// </remarks>
public sealed class BundleRequest : IAsyncOperation
{
    bool done;
    Action? ready;
    EngineContext? owner;
    long startFrame;
    int mainThread;

    public BundleRequest(string path) => Path = path;

    public string Path { get; }

    public bool IsDone
    {
        get
        {
            if (!done && Volatile.Read(ref ready) != null && owner != null
                && Environment.CurrentManagedThreadId == mainThread && owner.Clock.FrameCount > startFrame)
                FinishReady();
            return done;
        }
    }

    public Bundle? Bundle { get; private set; }
    public string? Error { get; private set; }

    internal void Complete(Bundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = bundle == null ? error ?? "unknown error" : null;
        done = true;
    }

    /// <summary>Called on the main thread when the open starts off it.</summary>
    internal void StartedOn(EngineContext context)
    {
        owner = context;
        startFrame = context.Clock.FrameCount;
        mainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Called off the main thread: the completion to run on the main thread, by whichever comes first.</summary>
    internal void SetReady(Action complete) => Volatile.Write(ref ready, complete);

    internal void FinishReady() => Interlocked.Exchange(ref ready, null)?.Invoke();
}

/// <summary>An asynchronous load of one asset of a bundle; <see cref="Asset"/> is null when the bundle has no such asset.</summary>
public sealed class AssetRequest : IAsyncOperation
{
    public AssetRequest(string name) => Name = name;

    public string Name { get; }
    public bool IsDone { get; private set; }
    public object? Asset { get; private set; }

    internal void Complete(object? asset)
    {
        Asset = asset;
        IsDone = true;
    }
}

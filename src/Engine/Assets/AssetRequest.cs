using MapleLane.Engine.Time;

namespace MapleLane.Engine.Assets;

/// <summary>An asynchronous open of a bundle; done with <see cref="Bundle"/> set, or with <see cref="Error"/> when it failed.</summary>
public sealed class BundleRequest : IAsyncOperation
{
    public BundleRequest(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }
    public Bundle? Bundle { get; private set; }
    public string? Error { get; private set; }

    internal void Complete(Bundle? bundle, string? error)
    {
        Bundle = bundle;
        Error = bundle == null ? error ?? "unknown error" : null;
        IsDone = true;
    }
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

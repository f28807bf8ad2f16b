namespace MapleLane.Engine.Assets;

/// <summary>The bundles open in one engine context, by lower-case relative path (templates find shared atlases here).</summary>
public sealed class OpenBundles
{
    readonly Dictionary<string, Bundle> open = new(StringComparer.OrdinalIgnoreCase);

    public static OpenBundles Of(EngineContext context) => context.Singletons.GetOrCreate(static () => new OpenBundles());

    public int Count => open.Count;

    /// <summary>Times the unused loaded assets were released (<see cref="Bundle.ReleaseUnusedAssets"/>).</summary>
    public int ReleaseCount { get; internal set; }

    /// <summary>Collections of what nothing references any more that ran (<see cref="Bundle.CollectSoon"/>).</summary>
    public int CollectCount { get; internal set; }

    internal bool CollectPending { get; set; }

    public Bundle? Find(string path) => open.TryGetValue(path, out var b) ? b : null;

    internal void Add(Bundle b) => open[b.Path] = b;

    internal void Remove(Bundle b)
    {
        if (open.TryGetValue(b.Path, out var cur) && cur == b) open.Remove(b.Path);
    }
}

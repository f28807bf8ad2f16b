namespace MapleLane.Engine.Assets;

/// <summary>The dependency manifest: for every bundle, all the bundles it needs, directly or not, in load order.</summary>
public sealed class BundleManifest
{
    readonly Dictionary<string, string[]> dependencies = new(StringComparer.OrdinalIgnoreCase);

    public BundleManifest(IEnumerable<KeyValuePair<string, string[]>> entries)
    {
        foreach (var (k, v) in entries) dependencies[k.ToLowerInvariant()] = v;
    }

    public IEnumerable<string> AllBundles => dependencies.Keys;

    /// <summary>All dependencies of a bundle (empty for an unknown bundle or one without any).</summary>
    public string[] GetAllDependencies(string bundle) => dependencies.TryGetValue(bundle, out var d) ? d : [];

    public bool Contains(string bundle) => dependencies.ContainsKey(bundle);
}

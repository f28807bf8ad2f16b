using MapleLane.Engine.Assets;
using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Loading;

/// <summary>The shared, reference-counted record of one registered bundle.</summary>
public sealed class AssetBundleData
{
    /// <summary>Loads using the bundle, plus kept references.</summary>
    public int quoteNum;
    /// <summary>The asynchronous open of the bundle file.</summary>
    public BundleRequest? www;
    public Bundle? assetBundle;
    public AssetRequest? request;
    /// <summary>The bundle's main asset, once a load took it; later loads of the same bundle share it.</summary>
    public object? resource;
    public Sprite[]? sprites;
    /// <summary>Whether the latest release of a load kept the bundle at count zero (a sprite bundle of a model).</summary>
    public bool lastReleaseKept;

    public AssetBundleData(BundleRequest? www, int quoteNum)
    {
        this.www = www;
        this.quoteNum = quoteNum;
    }

    /// <summary>The open has finished, whether it produced a bundle or not.</summary>
    public bool IsOpenDone => www == null || www.IsDone;

    /// <summary>Closes the bundle (what was loaded from it stays alive) and forgets everything.</summary>
    public void Dispose()
    {
        assetBundle?.Unload(false);
        assetBundle = null;
        www = null;
        request = null;
        resource = null;
        sprites = null;
    }
}

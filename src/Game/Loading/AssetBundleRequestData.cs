using MapleLane.Engine.Assets;

namespace MapleLane.Game.Loading;

/// <summary>One dependency of a running resource load: its open, its registry key and whether its record stays registered at count 0.</summary>
public sealed class AssetBundleRequestData(BundleRequest? www, string url, bool dontDestroy)
{
    public BundleRequest? www = www;
    public string url = url;
    public bool dontDestroy = dontDestroy;
}

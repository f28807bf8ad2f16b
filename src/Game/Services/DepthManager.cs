using MapleLane.Game.App;
using MapleLane.Game.Places;

namespace MapleLane.Game.Services;

/// <summary>The three roots of the place's draw-order trees: scene layer, distant layer and the character drawer.</summary>
public sealed class DepthManager : Singleton<DepthManager>
{
    public DepthSystem? sceneLayer;
    public DepthSystem? distLayer;
    public DepthSystem? storageBoxLayer;

    public void Init(DepthSystem sceneLayer, DepthSystem distLayer, DepthSystem storageBoxLayer)
    {
        this.sceneLayer = sceneLayer;
        this.distLayer = distLayer;
        this.storageBoxLayer = storageBoxLayer;
        sceneLayer.SetBaseNode(sceneLayer);
        distLayer.SetBaseNode(distLayer);
        storageBoxLayer.SetBaseNode(storageBoxLayer);
    }

    public void AddToSceneLayer(DepthSystem node, DepthType depthType) => sceneLayer?.AddChildNode(node, depthType, false);
    public void AddToDistLayer(DepthSystem node, DepthType depthType) => distLayer?.AddChildNode(node, depthType, false);
    public void AddToStorageBoxLayer(DepthSystem node, DepthType depthType) => storageBoxLayer?.AddChildNode(node, depthType, false);

    public void SortSceneLayer(bool needUpdatePos) => sceneLayer?.SortSelf(needUpdatePos);
    public void SortDistLayer(bool needUpdatePos) => distLayer?.SortSelf(needUpdatePos);
    public void SortStorageBoxLayer(bool needUpdatePos) => storageBoxLayer?.SortSelf(needUpdatePos);

    /// <summary>Forgets the scene and distant roots; the drawer's root stays until the next <see cref="Init"/>.</summary>
    public void Clear()
    {
        sceneLayer = null;
        distLayer = null;
    }
}

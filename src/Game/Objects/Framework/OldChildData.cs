using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Framework;

/// <summary>One child's attachment, kept while an object is exchanged for another kind so the child can hang on the new one.</summary>
public sealed class OldChildData
{
    public BaseItem child;
    public DepthType depthType;
    public BaseItem.AttachType attachType;

    public OldChildData(BaseItem child, DepthType depthType, BaseItem.AttachType attachType)
    {
        this.child = child;
        this.depthType = depthType;
        this.attachType = attachType;
    }
}

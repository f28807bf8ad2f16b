using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Playground;

/// <summary>A seesaw seat: weighs what sits on it. "left" or "right" in the kind's parameters names its side.</summary>
public class SeesawChairItem : BaseItem
{
    public float weight;
    /// <summary>The weight each child counted for when it was attached, so a release takes off exactly that.</summary>
    readonly Dictionary<BaseItem, float> counted = new();

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        var w = item.GetWeight();
        counted[item] = w;
        weight += w;
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (item == null || !counted.Remove(item, out var w)) return;
        weight -= w;
        if (counted.Count == 0) weight = 0f;
    }
}

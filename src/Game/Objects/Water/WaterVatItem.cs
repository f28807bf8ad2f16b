using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Water;

/// <summary>A water tank: what is put in it dives, with bubbles, bobbing unless the kind says "DontFloat".</summary>
public class WaterVatItem : BaseItem
{
    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        item.IsDiving(true, itemData.effect, itemData.scriptParams != "DontFloat", updatePosition);
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        item?.IsDiving(false, itemData.effect, false, false);
    }
}

/*
 * Limits the pot to one child and remembers it when it is a growing plant. The plant does the
 * growing: it releases itself and attaches its successor to this pot, so plant is renewed through
 * ReleaseAttachItem and AttachItem.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Garden;

/// <summary>A pot that holds one thing at a time; the watering can makes the plant in it grow.</summary>
public class FlowerpotItem : BaseItem
{
    public GrowPlantItem? plant;

    public override bool CanAttatchItem() => childItems.Count == 0 && base.CanAttatchItem();

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        // Both class and script type must match; another item fills the pot but leaves plant null.
        if (item is GrowPlantItem p && item.itemData.scriptType == ItemScriptTypeConst.GROW_PLANT) plant = p;
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (item == plant) plant = null;
    }

    public bool CanGrowUp() => Exists(plant) && plant!.CanGrowUp();

    public BaseItem? GrowUp() => Exists(plant) ? plant!.GrowUp() : null;
}

using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Garden;

/// <summary>A garden mound that holds one growing plant; the sprinkler and the watering can make it grow.</summary>
public class MoundItem : BaseItem
{
    public GrowPlantItem? plantItem;

    /// <summary>Only from above: a plant brought up from below the mound is refused.</summary>
    public override bool CanPlaceItem(BaseItem item)
    {
        if (item == null || item.GetPosition().Y < GetPosition().Y) return false;
        return base.CanPlaceItem(item);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        if (item is GrowPlantItem plant && item.itemData.scriptType == ItemScriptTypeConst.GROW_PLANT) plantItem = plant;
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        plantItem = null;
    }

    public bool CanGrowUp() => Exists(plantItem) && plantItem!.CanGrowUp();

    /// <summary>The plant turns into its next stage; false when there is none or it cannot.</summary>
    public bool GrowUp()
    {
        if (!Exists(plantItem)) return false;
        var grown = plantItem!.GrowUp();
        if (grown == null) return false;
        plantItem = grown is GrowPlantItem next && grown.itemData.scriptType == ItemScriptTypeConst.GROW_PLANT ? next : null;
        return true;
    }
}

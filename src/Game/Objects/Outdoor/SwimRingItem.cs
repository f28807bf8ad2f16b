using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// A swim ring: only a baby is put into it. A baby is no grown-up person, so the ring's person entry among its accepted
/// place types counts it too: otherwise a baby without a place type of its own would never fit.
/// </summary>
public class SwimRingItem : BaseItem
{
    public override bool CanPlaceItem(BaseItem item)
    {
        if (item?.archiveData == null || item.itemData.scriptType != ItemScriptTypeConst.BABY) return false;
        if (base.CanPlaceItem(item)) return true;
        var types = itemData.canPlaceTypes;
        return types != null && Array.IndexOf(types, PlaceTypeConst.CHARACTER) >= 0;
    }

    /// <summary>Whoever sits in the ring is drawn inside it: behind its front, in front of its back.</summary>
    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition) =>
        base.AttachItem(item, attachType == AttachType.Sit ? DepthType.Ahead : depthType, attachType, updatePosition);
}

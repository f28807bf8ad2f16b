using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Prizes;

/// <summary>A key slot: holding the key whose id is its kind's parameters, it reports itself to the place's treasure chest.</summary>
public class TreasureKeyItem : BaseItem
{
    public TreasureBItem? treasure;

    TreasureBItem? Chest()
    {
        if (Exists(treasure)) return treasure;
        treasure = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.TREASURE_B) as TreasureBItem;
        return treasure;
    }

    bool Fits(BaseItem item) => item?.archiveData != null && item.itemData.id == itemData.scriptParams;

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var ok = base.AttachItem(item, depthType, attachType, updatePosition);
        if (!updatePosition) AudioManager.Instance.PlaySound("sound_embed");
        if (!ok) return false;
        if (Fits(item)) Chest()?.AddKey(this);
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        // The slot keeps its credit while another fitting key is still in it.
        foreach (var c in childItems)
            if (Fits(c)) return;
        Chest()?.RemoveKey(this);
    }
}

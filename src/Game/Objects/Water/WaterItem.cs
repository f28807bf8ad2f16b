using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Water;

/// <summary>A water surface (a pond, the sea): what is let go over it floats on its platform with a water line.</summary>
public class WaterItem : BaseItem
{
    public const string NONE_WATER_LINE = "NoneWaterLine";

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        if (platforms == null) Trace.LogError("水面未配置放置区域" + itemData.id);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        item.InWater(true, item.waterHeight, !itemData.scriptParams.Contains(NONE_WATER_LINE, StringComparison.Ordinal));
        return true;
    }
}

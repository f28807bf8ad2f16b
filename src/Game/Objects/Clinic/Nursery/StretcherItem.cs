using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Clinic.Nursery;

/// <summary>The stretcher: a patient lies on it, its wheels roll while it is pushed, and it rides only in the transports' cabins.</summary>
public sealed class StretcherItem : WheeledItem
{
    public override bool CanPlaceOnItem(BaseItem item)
    {
        if (item?.archiveData == null) return false;
        var type = item.itemData.scriptType;
        if (type != ItemScriptTypeConst.ESTATE_CAR_CONTAINER && type != ItemScriptTypeConst.ELEVATOR) return false;
        return base.CanPlaceOnItem(item);
    }
}

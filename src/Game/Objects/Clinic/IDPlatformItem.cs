using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Clinic;

/// <summary>A platform that takes only the kind whose id its configuration names (and only where its place types agree).</summary>
public sealed class IDPlatformItem : BaseItem
{
    public override bool CanPlaceItem(BaseItem item) =>
        item?.archiveData != null && string.Equals(item.itemData.id, itemData.scriptParams, StringComparison.Ordinal) && base.CanPlaceItem(item);
}

using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>The folding chairs' holder: it takes a chair only while nothing sits or stands on it.</summary>
public class FlodingChairBoxItem : BaseItem
{
    public override bool CanPlaceItem(BaseItem item) => item.childItems.Count == 0 && base.CanPlaceItem(item);
}

using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Scenery;

/// <summary>A platform whose place point takes an object only from above.</summary>
public class SpecialPlatformItem : BaseItem
{
    public override bool CanPlaceOnPoint(BaseItem item)
    {
        if (!Exists(item) || IsDestroyed) return false;
        if (item.GetPosition().Y < GetPosition().Y) return false;
        return base.CanPlaceOnPoint(item);
    }
}

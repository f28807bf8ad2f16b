using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// A surfboard: lying level it carries one thing on its place point (and a rider on its seat); a board that stands or
/// leans takes nothing.
/// </summary>
public class SurfboardItem : BaseItem
{
    /// <summary>True only while the board lies exactly level.</summary>
    public bool IsLevel() => Node.RotationZ % 360f == 0f;

    /// <summary>A standing or leaning board takes no rider either.</summary>
    public override bool CanSit() => IsLevel() && base.CanSit();

    public override bool CanPlaceOnPoint(BaseItem item) => childItems.Count == 0 && IsLevel() && base.CanPlaceOnPoint(item);

    // The release asks the host here; a tilted board refuses whatever would be put on it.
    public override bool CanPlaceItem(BaseItem item) => IsLevel() && base.CanPlaceItem(item);
}

using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>Its two wheels roll while it is dragged (a trolley, a toy car).</summary>
public class HadWheelItem : WheeledItem
{
}

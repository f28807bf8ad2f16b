using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Kitchen;

/// <summary>Ice cream: food that only the framework moves, holds and feeds.</summary>
public class IceCreamItem : BaseItem
{
}

/// <summary>Chocolate: food that only the framework moves, holds and feeds.</summary>
public class ChocolateFoodItem : BaseItem
{
}

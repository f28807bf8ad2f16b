using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Prizes;

/// <summary>A box that treasure keys are kept in; it has no behaviour of its own.</summary>
public class TreasureKeyBoxItem : BaseItem
{
}

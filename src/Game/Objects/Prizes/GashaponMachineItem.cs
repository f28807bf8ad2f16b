using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Prizes;

/// <summary>The capsule display: it holds capsules like any holder and has no behaviour of its own.</summary>
public class GashaponMachineItem : BaseItem
{
}

using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Clinic.Nursery;

/// <summary>A baby bed: any number of babies lie asleep on its mattress where they are let go.</summary>
public sealed class BabyBedItem : BaseItem
{
    public override bool CanLie() => true;
}

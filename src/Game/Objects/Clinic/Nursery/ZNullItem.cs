using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Clinic.Nursery;

/// <summary>An object with no behaviour of its own.</summary>
public sealed class ZNullItem : BaseItem
{
    /// <summary>Its script type: above the edition's table (0 to 256), which names no value for it.</summary>
    public const int SCRIPT_TYPE = 310;
}

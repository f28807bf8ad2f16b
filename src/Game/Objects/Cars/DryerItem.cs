namespace MapleLane.Game.Objects.Cars;

/// <summary>A second blower of the car wash, with the blower's behaviour unchanged.</summary>
public class DryerItem : CarDryerItem
{
    /// <summary>Its script type: above the edition's table (0 to 256), which names no value for it.</summary>
    public const int SCRIPT_TYPE = 300;
}

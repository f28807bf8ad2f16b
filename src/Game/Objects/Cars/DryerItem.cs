namespace MapleLane.Game.Objects.Cars;

/// <summary>A second blower of the car wash, with the blower's behaviour unchanged.</summary>
public class DryerItem : CarDryerItem
{
}

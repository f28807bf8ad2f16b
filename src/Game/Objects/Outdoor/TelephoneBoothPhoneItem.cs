using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>The phone of a phone booth: an object of its own with no behaviour beyond every object's (its kind gives the ring).</summary>
public class TelephoneBoothPhoneItem : BaseItem
{
}

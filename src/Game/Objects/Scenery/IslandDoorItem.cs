using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Scenery;

/// <summary>The island's door: scenery with the framework's own behaviour.</summary>
public class IslandDoorItem : BaseItem
{
}

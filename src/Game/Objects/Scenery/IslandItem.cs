using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Scenery;

/// <summary>The island off the seaside: scenery with the framework's own behaviour (its platforms carry what is put on it).</summary>
public class IslandItem : BaseItem
{
}

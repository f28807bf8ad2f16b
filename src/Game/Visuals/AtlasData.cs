using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Visuals;

/// <summary>An ordered list of sprites that templates carry for frame animations and sprite lookups.</summary>
public sealed class AtlasData
{
    public List<Sprite?> sprites = new();
}

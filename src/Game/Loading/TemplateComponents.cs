using MapleLane.Engine.Assets;
using MapleLane.Game.Screens.MapDecorations;

namespace MapleLane.Game.Loading;

/// <summary>
/// Registers the game components that templates carry with the engine's template reader. The asset-bundle manager
/// calls it before any template loads, and the content builder before it checks templates; each family of
/// components adds its registration here.
/// </summary>
public static class TemplateComponents
{
    static bool registered;
    static readonly object gate = new();

    public static void Register()
    {
        lock (gate)
        {
            if (registered) return;
            registered = true;
        }
        // Town-map decorations the map's template carries itself (the screen adds the others by name).
        ComponentRegistry.Register(new ComponentType(nameof(MapViewCableCar), [], static (_, _) => new MapViewCableCar()));
        ComponentRegistry.Register(new ComponentType(nameof(MapEditor), [], static (_, _) => new MapEditor()));
    }
}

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
    }
}

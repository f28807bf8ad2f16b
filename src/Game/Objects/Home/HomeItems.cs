using MapleLane.Engine;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Home;

/// <summary>Small helpers the home's devices share.</summary>
static class HomeItems
{
    /// <summary>A person (or a kind derived from one, like the baby).</summary>
    public static bool IsPerson(BaseItem? item) => item is CharacterItem && BaseItem.Exists(item);

    /// <summary>Shows a model button pressed ("Down") or released ("Up").</summary>
    public static void SetButtonDown(SceneNode? button, bool down)
    {
        if (button == null) return;
        foreach (var c in button.Children)
        {
            if (c.Name == "Down") c.SetActive(down);
            else if (c.Name == "Up") c.SetActive(!down);
        }
    }

    /// <summary>Puts a model button (and what it is made of) on a physics layer.</summary>
    public static void SetLayer(SceneNode? node, int layer)
    {
        if (node == null) return;
        node.Layer = layer;
    }
}

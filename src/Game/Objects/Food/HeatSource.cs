using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Food;

/// <summary>What every heat source (a pan, a grill, an oven) does with what it holds.</summary>
public static class HeatSource
{
    /// <summary>Cooks each living child that can brown by <paramref name="dt"/>; one that leaves meanwhile is skipped.</summary>
    public static void CookChildren(BaseItem heater, float dt)
    {
        var children = heater.childItems;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            var c = children[i];
            if (BaseItem.Exists(c) && c.itemData.canBurn) c.Burn(dt);
        }
    }
}

using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Food;

/// <summary>What every heat source (a pan, a grill, an oven) does with what it holds and where it smokes.</summary>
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

    /// <summary>The effect <paramref name="name"/> from the pool, set on <paramref name="anchor"/> at its origin and unscaled; null when the pool has none.</summary>
    public static SceneNode? SpawnSmoke(SceneNode anchor, string name)
    {
        var efc = GamePoolManager.Instance.Spawn(PathConst.EFFECT + name);
        if (efc == null) return null;
        efc.SetParent(anchor, keepWorld: false);
        efc.LocalPosition = Vec3.Zero;
        efc.LocalScale = Vec3.One;
        return efc;
    }
}

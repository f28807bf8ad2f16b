using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Food;

/// <summary>A plate: plates stack only onto an empty plate, and only the top plate of a pile takes food.</summary>
public class DishItem : BaseItem
{
    public override bool CanPlaceOnPlatform(BaseItem? item)
    {
        if (!base.CanPlaceOnPlatform(item)) return false;
        if (item!.itemData.scriptType == ItemScriptTypeConst.DISH) return childItems.Count == 0;
        foreach (var c in childItems)
            if (c.itemData.scriptType == ItemScriptTypeConst.DISH) return false;
        return true;
    }
}

using System.Globalization;
using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Salon;

/// <summary>What the salon's machines and tools share: their id ranges, model buttons and pop feedback.</summary>
public static class SalonParts
{
    /// <summary>"first,last" (first value first); false with a warning when the text holds no two whole numbers.</summary>
    public static bool ReadRange(BaseItem item, out int min, out int max)
    {
        min = max = 0;
        var text = item.itemData.scriptParams;
        var parts = string.IsNullOrWhiteSpace(text) ? [] : text.Split(',');
        if (parts.Length == 2
            && int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out min)
            && int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out max))
            return true;
        min = max = 0;
        Trace.LogWarning("发型范围配置错误：" + item.itemData.id + " " + text);
        return false;
    }

    /// <summary>Shows a model button's "Down" child and hides its "Up" child when pressed, the reverse otherwise.</summary>
    public static void SetBtnState(SceneNode? btn, bool isDown)
    {
        if (btn == null) return;
        btn.Find("Down")?.SetActive(isDown);
        btn.Find("Up")?.SetActive(!isDown);
    }

    /// <summary>Puts a node and its collider on the layer of model buttons.</summary>
    public static SceneNode? AsButton(SceneNode? node)
    {
        if (node != null) node.Layer = LayerConst.ITEM_CHECK_AREA;
        return node;
    }

    /// <summary>The first live person among an item's child items, in attach order.</summary>
    public static CharacterItem? FirstPerson(BaseItem? holder)
    {
        if (!BaseItem.Exists(holder)) return null;
        foreach (var c in holder!.childItems)
            if (BaseItem.Exists(c) && c.itemData.scriptType == ItemScriptTypeConst.CHARACTER && c is CharacterItem person) return person;
        return null;
    }

    /// <summary>An effect at a person's position raised by dy, drawn in front of it by dz.</summary>
    public static void ShowAtPerson(string effect, BaseItem person, float dy, float dz, float life)
    {
        var p = person.GetPosition();
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + effect, new Vec3(p.X, p.Y + dy, p.Z - dz), life);
    }
}

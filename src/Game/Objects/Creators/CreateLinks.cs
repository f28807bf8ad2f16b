using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Creators;

/// <summary>What the creators, dispensers and machines share: stock left, a random configured kind, the place, the pop effect.</summary>
public static class CreateLinks
{
    /// <summary>True when the kind names something to create and fewer of its products than its amount live.</summary>
    public static bool HasStock(BaseItem creator)
    {
        if (creator.archiveData == null) return false;
        var d = creator.itemData;
        return d.createIds is { Length: > 0 } && creator.archiveData.createIndexs.Count < d.createAmount;
    }

    /// <summary>A uniformly chosen entry of the kind's create ids; null without any.</summary>
    public static string? PickId(BaseItem creator)
    {
        var ids = creator.itemData.createIds;
        if (ids is not { Length: > 0 }) return null;
        return ids[creator.Node.Context.Services.Random.RangeExclusive(0, ids.Length)];
    }

    /// <summary>A new object of kind <paramref name="id"/> at a world point, on the scene layer; null when the place cannot make it.</summary>
    public static BaseItem? Create(string? id, Vec3 at)
    {
        if (string.IsNullOrEmpty(id)) return null;
        var scene = Scene.Existing;
        return scene?.CreateItem(id, new Vec2(at.X, at.Y), GameConst.LAYER_SCENE);
    }

    /// <summary>The world position of a model child, or of the model (else the root) when it is missing.</summary>
    public static Vec3 PointOf(BaseItem item, string child)
    {
        var model = item.model;
        if (model != null)
            foreach (var c in model.Children)
                if (c.Name == child) return c.Position;
        return (model ?? item.Node).Position;
    }

    /// <summary>The pooled effect at a new object, raised and a little in front of it.</summary>
    public static void ShowAt(string effect, Vec3 at, float life) =>
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + effect, new Vec3(at.X, at.Y + 0.4f, at.Z - ZAxisConst.ITEM_INSIDE_EFC), life);
}

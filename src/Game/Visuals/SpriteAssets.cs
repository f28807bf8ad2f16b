using MapleLane.Engine;
using MapleLane.Engine.Rendering;

namespace MapleLane.Game.Visuals;

/// <summary>Looks sprites of an atlas up by name or number; every miss is null (or 0), never an error.</summary>
public sealed class SpriteAssets : Component
{
    public AtlasData? data;

    /// <summary>The first sprite named exactly <paramref name="name"/>.</summary>
    public Sprite? GetSprite(string name)
    {
        var list = data?.sprites;
        if (list == null) return null;
        foreach (var s in list)
            if (s != null && s.Name == name) return s;
        return null;
    }

    public Sprite? GetSprite(int index)
    {
        var list = data?.sprites;
        if (list == null || index < 0 || index >= list.Count) return null;
        return list[index];
    }

    public int GetSpriteCount() => data?.sprites?.Count ?? 0;

    protected override void CopyFrom(Component source) => data = ((SpriteAssets)source).data;
}

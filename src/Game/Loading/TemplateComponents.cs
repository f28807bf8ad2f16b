using System.Text.Json;
using MapleLane.Engine.Assets;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Screens.MapDecorations;
using MapleLane.Game.Visuals;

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
        ComponentRegistry.Register(new ComponentType("ItemComponentTrigger", ["type"], ReadItemComponentTrigger));
        // Sprite sets: a frame animation's frames, or a set of looks picked by name or number.
        ComponentRegistry.Register(new ComponentType(nameof(FrameAnimation), ["sprites", "interval"], ReadFrameAnimation));
        ComponentRegistry.Register(new ComponentType(nameof(SpriteAssets), ["sprites"], static (json, ctx) => new SpriteAssets { data = ReadAtlas(json, ctx) }));
        // Town-map decorations the map's template carries itself (the screen adds the others by name).
        ComponentRegistry.Register(new ComponentType(nameof(MapViewCableCar), [], static (_, _) => new MapViewCableCar()));
        ComponentRegistry.Register(new ComponentType(nameof(MapEditor), [], static (_, _) => new MapEditor()));
    }

    static FrameAnimation ReadFrameAnimation(JsonElement json, TemplateReadContext ctx)
    {
        var a = new FrameAnimation { assets = ReadAtlas(json, ctx) };
        if (json.TryGetProperty("interval", out var i) && i.ValueKind == JsonValueKind.Number) a.interval = (float)i.GetDouble();
        return a;
    }

    static AtlasData ReadAtlas(JsonElement json, TemplateReadContext ctx)
    {
        var atlas = new AtlasData();
        if (json.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var s in list.EnumerateArray())
                if (s.ValueKind == JsonValueKind.String) atlas.sprites.Add(ctx.ResolveSprite(s.GetString()!));
        return atlas;
    }

    static ItemComponentTrigger ReadItemComponentTrigger(JsonElement json, TemplateReadContext ctx)
    {
        var t = new ItemComponentTrigger();
        if (json.TryGetProperty("type", out var v))
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse<ItemComponentTrigger.Type>(v.GetString(), out var named)) t.type = named;
            else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined((ItemComponentTrigger.Type)n)) t.type = (ItemComponentTrigger.Type)n;
            else ctx.Warn($"ItemComponentTrigger type '{v}' is not a part name");
        }
        return t;
    }
}

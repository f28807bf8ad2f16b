using System.Text.Json;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Visuals;
using MapleLane.Game.Objects.Framework;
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
        ComponentRegistry.Register(new ComponentType("ItemComponentTrigger", ["type"], ReadItemComponentTrigger));
        ComponentRegistry.Register(new ComponentType(nameof(SpriteAssets), ["sprites"], static (j, c) => new SpriteAssets { data = ReadAtlas(j, c) }));
        ComponentRegistry.Register(new ComponentType(nameof(FrameAnimation), ["sprites", "interval", "loop", "playing"], ReadFrameAnimation));
        // Town-map decorations the map's template carries itself (the screen adds the others by name).
        ComponentRegistry.Register(new ComponentType(nameof(MapViewCableCar), [], static (_, _) => new MapViewCableCar()));
        ComponentRegistry.Register(new ComponentType(nameof(MapEditor), [], static (_, _) => new MapEditor()));
    }

    /// <summary>
    /// "sprites": a list of sprite names (each keeps its name), or a mapping from the name the behaviour asks for
    /// ("0", "1", ...) to the sprite of the pack. A missing sprite leaves a gap (null) so indices stay.
    /// </summary>
    static AtlasData ReadAtlas(JsonElement json, TemplateReadContext ctx)
    {
        var atlas = new AtlasData();
        if (!json.TryGetProperty("sprites", out var list)) return atlas;
        if (list.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in list.EnumerateArray())
                atlas.sprites.Add(e.ValueKind == JsonValueKind.String ? ctx.ResolveSprite(e.GetString()!) : null);
        }
        else if (list.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in list.EnumerateObject())
            {
                var s = p.Value.ValueKind == JsonValueKind.String ? ctx.ResolveSprite(p.Value.GetString()!) : null;
                atlas.sprites.Add(s == null ? null : new Sprite(p.Name, s.Texture, s.Rect, s.Pivot, s.PixelsPerUnit));
            }
        }
        else ctx.Warn("sprites must be a list or a mapping of sprite names");
        return atlas;
    }

    static FrameAnimation ReadFrameAnimation(JsonElement json, TemplateReadContext ctx) => new()
    {
        assets = ReadAtlas(json, ctx),
        interval = TemplateJson.Float(json, "interval", 0.2f),
        isLoop = TemplateJson.Bool(json, "loop", false),
        isPlaying = TemplateJson.Bool(json, "playing", false),
    };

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

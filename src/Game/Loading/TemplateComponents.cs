using System.Text.Json;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Rendering;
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
        ComponentRegistry.Register(new ComponentType(nameof(FrameAnimation), ["sprites", "interval", "loop", "play", "playing"], ReadFrameAnimation));
        ComponentRegistry.Register(new ComponentType(nameof(SpriteAssets), ["sprites", "names"], ReadSpriteAssets));
        ComponentRegistry.Register(new ComponentType(nameof(Line), [], static (_, _) => new Line()));
        // Town-map decorations the map's template carries itself (the screen adds the others by name).
        ComponentRegistry.Register(new ComponentType(nameof(MapViewCableCar), [], static (_, _) => new MapViewCableCar()));
        ComponentRegistry.Register(new ComponentType(nameof(MapEditor), [], static (_, _) => new MapEditor()));
    }

    /// <summary>A "sprites" list of sprite references as the frames or entries of an atlas.</summary>
    static AtlasData ReadAtlas(JsonElement json, TemplateReadContext ctx)
    {
        var atlas = new AtlasData();
        if (json.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var s in list.EnumerateArray())
                atlas.sprites.Add(s.ValueKind == JsonValueKind.String ? ctx.ResolveSprite(s.GetString()!) : null);
        return atlas;
    }

    static FrameAnimation ReadFrameAnimation(JsonElement json, TemplateReadContext ctx)
    {
        var a = new FrameAnimation
        {
            assets = ReadAtlas(json, ctx),
            interval = TemplateJson.Float(json, "interval", 0.2f),
            isLoop = TemplateJson.Bool(json, "loop", false),
            isPlaying = TemplateJson.Bool(json, "play", false) || TemplateJson.Bool(json, "playing", false),
        };
        a.maxFrame = a.assets.sprites.Count - 1;
        return a;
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

    /// <summary>
    /// A sprite set: "sprites" lists sprite references; "names", when given, names them for lookups (digit displays
    /// look sprites up as "0" to "9" while the pack's sprite names are unique words).
    /// </summary>
    static SpriteAssets ReadSpriteAssets(JsonElement json, TemplateReadContext ctx)
    {
        var a = new SpriteAssets { data = ReadAtlas(json, ctx) };
        if (json.TryGetProperty("names", out var names) && names.ValueKind == JsonValueKind.Array)
        {
            var list = a.data.sprites;
            var i = 0;
            foreach (var n in names.EnumerateArray())
            {
                if (i >= list.Count) { ctx.Warn("SpriteAssets has more names than sprites"); break; }
                var name = n.ValueKind == JsonValueKind.String ? n.GetString() : n.ValueKind == JsonValueKind.Number ? n.GetRawText() : null;
                if (name != null && list[i] is { } s) list[i] = new Sprite(name, s.Texture, s.Rect, s.Pivot, s.PixelsPerUnit);
                i++;
            }
        }
        return a;
    }
}

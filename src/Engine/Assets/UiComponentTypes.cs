/*
 * Describes the interface components a template may name and turns their JSON into component
 * objects. All pairs each type name with its accepted properties and a reader; the readers create
 * a component and fill it through TemplateJson, V2 and EnumOf. ReadImage and ReadText share
 * ReadGraphic for the settings common to graphics. Absent properties take either the new
 * component's own default or a value fixed in the reader.
 */
using System.Text.Json;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.UI;

namespace MapleLane.Engine.Assets;

/// <summary>The user-interface components that screen templates carry, with the properties each understands.</summary>
public static class UiComponentTypes
{
    /// <summary>
    /// An iterator: the descriptions are created as the caller enumerates, and anew on each
    /// enumeration. A property added to a reader must be listed here too, or TemplateReader warns
    /// about it.
    /// </summary>
    public static IEnumerable<ComponentType> All()
    {
        yield return new ComponentType("RectNode", ["anchorMin", "anchorMax", "anchor", "pivot", "anchoredPosition", "sizeDelta", "stretch"], ReadRect);
        yield return new ComponentType("UiImage", ["sprite", "color", "raycastTarget", "material", "fillMethod", "fillFromEnd", "fillAmount"], ReadImage);
        yield return new ComponentType("UiText", ["text", "fontSize", "color", "alignment", "wrap", "raycastTarget"], ReadText);
        yield return new ComponentType("CanvasGroup", ["alpha", "blocksRaycasts"], ReadCanvasGroup);
        yield return new ComponentType("ScrollView", ["content", "viewport", "horizontal", "vertical", "movement", "elasticity", "inertia", "decelerationRate"], ReadScrollView);
        yield return new ComponentType("UiButton", ["interactable"], ReadButton);
        yield return new ComponentType("RectMask", [], static (_, _) => new RectMask());
    }

    /// <summary>
    /// Goes through the three-part Vector reader and drops z. One number fills both axes, so 0.5
    /// gives (0.5, 0.5), and an element that is not a number keeps that axis of the fallback.
    /// </summary>
    static Vec2 V2(JsonElement o, string key, Vec2 fallback)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        var r = TemplateJson.Vector(v, new Vec3(fallback, 0), true);
        return new Vec2(r.X, r.Y);
    }

    static T EnumOf<T>(JsonElement o, string key, T fallback, TemplateReadContext ctx) where T : struct, Enum
    {
        var s = TemplateJson.String(o, key);
        if (s == null) return fallback;
        // Names are case-sensitive. TryParse also accepts digits, so IsDefined is needed to turn
        // down a number that matches no member.
        if (Enum.TryParse<T>(s, ignoreCase: false, out var value) && Enum.IsDefined(value)) return value;
        ctx.Warn($"'{s}' is not a {typeof(T).Name} ({string.Join(", ", Enum.GetNames<T>())})");
        return fallback;
    }

    /// <summary>
    /// The order sets precedence: stretch first, then anchor for both corners, then the separate
    /// corner keys. Each step falls back to what the previous one left, so anchor 0.5 with
    /// anchorMax [1, 0.5] gives corners (0.5, 0.5) and (1, 0.5).
    /// </summary>
    static RectNode ReadRect(JsonElement o, TemplateReadContext ctx)
    {
        var r = new RectNode();
        if (TemplateJson.Bool(o, "stretch", false)) r.Stretch();
        // Without the presence test, a missing anchor would copy AnchorMin over AnchorMax and undo
        // a stretch.
        if (o.TryGetProperty("anchor", out _)) r.AnchorMin = r.AnchorMax = V2(o, "anchor", r.AnchorMin);
        r.AnchorMin = V2(o, "anchorMin", r.AnchorMin);
        r.AnchorMax = V2(o, "anchorMax", r.AnchorMax);
        r.Pivot = V2(o, "pivot", r.Pivot);
        r.AnchoredPosition = V2(o, "anchoredPosition", r.AnchoredPosition);
        r.SizeDelta = V2(o, "sizeDelta", r.SizeDelta);
        return r;
    }

    /// <summary>
    /// Changes the graphic in place. The fallbacks are read from g itself, so image and text can
    /// keep different defaults.
    /// </summary>
    static void ReadGraphic(UiGraphic g, JsonElement o, TemplateReadContext ctx)
    {
        if (o.TryGetProperty("color", out var c)) g.Color = TemplateJson.Color(c, g.Color, ctx);
        g.RaycastTarget = TemplateJson.Bool(o, "raycastTarget", g.RaycastTarget);
        if (TemplateJson.String(o, "material") is { } m) g.Material = new Material(m);
    }

    static UiImage ReadImage(JsonElement o, TemplateReadContext ctx)
    {
        var img = new UiImage();
        ReadGraphic(img, o, ctx);
        // A missing sprite is warned about by the context and leaves Sprite null; the image is
        // still returned.
        if (TemplateJson.String(o, "sprite") is { } s) img.Sprite = ctx.ResolveSprite(s);
        img.FillMethod = EnumOf(o, "fillMethod", ImageFillMethod.None, ctx);
        img.FillFromEnd = TemplateJson.Bool(o, "fillFromEnd", false);
        img.FillAmount = TemplateJson.Float(o, "fillAmount", 1f);
        return img;
    }

    static UiText ReadText(JsonElement o, TemplateReadContext ctx)
    {
        var t = new UiText();
        ReadGraphic(t, o, ctx);
        // An absent text becomes an empty string, not null.
        t.Text = TemplateJson.String(o, "text") ?? "";
        t.FontSize = TemplateJson.Float(o, "fontSize", t.FontSize);
        t.Alignment = EnumOf(o, "alignment", t.Alignment, ctx);
        t.Wrap = TemplateJson.Bool(o, "wrap", t.Wrap);
        return t;
    }

    /// <summary>
    /// The context goes unused here; the parameter is there to fit the reader signature that
    /// ComponentType takes.
    /// </summary>
    static CanvasGroup ReadCanvasGroup(JsonElement o, TemplateReadContext ctx) => new()
    {
        Alpha = TemplateJson.Float(o, "alpha", 1f),
        BlocksRaycasts = TemplateJson.Bool(o, "blocksRaycasts", true),
    };

    /// <summary>
    /// Content and viewport are stored as path strings, null when absent; no node is looked up
    /// here, as the children of this node are read only after its components.
    /// </summary>
    static ScrollView ReadScrollView(JsonElement o, TemplateReadContext ctx)
    {
        var s = new ScrollView
        {
            ContentPath = TemplateJson.String(o, "content"),
            ViewportPath = TemplateJson.String(o, "viewport"),
        };
        s.Horizontal = TemplateJson.Bool(o, "horizontal", s.Horizontal);
        s.Vertical = TemplateJson.Bool(o, "vertical", s.Vertical);
        s.Movement = EnumOf(o, "movement", s.Movement, ctx);
        s.Elasticity = TemplateJson.Float(o, "elasticity", s.Elasticity);
        s.Inertia = TemplateJson.Bool(o, "inertia", s.Inertia);
        s.DecelerationRate = TemplateJson.Float(o, "decelerationRate", s.DecelerationRate);
        return s;
    }

    static UiButton ReadButton(JsonElement o, TemplateReadContext ctx) => new() { Interactable = TemplateJson.Bool(o, "interactable", true) };
}

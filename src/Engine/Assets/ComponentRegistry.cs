/*
 * Maps the "type" name of a template component to the reader that turns its JSON object into a
 * component. The static constructor fills one shared table with the engine's types, and later
 * Register calls add to it or replace entries in it. TryGet and All read the same table, and one
 * lock covers these accesses but not the running of a reader. The readers below share a pattern:
 * create the component, then set its properties from JSON, with a fallback where a key is absent
 * or the component's own initial value left in place.
 */
using System.Text.Json;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Assets;

/// <summary>Builds one component of a template from its JSON object (the "type" key already matched).</summary>
public delegate Component ComponentReader(JsonElement json, TemplateReadContext context);

/// <summary>A component type that templates may carry: its name, the properties it understands and its reader.</summary>
public sealed record ComponentType(string Type, IReadOnlyList<string> Properties, ComponentReader Read)
{
    /// <summary>
    /// Compares ordinally, so case counts: for the Camera entry "orthoSize" is found and
    /// "orthosize" is not.
    /// </summary>
    public bool HasProperty(string name)
    {
        foreach (var p in Properties)
            if (p == name) return true;
        return false;
    }
}

/// <summary>
/// Component types by name for the template reader (and the content builder's checks). The engine registers its own;
/// the game registers the components its templates carry before it loads any.
/// </summary>
public static class ComponentRegistry
{
    /// <summary>
    /// Ordinal keys make type names case-sensitive, unlike asset names in a bundle: "camera" does
    /// not find "Camera".
    /// </summary>
    static readonly Dictionary<string, ComponentType> types = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>
    /// Runs once, before the first use of the class from outside, so a type registered by the game
    /// lands after these and wins over one of the same name. Each property list repeats the keys
    /// its reader asks for; change the two together.
    /// </summary>
    static ComponentRegistry()
    {
        Register(new ComponentType("SpriteView", ["sprite", "color", "flipX", "flipY", "sortingOrder", "material"], ReadSpriteView));
        Register(new ComponentType("Camera", ["orthoSize", "nearClip", "farClip", "background", "depth", "cullingMask"], ReadCamera));
        Register(new ComponentType("BoxCollider", ["offset", "size", "isTrigger", "enabled"], ReadBoxCollider));
        Register(new ComponentType("RigidBody", ["kinematic"], ReadRigidBody));
        Register(ParticleTemplates.Type);
        Register(new ComponentType("LineView", ["width", "color", "sortingOrder"], ReadLineView));
        Register(new ComponentType("RopeChain", ["segments", "segmentLength", "gravity", "damping", "width", "color", "sortingOrder"], ReadRopeChain));
        foreach (var ui in UiComponentTypes.All()) Register(ui);
    }

    /// <summary>Adds or replaces a type (registering the same type again is harmless).</summary>
    public static void Register(ComponentType entry)
    {
        // The indexer overwrites an existing entry, where Add would throw on the second
        // registration of a name.
        lock (gate) types[entry.Type] = entry;
    }

    public static bool TryGet(string type, out ComponentType entry)
    {
        lock (gate)
        {
            if (types.TryGetValue(type, out var s)) { entry = s; return true; }
        }
        // The out value is null here despite its non-nullable type, so callers must test the
        // result first.
        entry = null!;
        return false;
    }

    /// <summary>Every registered type, sorted by name.</summary>
    public static IReadOnlyList<ComponentType> All
    {
        get
        {
            // The list is a copy made under the lock, so a caller can enumerate it while another
            // thread registers a type.
            lock (gate)
            {
                var list = new List<ComponentType>(types.Values);
                list.Sort(static (a, b) => string.CompareOrdinal(a.Type, b.Type));
                return list;
            }
        }
    }

    static SpriteView ReadSpriteView(JsonElement json, TemplateReadContext ctx)
    {
        var v = new SpriteView();
        // A sprite value that is not a string is skipped and leaves Sprite as constructed.
        if (json.TryGetProperty("sprite", out var s) && s.ValueKind == JsonValueKind.String) v.Sprite = ctx.ResolveSprite(s.GetString()!);
        if (json.TryGetProperty("color", out var c)) v.Color = TemplateJson.Color(c, ColorF.White, ctx);
        v.FlipX = TemplateJson.Bool(json, "flipX", false);
        v.FlipY = TemplateJson.Bool(json, "flipY", false);
        v.SortingOrder = TemplateJson.Int(json, "sortingOrder", 0);
        if (json.TryGetProperty("material", out var m) && m.ValueKind == JsonValueKind.String) v.Material = new Material(m.GetString()!);
        return v;
    }

    static Physics.BoxCollider ReadBoxCollider(JsonElement json, TemplateReadContext ctx)
    {
        var c = new Physics.BoxCollider();
        // Vectors are read as three components and z is dropped, as colliders are flat.
        if (json.TryGetProperty("offset", out var o)) { var v = TemplateJson.Vector(o, Vec3.Zero, false); c.Offset = new Vec2(v.X, v.Y); }
        if (json.TryGetProperty("size", out var s)) { var v = TemplateJson.Vector(s, new Vec3(1, 1, 0), false); c.Size = new Vec2(v.X, v.Y); }
        c.IsTrigger = TemplateJson.Bool(json, "isTrigger", false);
        c.Enabled = TemplateJson.Bool(json, "enabled", true);
        return c;
    }

    static LineView ReadLineView(JsonElement json, TemplateReadContext ctx)
    {
        var l = new LineView { Width = TemplateJson.Float(json, "width", 0.04f), SortingOrder = TemplateJson.Int(json, "sortingOrder", 0) };
        if (json.TryGetProperty("color", out var c)) l.Color = TemplateJson.Color(c, ColorF.White, ctx);
        return l;
    }

    static Physics.RopeChain ReadRopeChain(JsonElement json, TemplateReadContext ctx)
    {
        // Segments, segment length and damping are forced into range: 0 segments become 1, 200
        // become 64, a length of -1 becomes 0.01 and a damping of 1.5 becomes 1. Gravity and width
        // are taken as given.
        var r = new Physics.RopeChain
        {
            Segments = Math.Clamp(TemplateJson.Int(json, "segments", 8), 1, 64),
            SegmentLength = Math.Max(0.01f, TemplateJson.Float(json, "segmentLength", 0.25f)),
            Gravity = TemplateJson.Float(json, "gravity", 9f),
            Damping = Math.Clamp(TemplateJson.Float(json, "damping", 0.96f), 0f, 1f),
            Width = TemplateJson.Float(json, "width", 0.08f),
            SortingOrder = TemplateJson.Int(json, "sortingOrder", 0),
        };
        if (json.TryGetProperty("color", out var c)) r.Color = TemplateJson.Color(c, ColorF.White, ctx);
        return r;
    }

    /// <summary>
    /// A body without the key is kinematic.
    /// </summary>
    static Physics.RigidBody ReadRigidBody(JsonElement json, TemplateReadContext ctx) =>
        new() { Kinematic = TemplateJson.Bool(json, "kinematic", true) };

    static Camera ReadCamera(JsonElement json, TemplateReadContext ctx)
    {
        // The default culling mask of -1 has all 32 bits set.
        var cam = new Camera
        {
            OrthoSize = TemplateJson.Float(json, "orthoSize", 5.12f),
            NearClip = TemplateJson.Float(json, "nearClip", -1000f),
            FarClip = TemplateJson.Float(json, "farClip", 1000f),
            Depth = TemplateJson.Int(json, "depth", 0),
            CullingMask = TemplateJson.Int(json, "cullingMask", -1),
        };
        // Read after construction because the camera's own initial background serves as the
        // fallback.
        if (json.TryGetProperty("background", out var b)) cam.Background = TemplateJson.Color(b, cam.Background, ctx);
        return cam;
    }
}

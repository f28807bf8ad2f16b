/*
 * Walks template JSON depth first and builds a prototype SceneNode for each object. Read checks
 * the root and starts ReadNode, which sets the node's own values, attaches what ReadComponent
 * returns and then recurses into the children. Most mistakes in the data are reported through the
 * TemplateReadContext and cost only the value, component or child concerned, so the rest of the
 * tree is still built.
 */
using System.Text.Json;

namespace MapleLane.Engine.Assets;

/// <summary>Turns template JSON (a node tree) into a prototype node tree, kept outside the scene until instantiated.</summary>
public static class TemplateReader
{
    /// <summary>
    /// The root has depth 0, so nodes at depth 64 are still built and only their children are
    /// dropped.
    /// </summary>
    const int MaxDepth = 64;

    /// <summary>
    /// Must match the keys ReadNode reads, case included; other keys draw a warning but do not stop
    /// the node.
    /// </summary>
    static readonly string[] NodeKeys = ["name", "active", "layer", "position", "rotation", "scale", "components", "children"];

    public static SceneNode? Read(JsonElement root, TemplateReadContext ctx, EngineContext engine)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            ctx.Warn("the template is not a JSON object");
            return null;
        }
        return ReadNode(root, ctx, engine, 0);
    }

    /// <summary>
    /// The element must be a JSON object, since the property lookups throw on other kinds; Read and
    /// the child loop both check this before calling.
    /// </summary>
    static SceneNode ReadNode(JsonElement o, TemplateReadContext ctx, EngineContext engine, int depth)
    {
        var name = TemplateJson.String(o, "name") ?? "Node";
        var node = SceneNode.CreatePrototype(name, engine, TemplateJson.Bool(o, "active", true));
        foreach (var p in o.EnumerateObject())
            if (Array.IndexOf(NodeKeys, p.Name) < 0) ctx.Warn($"node '{name}' has an unknown key '{p.Name}'");

        var layer = TemplateJson.Int(o, "layer", 0);
        if (layer is < 0 or > 31) { ctx.Warn($"node '{name}' has layer {layer}, outside 0..31"); layer = 0; }
        // A single number means z for position and rotation, so rotation 90 gives (0, 0, 90), but
        // all three axes for scale, so 2 gives (2, 2, 2).
        var pos = o.TryGetProperty("position", out var pv) ? TemplateJson.Vector(pv, Vec3.Zero, false) : Vec3.Zero;
        var rot = o.TryGetProperty("rotation", out var rv) ? TemplateJson.Vector(rv, Vec3.Zero, false) : Vec3.Zero;
        var scale = o.TryGetProperty("scale", out var sv) ? TemplateJson.Vector(sv, Vec3.One, true) : Vec3.One;
        node.SetPrototypeTransform(pos, rot, scale, layer);

        if (o.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in comps.EnumerateArray())
            {
                var component = ReadComponent(c, name, ctx);
                if (component != null) node.AddPrototypeComponent(component);
            }
        }
        if (o.TryGetProperty("children", out var kids) && kids.ValueKind == JsonValueKind.Array)
        {
            // Checked before the loop, so this also bounds the recursion.
            if (depth >= MaxDepth) ctx.Warn($"node '{name}' nests deeper than {MaxDepth} levels; its children are left out");
            else
                foreach (var k in kids.EnumerateArray())
                {
                    if (k.ValueKind != JsonValueKind.Object) { ctx.Warn($"a child of '{name}' is not an object"); continue; }
                    node.AddPrototypeChild(ReadNode(k, ctx, engine, depth + 1));
                }
        }
        return node;
    }

    static Component? ReadComponent(JsonElement c, string nodeName, TemplateReadContext ctx)
    {
        // The kind is tested first because TemplateJson.String would throw on an element that is
        // not an object.
        var type = c.ValueKind == JsonValueKind.Object ? TemplateJson.String(c, "type") : null;
        if (type == null) { ctx.Warn($"a component of '{nodeName}' has no type"); return null; }
        if (!ComponentRegistry.TryGet(type, out var entry)) { ctx.Warn($"node '{nodeName}': unknown component type '{type}'"); return null; }
        foreach (var p in c.EnumerateObject())
            if (p.Name != "type" && !entry.HasProperty(p.Name)) ctx.Warn($"node '{nodeName}': {type} has no property '{p.Name}'");
        try
        {
            return entry.Read(c, ctx);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException or ArgumentException)
        {
            // One unreadable component is dropped and its node goes on without it. Only the
            // exception types that bad data raises are caught; others reach the caller of Read.
            ctx.Warn($"node '{nodeName}': {type} could not be read ({e.Message})");
            return null;
        }
    }
}

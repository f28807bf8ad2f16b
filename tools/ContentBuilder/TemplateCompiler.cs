/*
 * Compiles a YAML template into UTF-8 JSON. Compile starts WriteNode at the root, and WriteNode
 * recurses through the children while writing straight to one Utf8JsonWriter; components go
 * through WriteRect, WriteComponent and WriteValue, map layouts through WriteLayoutEntry.
 * ITemplateNeeds links this to the rest of the build: it is told of the sprites and items met on
 * the way and gives back sprite references and bounds. The pending layout fragments travel by
 * reference through the recursion, so that a single node takes them. Errors are thrown in the
 * middle of writing, and Compile then returns no bytes.
 */
using System.Globalization;
using System.Text.Json;
using MapleLane.Engine.Assets;
using YamlDotNet.RepresentationModel;

namespace MapleLane.ContentBuilder;

/// <summary>What a template needs of the pack while it is compiled.</summary>
interface ITemplateNeeds
{
    /// <summary>The reference a template stores for a sprite of the pack (and notes that its bundle uses it).</summary>
    string UseSprite(string name, YamlSource src, YamlNode at);
    /// <summary>The visible bounds of a sprite around its pivot, in world units: centre and size.</summary>
    (float Cx, float Cy, float W, float H) SpriteBounds(string name);
    /// <summary>Notes an item id a map layout places, checked against the item table once it is read.</summary>
    void UseItem(string id, YamlSource src, YamlNode at);
}

/// <summary>
/// Expands a YAML template into the JSON node tree the game reads. Shorthands: <c>sprite: name</c> gives the node a
/// SpriteView; <c>collider: auto</c> fits a BoxCollider to the sprite's visible bounds; <c>rect:</c> (RectNode
/// properties, or <c>stretch</c>) gives a user-interface node its RectNode; <c>image: name</c> gives it a UiImage showing
/// that sprite. Unknown keys, component types and properties are errors.
/// </summary>
static class TemplateCompiler
{
    /// <summary>
    /// The keys WriteNode accepts. A new key needs an entry here and code there: without the entry
    /// it is refused, without the code it is silently ignored.
    /// </summary>
    static readonly string[] NodeKeys = ["name", "active", "layer", "position", "rotation", "scale", "components", "children", "sprite", "collider", "rect", "image", "layout"];
    /// <summary>
    /// The keys of a layout entry written as a mapping; WriteLayoutEntry refuses others. The short
    /// form [id, x, y] does not use them.
    /// </summary>
    static readonly string[] LayoutKeys = ["id", "at", "z", "relation", "attach", "link", "map", "on"];
    static readonly string[] Relations = ["front", "ahead", "behind", "back"];

    /// <summary>
    /// Compiles a template. <paramref name="fragments"/> are further layout lists (each file a list of layout entries)
    /// appended, in order, to the template's first node named "Item" (a place's SceneLayer/Item, the drawer's column).
    /// </summary>
    public static byte[] Compile(YamlSource src, string defaultName, ITemplateNeeds needs, IReadOnlyList<YamlSource>? fragments = null)
    {
        using var ms = new MemoryStream();
        // Null means that no fragments are waiting. An empty list starts as null, and WriteNode
        // sets the variable to null once an Item node has taken the list, so a value left after
        // the walk means there was no such node.
        var pending = fragments is { Count: > 0 } ? new List<YamlSource>(fragments) : null;
        // The writer buffers its output, so it has to be disposed, and thereby flushed, before the
        // stream is turned into an array.
        using (var w = new Utf8JsonWriter(ms))
            WriteNode(w, src.Mapping(src.Root, "a template"), src, needs, defaultName, 0, ref pending);
        if (pending != null) throw src.Error(src.Root, "layout fragments need a node named 'Item' to go in");
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one node with its whole subtree. Only the root is given a defaultName; child nodes
    /// get null and must name themselves. The properties come out in the fixed order of this
    /// method, not in the order of the YAML keys.
    /// </summary>
    static void WriteNode(Utf8JsonWriter w, YamlMappingNode node, YamlSource src, ITemplateNeeds needs, string? defaultName, int depth,
        ref List<YamlSource>? fragments)
    {
        // The root has depth 0. The limit stops the recursion before it can exhaust the stack.
        if (depth > 60) throw src.Error(node, "the node tree is nested too deeply");
        // Keys are tested up front, because the lookups below ask for known names only and would
        // pass over a misspelt one.
        foreach (var (key, keyNode, _) in src.Entries(node))
            if (Array.IndexOf(NodeKeys, key) < 0) throw src.Error(keyNode, $"unknown node key '{key}'");
        var map = node.Children;
        // Scalar nodes compare by content and not by reference, so a newly made node finds the
        // key.
        YamlNode? Get(string k) => map.TryGetValue(new YamlScalarNode(k), out var v) ? v : null;

        w.WriteStartObject();
        var name = Get("name") is { } n ? src.Scalar(n, "name") : defaultName ?? throw src.Error(node, "a child node needs a name");
        w.WriteString("name", name);
        // Only false is written. An explicit true is still parsed, so a bad value is reported, but
        // it leaves no trace in the output.
        if (Get("active") is { } a && !src.Bool(a, "active")) w.WriteBoolean("active", false);
        if (Get("layer") is { } l)
        {
            var layer = src.Int(l, "layer");
            if (layer is < 0 or > 31) throw src.Error(l, $"layer {layer} is outside 0..31");
            w.WriteNumber("layer", layer);
        }
        if (Get("position") is { } p) WriteVector(w, "position", p, src, 3);
        // A single number is written as a number, anything else has to be a list of 2 or 3
        // numbers. Scale works the same way.
        if (Get("rotation") is { } r)
        {
            if (r is YamlScalarNode) w.WriteNumber("rotation", src.Float(r, "rotation"));
            else WriteVector(w, "rotation", r, src, 3);
        }
        if (Get("scale") is { } s)
        {
            if (s is YamlScalarNode) w.WriteNumber("scale", src.Float(s, "scale"));
            else WriteVector(w, "scale", s, src, 3);
        }

        var sprite = Get("sprite") is { } sp ? src.Scalar(sp, "sprite") : null;
        var collider = Get("collider");
        var comps = Get("components");
        var rect = Get("rect");
        var image = Get("image") is { } im ? src.Scalar(im, "image") : null;
        // A node with none of these keys gets no components array at all.
        if (sprite != null || collider != null || comps != null || rect != null || image != null)
        {
            w.WriteStartArray("components");
            // The generated components come in a fixed order, RectNode, UiImage, SpriteView,
            // BoxCollider, and the explicitly listed ones follow in their written order.
            if (rect != null) WriteRect(w, rect, src, needs);
            if (image != null)
            {
                w.WriteStartObject();
                w.WriteString("type", "UiImage");
                // UseSprite does more than translate the name: it also records that this bundle
                // uses the sprite, so it must be called for each sprite written.
                w.WriteString("sprite", needs.UseSprite(image, src, Get("image")!));
                w.WriteEndObject();
            }
            if (sprite != null)
            {
                w.WriteStartObject();
                w.WriteString("type", "SpriteView");
                w.WriteString("sprite", needs.UseSprite(sprite, src, Get("sprite")!));
                w.WriteEndObject();
            }
            if (collider != null)
            {
                if (src.Scalar(collider, "collider") != "auto") throw src.Error(collider, "collider must be 'auto' (or use a BoxCollider component)");
                if (sprite == null) throw src.Error(collider, "collider: auto needs a sprite on the same node");
                // The bounds are relative to the pivot, so their centre serves directly as the
                // collider's offset. A sprite whose visible part is 2 by 1 units, with its pivot
                // at the lower left corner, gives offset [1, 0.5] and size [2, 1].
                var (cx, cy, bw, bh) = needs.SpriteBounds(sprite);
                w.WriteStartObject();
                w.WriteString("type", "BoxCollider");
                w.WriteStartArray("offset"); w.WriteNumberValue(Round(cx)); w.WriteNumberValue(Round(cy)); w.WriteEndArray();
                w.WriteStartArray("size"); w.WriteNumberValue(Round(bw)); w.WriteNumberValue(Round(bh)); w.WriteEndArray();
                w.WriteEndObject();
            }
            if (comps != null)
                foreach (var c in src.Sequence(comps, "components"))
                    WriteComponent(w, src.Mapping(c, "a component"), src, needs);
            w.WriteEndArray();
        }

        var kids = Get("children");
        var layout = Get("layout");
        List<YamlSource>? mine = null;
        // The fragments are taken and cleared before the children are written, so an outer Item
        // wins over one inside it and later ones get nothing. A root that has the name only
        // through defaultName counts as well.
        if (name == "Item" && fragments != null) { mine = fragments; fragments = null; }
        // The children array is filled from three places in this order: child nodes, the node's
        // own layout, then the fragments.
        if (kids != null || layout != null || mine != null)
        {
            w.WriteStartArray("children");
            if (kids != null)
                foreach (var k in src.Sequence(kids, "children"))
                    WriteNode(w, src.Mapping(k, "a child node"), src, needs, null, depth + 1, ref fragments);
            if (layout != null)
                foreach (var e in src.Sequence(layout, "layout"))
                    WriteLayoutEntry(w, e, src, needs, false, depth + 1);
            // Each entry is written with its fragment f as the source, not the template, so errors
            // and item uses point into the file that holds the entry.
            if (mine != null)
                foreach (var f in mine)
                {
                    // An empty fragment file adds no entries but is no error.
                    if (f.Root is YamlScalarNode { Value: null or "" }) continue;
                    foreach (var e in f.Sequence(f.Root, "a layout file"))
                        WriteLayoutEntry(w, e, f, needs, false, depth + 1);
                }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// One entry of a map layout, written as a node named by the game's naming rules: <c>[id, x, y]</c> places kind id
    /// at (x, y); a mapping gives <c>id</c>, <c>at: [x, y]</c> and optionally <c>z</c>, <c>map</c> (a drawer entry
    /// "id,map,x,y"), <c>relation</c> with <c>attach</c> (an entry hung on the one above: "id,relation,attach"),
    /// <c>link: true</c> (a link to a character: "C" + id) and <c>on:</c> (entries hung on this one, <c>at</c> relative to it).
    /// </summary>
    static void WriteLayoutEntry(Utf8JsonWriter w, YamlNode e, YamlSource src, ITemplateNeeds needs, bool nested, int depth)
    {
        // The depth carries on from the enclosing node, so child nodes and nested 'on' lists share
        // the one limit.
        if (depth > 60) throw src.Error(e, "the layout is nested too deeply");
        string id;
        float x, y, z = 0;
        string name;
        YamlNode? on = null;
        // The short form has no room for a relation, so it is refused under 'on'; its z stays 0
        // and its name is the plain id.
        if (e is YamlSequenceNode seq)
        {
            if (seq.Children.Count != 3) throw src.Error(e, "a layout entry [id, x, y] needs three values");
            id = src.Scalar(seq.Children[0], "id");
            x = src.Float(seq.Children[1], "x");
            y = src.Float(seq.Children[2], "y");
            if (nested) throw src.Error(e, "an entry under 'on' needs a relation and an attach type");
            name = id;
        }
        else
        {
            var m = src.Mapping(e, "a layout entry");
            foreach (var (key, keyNode, _) in src.Entries(m))
                if (Array.IndexOf(LayoutKeys, key) < 0) throw src.Error(keyNode, $"unknown layout key '{key}'");
            YamlNode? Get(string k) => m.Children.TryGetValue(new YamlScalarNode(k), out var v) ? v : null;
            id = Get("id") is { } idNode ? src.Scalar(idNode, "id") : throw src.Error(e, "a layout entry needs an id");
            var at = Get("at") is { } atNode ? src.Sequence(atNode, "at") : throw src.Error(e, "a layout entry needs at: [x, y]");
            if (at.Children.Count != 2) throw src.Error(at, "at needs two numbers");
            x = src.Float(at.Children[0], "x");
            y = src.Float(at.Children[1], "y");
            if (Get("z") is { } zNode) z = src.Float(zNode, "z");
            on = Get("on");
            var relation = Get("relation") is { } r ? src.Scalar(r, "relation") : null;
            var link = Get("link") is { } l && src.Bool(l, "link");
            // A relation and nesting go together: an entry under 'on' must have one, an entry
            // outside must not.
            if (relation != null)
            {
                if (!nested) throw src.Error(e, "only an entry under 'on' hangs on another");
                if (Array.IndexOf(Relations, relation) < 0) throw src.Error(Get("relation")!, $"relation '{relation}' is not front, ahead, behind or back");
                var attach = Get("attach") is { } a ? src.Int(a, "attach") : throw src.Error(e, "an entry with a relation needs an attach type");
                // For id cup, relation front and attach 2 the name is "cup,front,2", or
                // "Ccup,front,2" for a character link.
                name = (link ? "C" : "") + id + "," + relation + "," + attach.ToString(CultureInfo.InvariantCulture);
            }
            else if (nested) throw src.Error(e, "an entry under 'on' needs a relation");
            else if (Get("map") is { } mapNode)
                name = id + "," + src.Int(mapNode, "map").ToString(CultureInfo.InvariantCulture) + "," + F(x) + "," + F(y);
            else name = id;
            if (link && on != null) throw src.Error(on, "a character link carries no entries");
        }
        // Receives the plain id, not the composed name, because the item table is searched for the
        // id.
        needs.UseItem(id, src, e);
        w.WriteStartObject();
        w.WriteString("name", name);
        // Position gets the numbers as read, even for a drawer entry whose name holds them
        // rounded.
        w.WriteStartArray("position");
        w.WriteNumberValue(x); w.WriteNumberValue(y); w.WriteNumberValue(z);
        w.WriteEndArray();
        if (on != null)
        {
            w.WriteStartArray("children");
            // The entries become child nodes, which is what makes their 'at' relative to this one.
            // Passing true for nested makes the relation compulsory for them.
            foreach (var c in src.Sequence(on, "on")) WriteLayoutEntry(w, c, src, needs, true, depth + 1);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Formats a coordinate for a drawer entry's name with at most three decimals: id cup, map 3
    /// and at [1.5, -2] give "cup,3,1.5,-2". The invariant culture is essential, since a decimal
    /// comma would look like another separator in the name.
    /// </summary>
    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary><c>rect: stretch</c> fills the parent; a mapping lists RectNode properties.</summary>
    static void WriteRect(Utf8JsonWriter w, YamlNode rect, YamlSource src, ITemplateNeeds needs)
    {
        // Any scalar lands here, and only the word stretch is accepted.
        if (rect is YamlScalarNode)
        {
            if (src.Scalar(rect, "rect") != "stretch") throw src.Error(rect, "rect must be 'stretch' or a mapping of RectNode properties");
            w.WriteStartObject();
            w.WriteString("type", "RectNode");
            w.WriteBoolean("stretch", true);
            w.WriteEndObject();
            return;
        }
        // The type is implied, so the mapping holds nothing but properties, which are checked
        // against RectNode in the registry.
        WriteComponent(w, src.Mapping(rect, "rect"), src, needs, "RectNode");
    }

    /// <summary>
    /// Writes one component after looking up its type in ComponentRegistry. The type comes from
    /// impliedType if the caller gives one, otherwise from the mapping's own type key, which is
    /// then required.
    /// </summary>
    static void WriteComponent(Utf8JsonWriter w, YamlMappingNode c, YamlSource src, ITemplateNeeds needs, string? impliedType = null)
    {
        string type;
        // The node an unknown type is reported at: the type value when there is one, otherwise the
        // whole mapping.
        YamlNode typeAt = c;
        if (impliedType != null) type = impliedType;
        else
        {
            if (!c.Children.TryGetValue(new YamlScalarNode("type"), out var typeNode)) throw src.Error(c, "a component needs a type");
            type = src.Scalar(typeNode, "type");
            typeAt = typeNode;
        }
        if (!ComponentRegistry.TryGet(type, out var entry)) throw src.Error(typeAt, $"unknown component type '{type}'");
        w.WriteStartObject();
        w.WriteString("type", type);
        foreach (var (key, keyNode, value) in src.Entries(c))
        {
            // The type has already been written above. With an implied type the key is not skipped
            // and has to be a property like the others.
            if (key == "type" && impliedType == null) continue;
            // The registry is asked only whether the property exists; the JSON type of the value
            // follows from how it is written in the YAML.
            if (!entry.HasProperty(key)) throw src.Error(keyNode, $"{type} has no property '{key}'");
            w.WritePropertyName(key);
            // Sprite names are turned into references only for these two keys directly on the
            // component. The same keys inside a nested mapping go through WriteValue and stay
            // plain text.
            if (key == "sprite" && value is YamlScalarNode sv) w.WriteStringValue(needs.UseSprite(sv.Value ?? "", src, value));
            else if (key == "sprites" && value is YamlSequenceNode list)
            {
                // A sprite list (frame animations, sprite lists): every entry is a sprite of the pack.
                w.WriteStartArray();
                foreach (var entryNode in list)
                    w.WriteStringValue(needs.UseSprite(src.Scalar(entryNode, "sprites"), src, entryNode));
                w.WriteEndArray();
            }
            else WriteValue(w, value, src);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Copies a YAML value to JSON, recursing into lists and mappings; keys of nested mappings are
    /// not compared with the registry.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, YamlNode v, YamlSource src)
    {
        switch (v)
        {
            case YamlScalarNode s:
                var text = s.Value ?? "";
                // The order of the tests decides the type. Quoted text stays a string, so "12" in
                // quotes is text while a bare 12 is a number. Integers are tried before doubles,
                // which keeps large values exact beyond 2^53. Only lower-case true and false are
                // booleans, and text that fits nothing, or a number too large for a double such as
                // 1e999, is written as a string.
                if (YamlSource.IsQuoted(s)) w.WriteStringValue(text);
                else if (text is "true" or "false") w.WriteBooleanValue(text == "true");
                else if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) w.WriteNumberValue(i);
                else if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) w.WriteNumberValue(d);
                else w.WriteStringValue(text);
                break;
            case YamlSequenceNode seq:
                w.WriteStartArray();
                foreach (var item in seq) WriteValue(w, item, src);
                w.WriteEndArray();
                break;
            case YamlMappingNode m:
                w.WriteStartObject();
                foreach (var (key, _, value) in src.Entries(m))
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value, src);
                }
                w.WriteEndObject();
                break;
            default:
                throw src.Error(v, "unsupported value");
        }
    }

    /// <summary>
    /// Writes as many numbers as the YAML gives; a missing third one is not filled in.
    /// </summary>
    static void WriteVector(Utf8JsonWriter w, string key, YamlNode v, YamlSource src, int max)
    {
        var seq = src.Sequence(v, key);
        if (seq.Children.Count < 2 || seq.Children.Count > max) throw src.Error(v, $"{key} needs 2 or 3 numbers");
        w.WriteStartArray(key);
        foreach (var item in seq) w.WriteNumberValue(src.Float(item, key));
        w.WriteEndArray();
    }

    /// <summary>
    /// Rounding to four decimals in double removes the noise of widening a float: 0.1f would
    /// otherwise be written as 0.10000000149011612.
    /// </summary>
    static double Round(float f) => Math.Round(f, 4);
}

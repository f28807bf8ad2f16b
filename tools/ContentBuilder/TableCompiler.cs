/*
 * Reads the item, combination and script type tables from YAML and writes them as byte arrays. The
 * reading methods each take a single YamlSource; item and combination rows keep their source and
 * node, so that Check can still point at the faulty entry once the files have been put together.
 * Check needs the complete lists, because references may cross files, and the writing methods do
 * not validate, so it has to run before them. Script types are checked while they are read. Each
 * table is written as a count followed by its records, then passed whole through
 * TableScramble.Apply.
 */
using System.Text;
using MapleLane.Engine;
using MapleLane.Game.Data;
using MapleLane.Game.Places;
using MapleLane.Game.Model;
using YamlDotNet.RepresentationModel;

namespace MapleLane.ContentBuilder;

/// <summary>A row of the item table with where it came from, for reference errors.</summary>
sealed record ItemRow(ItemData Data, YamlSource Source, YamlNode Node);

/// <summary>
/// Keeps the node of a combination rule so that Check can report the place of a rule that names an
/// unknown kind.
/// </summary>
sealed record ComposeRow(ComposeData Data, YamlSource Source, YamlNode Node);

/// <summary>
/// The item table (one YAML file per place or family, each a list of kinds giving only the fields that differ from
/// the defaults) and the combination table, written as the game reads them, with the one altered byte.
/// </summary>
static class TableCompiler
{
    /// <summary>A new kind before its YAML fields: upright at full size, facing right.</summary>
    public static ItemData Defaults() => new() { scale = 1f, dirX = 1 };

    /// <summary>
    /// Reads the kinds of one file in their written order. Ids used twice are left to Check, since
    /// the two entries may stand in different files.
    /// </summary>
    public static List<ItemRow> ReadItems(YamlSource src)
    {
        var rows = new List<ItemRow>();
        // A file without content has an empty scalar as its root, not a sequence; it counts as a
        // table with no rows.
        if (src.Root is YamlScalarNode { Value: null or "" }) return rows;
        foreach (var entry in src.Sequence(src.Root, "an item file"))
        {
            var m = src.Mapping(entry, "a kind");
            // Each entry starts from a fresh set of defaults, so nothing carries over from the
            // kind before it.
            var d = Defaults();
            var sawId = false;
            foreach (var (key, keyNode, value) in src.Entries(m))
            {
                var field = ItemFields.Find(key) ?? throw src.Error(keyNode, $"unknown item field '{key}'");
                field.Set(d, Convert(field, value, src));
                if (key == "id") sawId = true;
            }
            // Refuses both an entry without the id key and one whose id is an empty string.
            if (!sawId || d.id.Length == 0) throw src.Error(entry, "a kind needs an id");
            rows.Add(new ItemRow(d, src, entry));
        }
        return rows;
    }

    /// <summary>
    /// Gives the value the runtime type that belongs to the field's kind, ready for ItemField.Set:
    /// a byte, bool, int, float, string, array or Rgba32. An empty list becomes null, which is why
    /// Check treats null arrays as empty.
    /// </summary>
    static object? Convert(ItemField f, YamlNode v, YamlSource src)
    {
        var what = f.Name;
        switch (f.Kind)
        {
            case ItemFieldKind.Byte:
                var b = src.Int(v, what);
                // The range is tested before the cast, which would otherwise turn 256 into 0
                // without an error.
                return b is >= 0 and <= 255 ? (byte)b : throw src.Error(v, $"{what}: {b} is outside 0..255");
            case ItemFieldKind.Bool: return src.Bool(v, what);
            case ItemFieldKind.Int32: return src.Int(v, what);
            case ItemFieldKind.Float32: return src.Float(v, what);
            case ItemFieldKind.String: return CheckedString(src.Scalar(v, what), v, src, what);
            case ItemFieldKind.Int32Array:
                {
                    var list = new List<int>();
                    foreach (var i in src.Sequence(v, what)) list.Add(src.Int(i, what));
                    return list.Count == 0 ? null : list.ToArray();
                }
            case ItemFieldKind.StringArray:
                {
                    var list = new List<string>();
                    foreach (var i in src.Sequence(v, what)) list.Add(CheckedString(src.Scalar(i, what), i, src, what));
                    return list.Count == 0 ? null : list.ToArray();
                }
            // Every kind without a case above is read as a colour, so a new ItemFieldKind needs
            // its own case.
            default:
                var hex = src.Scalar(v, what);
                try
                {
                    var c = Rgba32.FromHex(hex);
                    // Only six digits are accepted after the leading #, whatever other lengths
                    // FromHex may take. The exception is caught just below, so both failures give
                    // the same message.
                    if (hex.TrimStart('#').Length != 6) throw new FormatException();
                    return c;
                }
                catch (FormatException) { throw src.Error(v, $"{what}: '{hex}' is not a colour #rrggbb"); }
        }
    }

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters: an é takes two of them. It applies to single
    /// strings and to each entry of a string array.
    /// </summary>
    static string CheckedString(string s, YamlNode at, YamlSource src, string what)
    {
        if (Encoding.UTF8.GetByteCount(s) > ParseUtil.MAX_STRING_BYTES) throw src.Error(at, $"{what} is longer than {ParseUtil.MAX_STRING_BYTES} bytes");
        return s;
    }

    /// <summary>
    /// Reads the rules of the combination file in their written order. Whether the three ids exist
    /// is tested later by Check, which knows the kinds of all item files.
    /// </summary>
    public static List<ComposeRow> ReadCompose(YamlSource src)
    {
        var rows = new List<ComposeRow>();
        if (src.Root is YamlScalarNode { Value: null or "" }) return rows;
        foreach (var entry in src.Sequence(src.Root, "the combination file"))
        {
            var m = src.Mapping(entry, "a combination rule");
            var d = new ComposeData();
            foreach (var (key, keyNode, value) in src.Entries(m))
            {
                var s = src.Scalar(value, key);
                switch (key)
                {
                    case "id1": d.id1 = s; break;
                    case "id2": d.id2 = s; break;
                    case "id3": d.id3 = s; break;
                    default: throw src.Error(keyNode, $"unknown rule key '{key}' (id1, id2, id3)");
                }
            }
            if (d.id1.Length == 0 || d.id2.Length == 0 || d.id3.Length == 0) throw src.Error(entry, "a rule needs id1, id2 and id3");
            rows.Add(new ComposeRow(d, src, entry));
        }
        return rows;
    }

    /// <summary>Checks every reference of the tables; models, effects and sounds are the names the pack has.</summary>
    public static void Check(List<ItemRow> items, List<ComposeRow> rules, ISet<string> models, ISet<string> effects, ISet<string> sounds)
    {
        // All ids are gathered before any reference is tested, so a kind may name one that is
        // listed later. The comparison is ordinal, so ids that differ only in case are different
        // kinds.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in items)
            if (!ids.Add(r.Data.id)) throw r.Source.Error(r.Node, $"kind '{r.Data.id}' is listed twice");
        foreach (var r in items)
        {
            var d = r.Data;
            // An empty name means no model. The name is lowered before the lookup, so the set has
            // to match lower-case names; the same goes for effects below, while sounds are looked
            // up as written.
            if (d.model.Length > 0 && !models.Contains(d.model.ToLowerInvariant()))
                throw r.Source.Error(r.Node, $"kind '{d.id}': model '{d.model}' has no template under content/models");
            foreach (var (what, list) in new[] { ("createIds", d.createIds), ("changeIds", d.changeIds), ("packIds", d.packIds) })
                foreach (var id in list ?? [])
                    if (!ids.Contains(id)) throw r.Source.Error(r.Node, $"kind '{d.id}': {what} names '{id}', which is no kind");
            foreach (var (what, name) in new[] { ("dragEfc", d.dragEfc), ("effect", d.effect) })
                if (name.Length > 0 && !effects.Contains(name.ToLowerInvariant()))
                    throw r.Source.Error(r.Node, $"kind '{d.id}': {what} '{name}' has no effect under content/effects");
            foreach (var (what, list) in new[] { ("dragSound", d.dragSound), ("clickSound", d.clickSound), ("quicklyClickSound", d.quicklyClickSound) })
                foreach (var s in list ?? [])
                    if (!sounds.Contains(s)) throw r.Source.Error(r.Node, $"kind '{d.id}': {what} '{s}' has no recipe under content/audio");
            // A missing array counts as length 0: leaving out both passes, giving only one with
            // entries fails.
            if ((d.parentAngleTyes?.Length ?? 0) != (d.parentAngles?.Length ?? 0))
                throw r.Source.Error(r.Node, $"kind '{d.id}': parentAngleTyes and parentAngles differ in length");
            if ((d.parmsKey?.Length ?? 0) != (d.parmsVal?.Length ?? 0))
                throw r.Source.Error(r.Node, $"kind '{d.id}': parmsKey and parmsVal differ in length");
        }
        foreach (var r in rules)
            foreach (var id in new[] { r.Data.id1, r.Data.id2, r.Data.id3 })
                if (!ids.Contains(id)) throw r.Source.Error(r.Node, $"rule names '{id}', which is no kind");
    }

    /// <summary>The stored table: a record count, the records, then the one altered byte.</summary>
    public static byte[] WriteItems(IEnumerable<ItemRow> rows)
    {
        // The count is written ahead of the records, so the rows are copied first; this also
        // enumerates the caller's sequence only once.
        var list = new List<ItemRow>(rows);
        using var ms = new MemoryStream();
        ParseUtil.WriteInt32(ms, list.Count);
        foreach (var r in list) r.Data.Write(ms);
        return TableScramble.Apply(ms.ToArray());
    }

    /// <summary>A list of script types; each must be one whose class the game can register.</summary>
    public static List<int> ReadScriptTypes(YamlSource src)
    {
        var list = new List<int>();
        if (src.Root is YamlScalarNode { Value: null or "" }) return list;
        foreach (var entry in src.Sequence(src.Root, "the script type file"))
        {
            var t = src.Int(entry, "a script type");
            // ContainsKey decides whether the game can register the type, and the message lists
            // the types that would pass.
            if (!ItemFactory.RegistrableClasses.ContainsKey(t))
                throw src.Error(entry, $"script type {t} has no class that can be registered ({string.Join(", ", ItemFactory.RegistrableClasses.Keys)})");
            // A repeated type is dropped without an error and the first position is kept: a, b, a
            // gives a, b.
            if (!list.Contains(t)) list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// Writes the types in the order given, each as an Int32 after the count.
    /// </summary>
    public static byte[] WriteScriptTypes(IEnumerable<int> types)
    {
        var list = new List<int>(types);
        using var ms = new MemoryStream();
        ParseUtil.WriteInt32(ms, list.Count);
        foreach (var t in list) ParseUtil.WriteInt32(ms, t);
        return TableScramble.Apply(ms.ToArray());
    }

    /// <summary>
    /// Same layout as the item table: the count, then each rule written by its own Write method.
    /// The ids are not tested here.
    /// </summary>
    public static byte[] WriteCompose(IEnumerable<ComposeRow> rows)
    {
        var list = new List<ComposeRow>(rows);
        using var ms = new MemoryStream();
        ParseUtil.WriteInt32(ms, list.Count);
        foreach (var r in list) r.Data.Write(ms);
        return TableScramble.Apply(ms.ToArray());
    }
}

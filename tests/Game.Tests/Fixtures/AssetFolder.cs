/*
 * Builds asset bundles and stored tables in code, so that tests can start the game without the
 * built content pack. A bundle is a zip whose bundle.json lists the files in it; the AssetFolder
 * methods write such zips under Root and return the same object, so calls chain, as in Standard.
 * Tables produces the bytes that Config packs: a row count, then the rows, scrambled where the
 * stored form is wanted. The defaults depend on each other's names: the cup model points at the
 * sprite dot in assets/sprite/props, which Atlas writes and Manifest lists for that model.
 */
using System.IO.Compression;
using System.Text;
using MapleLane.Engine.Assets;
using MapleLane.Game.Data;
using MapleLane.Game.Model;

namespace MapleLane.Game.Tests.Fixtures;

/// <summary>A small asset folder written in code: bundles are zips with a "bundle.json". It lives among the run's test files.</summary>
public sealed class AssetFolder
{
    public string Root { get; } = TestFiles.Folder("assets");

    public static byte[] Zip(params (string Name, byte[] Data)[] files)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before ToArray is
        // called; leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in files)
            {
                // A zip being created allows one open entry at a time, so each stream is closed
                // before the next entry is made.
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    public AssetFolder Put(string relative, byte[] data)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Replaces a file already at that path, so a test can take the Standard set and put its
        // own version of one bundle over it.
        File.WriteAllBytes(full, data);
        return this;
    }

    /// <summary>
    /// The default covers the cup model only; a test whose other models need dependencies listed
    /// passes its own JSON.
    /// </summary>
    public AssetFolder Manifest(string json = """{"bundles":{"prefabs/model/cup":["assets/sprite/props"]}}""") =>
        Put("StreamingAssets", Zip(
            ("bundle.json", Utf8("""{"assets":[{"name":"AssetBundleManifest","kind":"manifest","file":"manifest.json"}]}""")),
            ("manifest.json", Utf8(json))));

    /// <summary>
    /// The font file is only four bytes and holds no letter shapes, so it serves loading, not
    /// drawing.
    /// </summary>
    public AssetFolder Font() =>
        Put("assets/font/myfont", Zip(
            ("bundle.json", Utf8("""{"assets":[{"name":"myfont.ttf","kind":"font","file":"myfont.ttf"}]}""")),
            ("myfont.ttf", [0, 1, 0, 0])));

    /// <summary>The configuration bundle with the given tables (name without ".bytes" → stored bytes).</summary>
    public AssetFolder Config(params (string Name, byte[] Stored)[] tables)
    {
        // For "item" this gives the asset name item and the file item.bytes, which must match the
        // zip entry added below. Names go into the JSON unescaped, so they must not contain quotes
        // or backslashes.
        var entries = string.Join(",", tables.Select(t => $$"""{"name":"{{t.Name}}","kind":"text","file":"{{t.Name}}.bytes"}"""));
        var files = new List<(string, byte[])> { ("bundle.json", Utf8($$"""{"assets":[{{entries}}]}""")) };
        files.AddRange(tables.Select(t => (t.Name + ".bytes", t.Stored)));
        return Put(ConfigManager.CONFIG_BUNDLE, Zip(files.ToArray()));
    }

    /// <summary>
    /// In the sprite reference the part before # is the atlas bundle's path and the part after it
    /// the sprite's name; both must match what Atlas wrote.
    /// </summary>
    public AssetFolder Model(string name, string spriteRef = "assets/sprite/props#dot") =>
        Put("prefabs/model/" + name, Zip(
            ("bundle.json", Utf8($$"""{"assets":[{"name":"{{name}}.prefab","kind":"template","file":"{{name}}.prefab"}]}""")),
            (name + ".prefab", Utf8($$"""{"name":"{{name}}","children":[{"name":"Model","components":[{"type":"SpriteView","sprite":"{{spriteRef}}"}]}]}"""))));

    /// <summary>
    /// A single red pixel, which the sprite's 1 by 1 rectangle covers completely.
    /// </summary>
    public AssetFolder Atlas(string relative = "assets/sprite/props") =>
        Put(relative, Zip(
            ("bundle.json", Utf8("""{"atlases":[{"file":"a.png","sprites":[{"name":"dot","rect":[0,0,1,1]}]}]}""")),
            ("a.png", PngCodec.Encode(1, 1, [255, 0, 0, 255]))));

    /// <summary>A whole start-up set: manifest, font, both tables, a cup model and its atlas.</summary>
    public static AssetFolder Standard(params ItemData[] items) =>
        new AssetFolder().Manifest().Font().Atlas().Model("cup")
            .Config(("item", Tables.Items(items)), ("compose", Tables.Compose(("cup", "kettle", "tea"))));
}

public static class Tables
{
    /// <summary>An item table as stored (scrambled).</summary>
    public static byte[] Items(params ItemData[] rows) => TableScramble.Apply(Plain(rows));

    /// <summary>
    /// With no rows this is just the count, four zero bytes.
    /// </summary>
    public static byte[] Plain(params ItemData[] rows)
    {
        using var ms = new MemoryStream();
        ParseUtil.WriteInt32(ms, rows.Length);
        foreach (var r in rows) r.Write(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// The result is already scrambled, unlike that of Plain. Tuple positions map to id1, id2 and
    /// id3, so ("cup", "kettle", "tea") stores tea as id3.
    /// </summary>
    public static byte[] Compose(params (string, string, string)[] rules)
    {
        using var ms = new MemoryStream();
        ParseUtil.WriteInt32(ms, rules.Length);
        foreach (var (a, b, c) in rules) new ComposeData { id1 = a, id2 = b, id3 = c }.Write(ms);
        return TableScramble.Apply(ms.ToArray());
    }
}

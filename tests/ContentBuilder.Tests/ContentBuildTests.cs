/*
 * Checks the content builder from its source files to the bundles it writes. Most tests set up a
 * PackFixture, overwrite one or two sources, build, and then read the output either through the
 * game's own loaders or as zip archives holding JSON. Two tests call AtlasPacker directly with
 * blank sprites, since only sizes and positions matter there. The last two read the repository's
 * real content, built through the shared RealPack value so that both use a single build.
 */
using System.IO.Compression;
using System.Text.Json;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Data;
using MapleLane.Game.Model;

namespace MapleLane.ContentBuilder.Tests;

public class ContentBuildTests
{
    /// <summary>
    /// Paths are relative so that two output folders can be compared, and sorted ordinally because
    /// the order of Directory.GetFiles is not guaranteed.
    /// </summary>
    static string[] AllFiles(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Builds the same sources into two folders and compares them, then builds again into the first
    /// to see what counts as changed. Anything that varies between runs, such as a timestamp or an
    /// unordered listing written to a bundle, would break the byte comparison.
    /// </summary>
    [Fact]
    public void Two_runs_give_byte_identical_output_and_a_second_run_rebuilds_nothing()
    {
        var pack = new PackFixture();
        var first = pack.Build("a");
        pack.Build("b");
        var files = AllFiles(pack.Out("a"));
        // The lists of names must match first; the loop below walks only the files of "a" and
        // would miss an extra one in "b".
        Assert.Equal(files, AllFiles(pack.Out("b")));
        Assert.Contains("StreamingAssets", files);
        foreach (var f in files)
            Assert.Equal(File.ReadAllBytes(Path.Combine(pack.Out("a"), f)), File.ReadAllBytes(Path.Combine(pack.Out("b"), f)));
        // An empty output folder means that every bundle counts as rebuilt.
        Assert.Equal(first.BundleCount, first.Rebuilt.Count);

        Assert.Empty(pack.Build("a").Rebuilt);
        // Gives star the dot drawing in another colour. Only star's model bundle may be rebuilt,
        // which shows that a change in one sprite does not spread to unrelated bundles.
        pack.Write("sprites/food/star.svg", PackFixture.Dot.Replace("#ff8a7a", "#b9a2f0", StringComparison.Ordinal));
        Assert.Equal(["prefabs/model/star"], pack.Build("a").Rebuilt);
    }

    /// <summary>
    /// A round trip: the builder's output is opened with the game's loaders and parsers, so a
    /// format change on one side alone fails here. It covers the tables, the manifest, a model with
    /// its sprites, art drawn at a reduced scale and the font bundle.
    /// </summary>
    [Fact]
    public void The_game_reads_what_the_builder_writes()
    {
        var pack = new PackFixture();
        pack.Build();
        var o = HeadlessHost.TestOptions();
        o.AssetFolder = pack.Out();
        using var host = HeadlessHost.Start(o);

        // Success is reported as an empty err, not null.
        var config = Bundle.Open(Path.Combine(pack.Out(), "prefabs/config/gameconfig"), "prefabs/config/gameconfig", host.Engine, out var err)!;
        Assert.Equal("", err);
        var tables = config.LoadAllTextAssets();
        // The order matters below, where tables[0] is parsed as items and tables[1] as combination
        // rules.
        Assert.Equal(["item", "compose"], tables.Select(t => t.Name));
        var model = SceneModel.Instance;
        // Cloning keeps the asset's own bytes out of DeEncrypt's reach. The parsed rows land in
        // the SceneModel instance, which the following lines query.
        Assert.True(model.ParseItemConfig(new TableStream(ConfigManager.DeEncrypt((byte[])tables[0].Bytes.Clone()))));
        Assert.True(model.ParseComposeConfig(new TableStream(ConfigManager.DeEncrypt((byte[])tables[1].Bytes.Clone()))));
        var dot = model.GetItemData("dot")!;
        Assert.True(dot.canDrag);
        Assert.Equal(1f, dot.scale);
        Assert.Equal(1, dot.dirX);
        Assert.Equal(["star"], dot.createIds!);
        // An absent list reads back as null, not as an empty list.
        Assert.Null(dot.changeIds);
        Assert.Equal(new MapleLane.Engine.Rgba32(0xff, 0x8a, 0x7a, 255), dot.color);
        Assert.Equal(0.5f, model.GetItemData("star")!.scale);
        Assert.Equal("star", Assert.Single(model.composeConfig).id3);

        var manifestBundle = Bundle.Open(Path.Combine(pack.Out(), "StreamingAssets"), "StreamingAssets", null, out _)!;
        var manifest = (BundleManifest)manifestBundle.LoadAsset("AssetBundleManifest")!;
        // dot borrows art from a shared atlas and so depends on its bundle, while star has no
        // dependency at all.
        Assert.Equal(["assets/sprite/props"], manifest.GetAllDependencies("prefabs/model/dot"));
        Assert.Empty(manifest.GetAllDependencies("prefabs/model/star"));

        // Opened ahead of the dot bundle because the manifest lists it as dot's dependency; the
        // returned bundle itself is not needed.
        Bundle.Open(Path.Combine(pack.Out(), "assets/sprite/props"), "assets/sprite/props", host.Engine, out _);
        var dotBundle = Bundle.Open(Path.Combine(pack.Out(), "prefabs/model/dot"), "prefabs/model/dot", host.Engine, out _)!;
        var node = ((MapleLane.Engine.SceneNode)dotBundle.LoadAsset("DOT.prefab")!).Instantiate();
        var view = node.Find("Model")!.Get<SpriteView>()!;
        Assert.Equal(new MapleLane.Engine.RectI(0, 0, 8, 8), view.Sprite!.Rect);          // trimmed
        // (10 - 4) / 8 = 0.75. Trimming moves the rectangle but must leave the pivot on the same
        // point of the drawing, or the sprite would shift in the world.
        Assert.Equal(0.75f, view.Sprite.Pivot.X, 3);   // the canvas centre, x 10, on the trimmed rectangle x 4..12
        Assert.Equal(0f, view.Sprite.Pivot.Y, 3);
        Assert.Equal(9, node.Find("Model")!.Layer);
        Assert.Equal("leaf", node.Find("Leaf")!.Get<SpriteView>()!.Sprite!.Name);
        // The texture is as wide as the trimmed sprite, so the page has no spare margin.
        Assert.Equal(8, dotBundle.LoadAllSprites()[0].Texture.Width);

        // Art drawn at half its canvas: half the pixels, the same size in the world.
        pack.Write("sprites/food/dot.svg", PackFixture.Dot.Replace("<svg ", "<svg data-scale=\"0.5\" ", StringComparison.Ordinal));
        pack.Build();
        var halfBundle = Bundle.Open(Path.Combine(pack.Out(), "prefabs/model/dot"), "prefabs/model/dot", host.Engine, out _)!;
        var half = ((MapleLane.Engine.SceneNode)halfBundle.LoadAsset("DOT.prefab")!).Instantiate().Find("Model")!.Get<SpriteView>()!.Sprite!;
        Assert.Equal(new MapleLane.Engine.RectI(0, 0, 4, 4), half.Rect);
        // 4 pixels at 50 per unit and 8 pixels at 100 per unit both span 0.08 units, which is how
        // the size in the world stays the same.
        Assert.Equal(50f, half.PixelsPerUnit);
        // The pivot is a fraction of the rectangle, so halving the pixels does not change it.
        Assert.Equal(0.75f, half.Pivot.X, 3);
        pack.Write("sprites/food/dot.svg", PackFixture.Dot);

        var font = (FontAsset)Bundle.Open(Path.Combine(pack.Out(), "assets/font/myfont"), "assets/font/myfont", null, out _)!.LoadAsset("myfont.ttf")!;
        Assert.Equal(["Latin", "Han"], font.Faces.Select(f => f.Name));
        Assert.Equal([1, 2, 3], font.Faces[0].Data);
    }

    public static TheoryData<string, string, string> BadSources => new()
    {
        { "models/food/star.yaml", "components:\n  - type: Sparkle\n", "content/models/food/star.yaml:2: unknown component type 'Sparkle'" },
        { "models/food/star.yaml", "components:\n  - type: SpriteView\n    glow: 2\n", "content/models/food/star.yaml:3: SpriteView has no property 'glow'" },
        { "models/food/star.yaml", "name: star\nwobble: 1\n", "content/models/food/star.yaml:2: unknown node key 'wobble'" },
        { "models/food/star.yaml", "sprite: nothing\n", "content/models/food/star.yaml:1: sprite 'nothing' has no SVG under content/sprites" },
        { "tables/items/food.yaml", "- id: dot\n  model: dot\n- id: star\n  model: star\n  colour: 1\n", "content/tables/items/food.yaml:5: unknown item field 'colour'" },
        { "tables/items/food.yaml", "- id: dot\n  model: cube\n- id: star\n  model: star\n", "content/tables/items/food.yaml:1: kind 'dot': model 'cube' has no template under content/models" },
        { "tables/items/food.yaml", "- id: dot\n  model: dot\n  changeIds: [moon]\n- id: star\n", "content/tables/items/food.yaml:1: kind 'dot': changeIds names 'moon', which is no kind" },
        { "tables/items/food.yaml", "- id: dot\n  sitType: 300\n- id: star\n", "content/tables/items/food.yaml:2: sitType: 300 is outside 0..255" },
        { "tables/compose.yaml", "- { id1: dot, id2: sun, id3: star }\n", "content/tables/compose.yaml:1: rule names 'sun', which is no kind" },
        { "fonts.yaml", "faces:\n  - name: Hangul\n    files: [nowhere.ttf]\n    package: fonts-nanum\n", "content/fonts.yaml:2: font face 'Hangul' (nowhere.ttf) is not installed; install the Debian package fonts-nanum" },
        { "sprites/food/star.svg", PackFixture.Dot.Replace("<svg ", "<svg data-scale=\"0\" ", StringComparison.Ordinal), "content/sprites/food/star.svg:1: data-scale must be above 0 and at most 1" },
        { "fonts.yaml", "faces:\n  - name: Set\n    files: [set.ttc]\n", "content/fonts.yaml:3: 'set.ttc': only TTF or OTF faces can be drawn (not collections)" },
        { "sprites/food/star.svg", "<svg width='10'", "content/sprites/food/star.svg:1: the SVG is not well-formed" },
        { "maps/map1.yaml", "children:\n  - name: Item\n    layout:\n      - [moon, 1, 2]\n", "content/maps/map1.yaml:4: layout places 'moon', which the item table lacks" },
        { "maps/map1.yaml", "layout:\n  - { id: dot, at: [1, 2], on: [ { id: star, at: [0, 1], relation: above, attach: 1 } ] }\n", "content/maps/map1.yaml:2: relation 'above' is not front, ahead, behind or back" },
        { "maps/map1.yaml", "layout:\n  - { id: dot, at: [1, 2], on: [ [star, 0, 1] ] }\n", "content/maps/map1.yaml:2: an entry under 'on' needs a relation and an attach type" },
    };

    /// <summary>
    /// Covers both ways to write an entry, the short list and the mapping, and the node names built
    /// from them.
    /// </summary>
    [Fact]
    public void Map_layouts_become_entries_named_by_the_placing_rules()
    {
        var pack = new PackFixture();
        pack.Write("maps/map1.yaml", """
            layout:
              - [dot, 1.5, 1.2]
              - id: dot
                at: [4, 1.2]
                on:
                  - { id: star, at: [0.5, 1.68], relation: front, attach: 1 }
                  - { id: dot, at: [0, 2], relation: back, attach: 2, link: true }
              - { id: star, at: [12.5, 1.25], map: 2 }
            """);
        pack.Build();
        var zip = ZipFile.OpenRead(Path.Combine(pack.Out(), "prefabs/map/map1"));
        using var json = JsonDocument.Parse(zip.GetEntry("map1.prefab")!.Open());
        var kids = json.RootElement.GetProperty("children").EnumerateArray().ToArray();
        // A plain entry is named by its id alone. One with a map number carries map, x and y as
        // well, so star with map 2 at 12.5, 1.25 becomes "star,2,12.5,1.25".
        Assert.Equal(["dot", "dot", "star,2,12.5,1.25"], kids.Select(k => k.GetProperty("name").GetString()));
        Assert.Equal([4f, 1.2f, 0f], kids[1].GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        // An entry under "on" is named id,relation,attach, and link: true puts a C in front, hence
        // "Cdot,back,2".
        Assert.Equal(["star,front,1", "Cdot,back,2"], kids[1].GetProperty("children").EnumerateArray().Select(k => k.GetProperty("name").GetString()));
    }

    /// <summary>
    /// Entries from separate layout files join those written in the map itself, which come first.
    /// </summary>
    [Fact]
    public void Layout_files_add_their_entries_to_the_item_node_in_file_order()
    {
        var pack = new PackFixture();
        // Two nodes are called Item, one under each layer, to pin down which of them receives the
        // extra entries.
        pack.Write("maps/map1.yaml", "children:\n  - name: SceneLayer\n    children:\n      - name: Item\n        layout:\n          - [dot, 1, 1.2]\n  - name: DistLayer\n    children:\n      - name: Item\n");
        // b_toys is written before a_food, yet the expected order has a_food's dot first, so file
        // names decide and not the time of writing.
        pack.Write("layouts/map1/b_toys.yaml", "- [star, 3, 1.2]\n");
        pack.Write("layouts/map1/a_food.yaml", "- { id: dot, at: [2, 1.2], map: 0 }\n");
        pack.Build();
        var zip = ZipFile.OpenRead(Path.Combine(pack.Out(), "prefabs/map/map1"));
        using var json = JsonDocument.Parse(zip.GetEntry("map1.prefab")!.Open());
        var layers = json.RootElement.GetProperty("children").EnumerateArray().ToArray();
        var item = layers[0].GetProperty("children")[0];
        // The middle name shows that an explicit map: 0 counts as given; leaving map out would
        // yield plain "dot".
        Assert.Equal(["dot", "dot,0,2,1.2", "star"], item.GetProperty("children").EnumerateArray().Select(k => k.GetProperty("name").GetString()));
        // The Item under DistLayer gets nothing, and a node without children has no "children"
        // property in the JSON.
        Assert.False(layers[1].GetProperty("children")[0].TryGetProperty("children", out _));

        // The error must name the layout file that holds the bad entry, not the map it is merged
        // into.
        pack.Write("layouts/map1/c_bad.yaml", "- [moon, 1, 2]\n");
        var e = Assert.Throws<BuildException>(() => pack.Build());
        Assert.Equal("content/layouts/map1/c_bad.yaml", e.File);
    }

    /// <summary>
    /// Every case starts from a new fixture with one source replaced, so the first error met is the
    /// one under test. Only the start is compared, which lets a message go on with further advice.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSources))]
    public void Bad_sources_stop_the_build_with_file_and_line(string file, string text, string expected)
    {
        var pack = new PackFixture();
        pack.Write(file, text);
        var e = Assert.Throws<BuildException>(() => pack.Build());
        Assert.StartsWith(expected, $"{e.File}:{e.Line}: {e.Message}", StringComparison.Ordinal);
    }

    [Fact]
    public void Atlas_pages_end_at_their_sprites_with_padding_and_overflow_to_new_pages()
    {
        // Forty sprites of 300 by 300 to 339 cannot share a page of 2048 by 2048: seven side by
        // side need at least 2100 pixels, so at most six by six, or 36, fit. That forces a second
        // page.
        var sprites = Enumerable.Range(0, 40).Select(i => Blank("s" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), 300, 300 + i)).ToList();
        var (pages, placements) = AtlasPacker.Pack(sprites, "test");
        Assert.True(pages.Count > 1);
        for (var p = 0; p < pages.Count; p++)
        {
            var on = placements.Where(a => a.Page == p).ToList();
            Assert.True(pages[p].Width <= 2048 && pages[p].Height <= 2048);
            // Width and height equal the farthest sprite edges, so a page carries no padding after
            // its last sprite and is not rounded up to a larger size.
            Assert.Equal(on.Max(a => a.X + a.Sprite.Width), pages[p].Width);
            Assert.Equal(on.Max(a => a.Y + a.Sprite.Height), pages[p].Height);
            // Four bytes per pixel, for the final page size and not for the 2048 limit.
            Assert.Equal(pages[p].Width * pages[p].Height * 4, pages[p].Rgba.Length);
        }
        foreach (var a in placements)
        {
            var page = pages[a.Page];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Sprite.Width <= page.Width && a.Y + a.Sprite.Height <= page.Height);
            // Two sprites on one page fail when they are less than 2 pixels apart on both axes.
            // Beside a sprite at x 0 that is 300 wide, the next one in the same row may start at
            // 302 but not at 301.
            foreach (var b in placements)
                if (a != b && a.Page == b.Page)
                    Assert.False(a.X < b.X + b.Sprite.Width + 2 && b.X < a.X + a.Sprite.Width + 2 && a.Y < b.Y + b.Sprite.Height + 2 && b.Y < a.Y + a.Sprite.Height + 2,
                        $"{a.Sprite.Name} and {b.Sprite.Name} are closer than the padding");
        }
    }

    [Fact]
    public void A_few_large_sprites_take_little_more_than_their_own_pixels()
    {
        // A frame, a back and a door of a lift, and its small buttons: once a page of 2048 x 1024.
        var sprites = new List<RasterSprite> { Blank("frame", 786, 516), Blank("back", 370, 450), Blank("door", 204, 438) };
        for (var i = 0; i < 8; i++) sprites.Add(Blank("button" + i, 66, 40));
        var (pages, _) = AtlasPacker.Pack(sprites, "test");
        // 405576 for the frame, 166500 for the back, 89352 for the door and 21120 for the buttons
        // make 682548 pixels.
        var own = sprites.Sum(s => (long)s.Width * s.Height);
        Assert.Single(pages);
        // The page may cover at most a fifth more than the sprites, here 819057 pixels, while 2048
        // x 1024 would be 2097152. The lower bound holds for any packing without overlaps.
        Assert.InRange((long)pages[0].Width * pages[0].Height, own, own * 6 / 5);
    }

    /// <summary>
    /// The pixels stay zero because the packing tests look only at sizes and positions; the buffer
    /// still needs four bytes for each pixel.
    /// </summary>
    static RasterSprite Blank(string name, int w, int h) =>
        new() { Name = name, Width = w, Height = h, Rgba = new byte[w * h * 4], PivotX = 0.5f, PivotY = 0.5f, PixelsPerUnit = 100 };

    // The real content pack, built once per run for the tests that read it, beside the test binaries: a later run
    // rebuilds only the bundles whose sources changed.
    static readonly Lazy<string> RealPack = new(() =>
    {
        var outDir = Path.Combine(AppContext.BaseDirectory, "real-pack", "assets");
        // Lazy runs this once even when several threads ask for it. If the build throws, the
        // exception is kept and thrown again to each test that reads the value.
        new ContentBuild(FindRepoContent(), outDir).Run();
        return outDir;
    });

    [Fact]
    public void The_real_content_pack_builds_and_every_kind_has_its_model()
    {
        // Reading the value is itself the main check: a kind whose model has no template stops the
        // build with a BuildException, as a row of BadSources shows.
        var outDir = RealPack.Value;
        using var zip = ZipFile.OpenRead(Path.Combine(outDir, "prefabs/config/gameconfig"));
        using var index = JsonDocument.Parse(zip.GetEntry("bundle.json")!.Open());
        // The item table, the combination rules and the script types the pack registers.
        Assert.Equal(3, index.RootElement.GetProperty("assets").GetArrayLength());
        Assert.NotNull(zip.GetEntry("scripttype.bytes"));
        Assert.True(File.Exists(Path.Combine(outDir, "assets/font/myfont")));
    }

    /// <summary>
    /// Reads the dependencies of maps 1 to 6 from the manifest and makes sure that none of them
    /// pulls in an atlas belonging to another place.
    /// </summary>
    [Fact]
    public void A_place_keeps_only_its_own_background_art_resident()
    {
        var outDir = RealPack.Value;
        using var manifestZip = ZipFile.OpenRead(Path.Combine(outDir, ContentBuild.ManifestBundle));
        using var manifest = JsonDocument.Parse(manifestZip.GetEntry("manifest.json")!.Open());
        var bundles = manifest.RootElement.GetProperty("bundles");
        const string placeArt = ContentBuild.SharedAtlasPrefix + "places";
        for (var n = 1; n <= 6; n++)
        {
            var map = $"prefabs/map/map{n}";
            var art = bundles.GetProperty(map).EnumerateArray().Select(d => d.GetString()!).Where(d => d.StartsWith(placeArt, StringComparison.Ordinal)).ToList();
            // The art of one place never drags another place's atlas in.
            foreach (var atlas in art)
            {
                // What follows the common prefix tells whose art it is: nothing or "_sky" for the
                // shared atlases, otherwise a place's number. Map 3 may need the one ending in 3,
                // but one ending in 1 fails the test.
                var suffix = atlas[placeArt.Length..];
                Assert.True(suffix is "" or "_sky" || suffix == n.ToString(System.Globalization.CultureInfo.InvariantCulture), $"{map} needs {atlas}");
            }
            // The pixel budget below is measured for map 1 only.
            if (n != 1) continue;
            // The widest place: its background art fits in half of what one atlas of every place's art held (2 pages of 2048x2048).
            long pixels = 0;
            foreach (var atlas in art)
            {
                using var zip = ZipFile.OpenRead(Path.Combine(outDir, atlas));
                foreach (var e in zip.Entries.Where(e => e.Name.EndsWith(".png", StringComparison.Ordinal)))
                {
                    using var s = e.Open();
                    // A PNG begins with an 8-byte signature, then the 4-byte length and 4-byte
                    // type of its IHDR chunk, so the width sits at byte 16 and the height at byte
                    // 20, both big-endian. Reading 24 bytes gives the size without decoding the
                    // picture.
                    var head = new byte[24];
                    s.ReadExactly(head);
                    pixels += (long)System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)) * System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20));
                }
            }
            // The lower bound of 1 fails the test if no art was found, which would otherwise pass
            // as zero pixels.
            Assert.InRange(pixels, 1, 2048L * 2048);
        }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the solution file, so the
    /// tests do not depend on the current directory. Past the root, Parent is null and the loop
    /// ends in the exception.
    /// </summary>
    static string FindRepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MapleLane.sln"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }
}

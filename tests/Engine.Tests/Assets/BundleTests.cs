/*
 * Covers how the engine opens bundles and turns their entries into templates, sprites, texts and
 * fonts. Asynchronous opens need a started host, whose frames have to be stepped before a request
 * is done; Bundle.FromBytes opens an archive from memory at once, with or without an engine.
 * Failures are expected as a null bundle or asset with a reason in the request, the out parameter
 * or the log, not as an exception. Lines collects the log for tests that look there.
 */
using System.IO.Compression;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Rendering;

namespace MapleLane.Engine.Tests.Assets;

public class BundleTests
{
    sealed class Lines : ILogSink
    {
        public readonly List<string> All = new();
        /// <summary>
        /// The lock keeps the list whole when messages come from more than one thread. The level
        /// goes first, so errors can be picked out by their prefix.
        /// </summary>
        public void Write(LogLevel level, string message) { lock (All) All.Add(level + ": " + message); }
    }

    static HeadlessHost Host(string assetFolder, Lines? lines = null)
    {
        var o = HeadlessHost.TestOptions();
        o.AssetFolder = assetFolder;
        if (lines != null) o.LogSinks.Add(lines);
        return HeadlessHost.Start(o);
    }

    [Fact]
    public void The_headless_host_waits_for_background_work_so_an_open_is_done_in_the_next_frame_however_slow_the_machine()
    {
        var folder = BundleFixture.WriteAssetFolder(("b", BundleFixture.ModelBundle()));
        using var host = Host(folder);
        // Not set during the first half, so the first work lasts its full 300 ms and is sure to be
        // running when the frame is asked for. In the second half the work blocks until the test
        // sets it, so finding it in flight does not depend on timing.
        using var gate = new ManualResetEventSlim();
        // Other work off the main thread that takes its time, as on a busy machine.
        host.Engine.RunInBackground(() => gate.Wait(TimeSpan.FromMilliseconds(300)));
        var req = Bundle.OpenAsync("b");
        host.Frame();
        Assert.True(req.IsDone);
        Assert.NotNull(req.Bundle);
        Assert.False(host.Engine.HasBackgroundWork);

        // Without the wait the frame runs at once and the work is still in flight.
        host.AwaitBackgroundWork = false;
        host.Engine.RunInBackground(() => gate.Wait());
        host.Frame();
        Assert.True(host.Engine.HasBackgroundWork);
        gate.Set();
        // The gate is disposed before the host, so the work waiting on it has to be over by the
        // end of the test.
        Assert.True(host.Engine.WaitForBackgroundWork(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Open_is_delivered_on_a_later_frame_and_loads_templates_sprites_and_texts()
    {
        var folder = BundleFixture.WriteAssetFolder(("prefabs/model/cup", BundleFixture.ModelBundle()));
        using var host = Host(folder);
        var req = Bundle.OpenAsync("prefabs/model/cup");
        // Even a fast open is not done here, because the result is only handed over in a frame.
        Assert.False(req.IsDone);
        // The limit turns an open that never ends into a failed assertion instead of a hanging
        // run.
        Assert.True(host.RunUntil(() => req.IsDone, 60 * 10));
        var b = req.Bundle!;
        Assert.Same(b, OpenBundles.Of(host.Engine).Find("PREFABS/model/cup"));

        Assert.Equal(["cup_red", "cup_blue"], b.LoadAllSprites().Select(s => s.Name));
        var blue = b.FindSprite("cup_blue")!;
        Assert.Equal(new RectI(2, 0, 2, 2), blue.Rect);
        Assert.Equal(50f, blue.PixelsPerUnit);
        // Row 0, column 2, channel 2: byte 10, the blue value of the first pixel in the sprite's
        // rect.
        Assert.Equal(255, blue.Texture.Pixels[(0 * 4 + 2) * 4 + 2]);
        Assert.Equal(["item", "compose"], b.LoadAllTextAssets().Select(t => t.Name));

        var proto = Assert.IsType<SceneNode>(b.LoadAsset("CUP"));
        // A name matches in any case, with or without its extension, and repeated loads return the
        // same prototype object.
        Assert.Same(proto, b.LoadAsset("cup.prefab"));
        Assert.Same(proto, b.LoadAsset("Cup.Prefab"));
        // The prototype is kept out of the scene: it is inactive and no root node. Only copies
        // made by Instantiate become active.
        Assert.False(proto.ActiveInHierarchy);
        Assert.DoesNotContain(proto, host.Engine.RootList);

        var copy = proto.Instantiate();
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vec3(1, 2, -0.5f), copy.LocalPosition);
        // The template's single rotation number is the angle about Z, and its single scale number
        // applies to all three axes.
        Assert.Equal(15f, copy.LocalEuler.Z);
        Assert.Equal(new Vec3(2), copy.LocalScale);
        var model = copy.Find("Model")!;
        Assert.Equal(9, model.Layer);
        var view = model.Get<SpriteView>()!;
        Assert.Equal("cup_red", view.Sprite!.Name);
        Assert.Equal(3, view.SortingOrder);
        // The colour "#ff000080" ends in alpha 0x80, which is 128, so about 0.502 after division
        // by 255.
        Assert.Equal(128 / 255f, view.Color.A, 3);
        Assert.False(copy.Find("Model/Handle")!.ActiveSelf);
    }

    [Fact]
    public void Async_asset_load_finishes_next_frame_and_unload_keeps_loaded_objects()
    {
        var folder = BundleFixture.WriteAssetFolder(("b", BundleFixture.ModelBundle()));
        using var host = Host(folder);
        var req = Bundle.OpenAsync("b");
        host.RunUntil(() => req.IsDone, 60 * 10);
        var load = req.Bundle!.LoadAssetAsync("cup");
        Assert.False(load.IsDone);
        host.Frame();
        var proto = Assert.IsType<SceneNode>(load.Asset);
        // Takes the bundle off the open list and ends further loads from it, but the prototype and
        // its sprite stay usable, as the last assertion shows.
        req.Bundle.Unload(false);
        Assert.Null(OpenBundles.Of(host.Engine).Find("b"));
        Assert.Null(req.Bundle.LoadAsset("cup"));
        Assert.NotNull(proto.Instantiate().Find("Model")!.Get<SpriteView>()!.Sprite);
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside")]
    [InlineData("prefabs/../../outside")]
    [InlineData("prefabs\\model")]
    [InlineData("")]
    [InlineData("c:/x")]
    public void Unsafe_paths_are_refused(string path)
    {
        // A refused path does not throw from OpenAsync: the request ends within two frames with an
        // error. A step up is refused in the middle of a path as well as at its start.
        using var host = Host(Path.GetTempPath());
        var req = Bundle.OpenAsync(path);
        host.Frames(2);
        Assert.True(req.IsDone);
        Assert.Null(req.Bundle);
        Assert.NotNull(req.Error);
    }

    [Fact]
    public void Missing_damaged_and_incomplete_bundles_fail_with_a_reason()
    {
        // Each bundle breaks at a different stage: no file at all, an archive without its index,
        // an index whose atlas is no PNG, and bytes that are no archive. The expected word shows
        // that the reason names that stage.
        var noIndex = BundleFixture.Zip(("x.txt", [1]));
        var badPng = BundleFixture.Zip(("bundle.json", BundleFixture.Text("""{"atlases":[{"file":"a.png","sprites":[]}]}""")), ("a.png", [1, 2, 3]));
        var folder = BundleFixture.WriteAssetFolder(("noindex", noIndex), ("badpng", badPng), ("notzip", [1, 2, 3, 4]));
        using var host = Host(folder);
        foreach (var (path, words) in new[] { ("missing", "not found"), ("noindex", "bundle.json"), ("badpng", "PNG"), ("notzip", "damaged") })
        {
            var req = Bundle.OpenAsync(path);
            Assert.True(host.RunUntil(() => req.IsDone, 60 * 10));
            Assert.Null(req.Bundle);
            Assert.Contains(words, req.Error);
        }
    }

    [Fact]
    public void An_open_or_a_load_that_fails_in_any_way_ends_with_its_reason_instead_of_waiting_for_ever()
    {
        // The registry is static, so this type stays registered after the test; its name must not
        // clash with one that other tests use.
        ComponentRegistry.Register(new ComponentType("FaultyForTests", [], (_, _) => throw new NullReferenceException("a reader fault")));
        var faulty = BundleFixture.Zip(
            ("bundle.json", BundleFixture.Text("""{"assets":[{"name":"bad.prefab","kind":"template","file":"bad.prefab"}]}""")),
            ("bad.prefab", BundleFixture.Text("""{"name":"bad","components":[{"type":"FaultyForTests"}]}""")));
        var folder = BundleFixture.WriteAssetFolder(("model", BundleFixture.ModelBundle()), ("faulty", faulty));
        // Opening a pipe for reading blocks until someone writes to it, so the engine has to
        // recognise it beforehand. This needs a system that has mkfifo.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(folder, "pipe")])) mk.WaitForExit();
        var lines = new Lines();
        using var host = Host(folder, lines);
        // The useful cause is the inner exception, and its message has two lines. The reason must
        // name DllNotFoundException and keep only "libSkiaSharp", the first line.
        PngCodec.Fault.Value = _ => new TypeInitializationException("SkiaSharp.SKData", new DllNotFoundException("libSkiaSharp\nlooked for in many places"));
        try
        {
            foreach (var (path, words) in new[] { ("model", "atlas atlas0.png: the image cannot be decoded: DllNotFoundException: libSkiaSharp"), ("pipe", "is a named pipe, not a plain file") })
            {
                var req = Bundle.OpenAsync(path);
                Assert.True(host.RunUntil(() => req.IsDone, 60 * 10), path);
                Assert.Null(req.Bundle);
                Assert.Contains(words, req.Error);
                Assert.DoesNotContain("\n", req.Error);
            }
        }
        finally
        {
            // Cleared even when an assertion fails, so that the forced fault does not reach later
            // decodes.
            PngCodec.Fault.Value = null;
        }
        // The open succeeds because the template is not read until it is loaded; the reader's
        // exception therefore turns up in the load, as a null asset and one error line.
        var open = Bundle.OpenAsync("faulty");
        Assert.True(host.RunUntil(() => open.IsDone, 60 * 10));
        var load = open.Bundle!.LoadAssetAsync("bad");
        host.Frames(2);
        Assert.True(load.IsDone);
        Assert.Null(load.Asset);
        Assert.Single(lines.All, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("bad could not be loaded: NullReferenceException: a reader fault", StringComparison.Ordinal));
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression)]
    [InlineData(CompressionLevel.Optimal)]
    public void A_bundle_whose_entry_bytes_changed_is_damaged_never_read_as_other_content(CompressionLevel level)
    {
        var index = BundleFixture.Text("""{"assets":[{"name":"item","kind":"text","file":"item.bytes"}]}""");
        // 40 times 14 characters, 560 bytes: long enough for the 64 flips below when stored raw,
        // and repetitive enough to shrink when compressed.
        var table = BundleFixture.Text(string.Concat(Enumerable.Repeat("kind-cup-0001;", 40)));
        byte[] zip;
        using (var ms = new MemoryStream())
        {
            // Written by hand, not with BundleFixture.Zip, because the compression level has to be
            // set for each entry.
            using (var z = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
                foreach (var (name, data) in new[] { ("bundle.json", index), ("item.bytes", table) })
                {
                    using var s = z.CreateEntry(name, level).Open();
                    s.Write(data);
                }
            zip = ms.ToArray();
        }
        Assert.NotNull(Bundle.FromBytes(zip, "cfg", null, out _));

        // Every single-bit flip inside the table's stored bytes either fails the checksum or breaks the stream.
        var start = level == CompressionLevel.NoCompression
            ? zip.AsSpan().IndexOf(table.AsSpan(0, 16))
            : zip.AsSpan().IndexOf("item.bytes"u8) + "item.bytes"u8.Length;
        var refused = 0;
        // start is where the table's data begins: found by its own text when stored raw, otherwise
        // the byte after the entry's name in its header, which the data follows.
        for (var at = start; at < start + 64; at++)
        {
            var bad = (byte[])zip.Clone();
            // Flips one bit in a fresh copy, so the changes do not add up: the first raw byte, 'k'
            // (0x6B), becomes '{' (0x7B).
            bad[at] ^= 0x10;
            var b = Bundle.FromBytes(bad, "cfg", null, out var error);
            if (b == null)
            {
                Assert.StartsWith("bundle cfg", error);
                refused++;
                continue;
            }
            // A flip may leave the content as it was; then the table has to come back byte for
            // byte.
            Assert.Equal(table, b.LoadAllTextAssets().Single().Bytes);
        }
        // Without this the loop would also pass if no flip were ever noticed.
        Assert.True(refused > 0);
        Assert.Contains("checksum", FlipAt(zip, start + 20));
    }

    /// <summary>
    /// Gives the reason for the refusal, or "read" if the changed archive still opens, so the
    /// caller's search for "checksum" fails in that case.
    /// </summary>
    static string FlipAt(byte[] zip, int at)
    {
        var bad = (byte[])zip.Clone();
        bad[at] ^= 0x01;
        return Bundle.FromBytes(bad, "cfg", null, out var error) == null ? error : "read";
    }

    [Fact]
    public void Unknown_component_types_and_properties_are_logged_and_skipped()
    {
        var lines = new Lines();
        var zip = BundleFixture.Zip(
            ("bundle.json", BundleFixture.Text("""{"assets":[{"name":"t.prefab","kind":"template","file":"t.prefab"}]}""")),
            ("t.prefab", BundleFixture.Text("""{"name":"t","components":[{"type":"Nope"},{"type":"SpriteView","glow":1,"sprite":"absent"}]}""")));
        using var host = Host(Path.GetTempPath(), lines);
        var b = Bundle.FromBytes(zip, "t", host.Engine, out _)!;
        var proto = (SceneNode)b.LoadAsset("t")!;
        // Only the unknown type is dropped. SpriteView stays, although one of its properties is
        // unknown and its sprite is missing.
        Assert.Single(proto.Components);
        Assert.Contains(lines.All, l => l.Contains("unknown component type 'Nope'"));
        Assert.Contains(lines.All, l => l.Contains("SpriteView has no property 'glow'"));
        Assert.Contains(lines.All, l => l.Contains("sprite 'absent' is missing"));
    }

    [Fact]
    public void Shared_atlas_sprites_resolve_through_open_bundles_and_fonts_load_as_face_chains()
    {
        var atlas = BundleFixture.Zip(
            ("bundle.json", BundleFixture.Text("""{"atlases":[{"file":"a.png","sprites":[{"name":"star","rect":[0,0,4,2]}]}]}""")),
            ("a.png", BundleFixture.Atlas()));
        var model = BundleFixture.Zip(
            ("bundle.json", BundleFixture.Text("""{"assets":[{"name":"m.prefab","kind":"template","file":"m.prefab"}]}""")),
            ("m.prefab", BundleFixture.Text("""{"name":"m","components":[{"type":"SpriteView","sprite":"assets/sprite/common#star"}]}""")));
        var font = BundleFixture.Zip(
            ("bundle.json", BundleFixture.Text("""{"assets":[{"name":"myfont.ttf","kind":"font","file":"myfont.ttf","faces":[{"name":"Latin","file":"myfont.ttf"},{"name":"Han","file":"fallback-1.ttf"}]}]}""")),
            ("myfont.ttf", [1, 2]), ("fallback-1.ttf", [3]));
        using var host = Host(Path.GetTempPath());
        // The returned bundle is not needed: opening it with an engine makes it findable under
        // this name, which must equal the part before '#' in the model's sprite reference. It has
        // to be open before the model is loaded.
        Bundle.FromBytes(atlas, "assets/sprite/common", host.Engine, out _);
        var m = Bundle.FromBytes(model, "prefabs/model/m", host.Engine, out _)!;
        Assert.Equal("star", ((SceneNode)m.LoadAsset("m")!).Get<SpriteView>()!.Sprite!.Name);

        // The face bytes are no real fonts, yet the load succeeds: it keeps them raw, in the order
        // the index lists them.
        var f = Assert.IsType<FontAsset>(Bundle.FromBytes(font, "assets/font/myfont", null, out _)!.LoadAsset("MyFont.ttf"));
        Assert.Equal(["Latin", "Han"], f.Faces.Select(x => x.Name));
        Assert.Equal([3], f.Faces[1].Data);
    }

    [Fact]
    public void Png_round_trips_and_refuses_truncation()
    {
        // The fixed seed gives the same pixels in each run. Random alpha matters too: multiplying
        // colours by it on the way would lose values and break the comparison.
        var rnd = new Random(3);
        var px = new byte[7 * 5 * 4];
        rnd.NextBytes(px);
        var png = PngCodec.Encode(7, 5, px);
        Assert.Equal(png, PngCodec.Encode(7, 5, px));
        var tex = PngCodec.Decode(png, "t", out var err)!;
        Assert.Null(err);
        Assert.Equal(px, tex.Pixels);
        // The last 20 bytes are the 12-byte end chunk and 8 bytes of the chunk before it, so image
        // data is cut as well.
        Assert.Null(PngCodec.Decode(png.AsSpan(0, png.Length - 20), "t", out err));
        Assert.NotNull(err);
    }
}

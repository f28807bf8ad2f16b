/*
 * Makes bundles for the engine's asset tests without running the content builder. Zip packs named
 * byte arrays into an archive; ModelBundle uses it to join a bundle.json index with the template,
 * text and atlas entries the index names. WriteAssetFolder puts such archives on disk in a fresh
 * folder that a host can be started on. The bundle tests compare against the literals written
 * here, so both have to change together.
 */
using System.IO.Compression;
using System.Text;
using MapleLane.Engine.Assets;

namespace MapleLane.Engine.Tests.Assets;

/// <summary>Writes small bundles in code: files by name, zipped.</summary>
static class BundleFixture
{
    public static byte[] Zip(params (string Name, byte[] Data)[] files)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before the bytes
        // are taken.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in files)
            {
                var e = zip.CreateEntry(name);
                // Closed at the end of each round, since an archive in Create mode allows one open
                // entry at a time.
                using var s = e.Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A 4x2 atlas: left half red, right half blue.</summary>
    public static byte[] Atlas()
    {
        var px = new byte[4 * 2 * 4];
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 4; x++)
            {
                // Four bytes a pixel, row by row: pixel (2, 0) starts at byte 8, so its blue value
                // is byte 10.
                var i = (y * 4 + x) * 4;
                px[i] = x < 2 ? (byte)255 : (byte)0;
                px[i + 2] = x < 2 ? (byte)0 : (byte)255;
                px[i + 3] = 255;
            }
        return PngCodec.Encode(4, 2, px);
    }

    public const string CupTemplate = """
        {"name":"cup","position":[1,2,-0.5],"rotation":15,"scale":2,
         "components":[],
         "children":[{"name":"Model","layer":9,"components":[{"type":"SpriteView","sprite":"cup_red","sortingOrder":3,"color":"#ff000080"}],
                      "children":[{"name":"Handle","active":false}]}]}
        """;

    /// <summary>
    /// Each "file" in the index must match an entry name below. The sprite rects are x, y, width,
    /// height in pixels: cup_red is the atlas's left half, cup_blue the right.
    /// </summary>
    public static byte[] ModelBundle() => Zip(
        ("bundle.json", Text("""
            {"assets":[{"name":"cup.prefab","kind":"template","file":"cup.prefab"},
                       {"name":"item","kind":"text","file":"item.bytes"},
                       {"name":"compose","kind":"text","file":"compose.bytes"}],
             "atlases":[{"file":"atlas0.png","sprites":[{"name":"cup_red","rect":[0,0,2,2],"pivot":[0.5,0],"ppu":100},
                                                       {"name":"cup_blue","rect":[2,0,2,2],"pivot":[0.5,0.5],"ppu":50}]}]}
            """)),
        ("cup.prefab", Text(CupTemplate)),
        ("item.bytes", [1, 2, 3]),
        ("compose.bytes", [4]),
        ("atlas0.png", Atlas()));

    // Asset folders of this test run beside the test binaries (never the temporary folder), emptied when the run first
    // writes one, so a run that was killed leaves nothing behind for long.
    static readonly Lazy<string> RunFiles = new(() =>
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "test-files");
        Hosting.HeadlessHost.DeleteFolder(dir);
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Hosting.HeadlessHost.DeleteFolder(dir);
        return dir;
    });

    /// <summary>An asset folder of the run holding the given bundles.</summary>
    public static string WriteAssetFolder(params (string Path, byte[] Data)[] bundles)
    {
        // The folder comes into being with its first bundle; with none given, the returned path
        // does not exist.
        var dir = Path.Combine(RunFiles.Value, "assets-" + Guid.NewGuid().ToString("N"));
        foreach (var (p, data) in bundles)
        {
            var full = Path.Combine(dir, p);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, data);
        }
        return dir;
    }
}

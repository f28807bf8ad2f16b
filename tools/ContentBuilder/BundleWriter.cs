/*
 * Turns a filled BundleOutput into the bytes of one zip archive, wholly in memory. Whoever builds
 * a bundle fills the lists of a BundleOutput first, then calls Zip, which writes the JSON made by
 * Index as the first entry and the files after it in list order. Index describes the assets, font
 * faces and sprite rectangles, but not Dependencies, which ContentBuild writes into the manifest
 * bundle instead.
 */
using System.IO.Compression;
using System.Text.Json;

namespace MapleLane.ContentBuilder;

/// <summary>One bundle to write: files in order, and the index ("bundle.json") built from its assets and atlases.</summary>
sealed class BundleOutput(string path)
{
    /// <summary>
    /// Serves both as the name in the index and as the file's path below the output folder.
    /// </summary>
    public string Path { get; } = path;
    /// <summary>
    /// File has to match the name of an entry in Files, which the filler adds separately.
    /// </summary>
    public readonly List<(string Name, string Kind, string File)> Assets = new();
    public readonly List<(string Name, byte[] Data)> Files = new();
    public readonly List<(string File, List<Placement> Sprites)> Atlases = new();
    /// <summary>Font faces of a font asset: (face name, file).</summary>
    public readonly List<(string Name, string File)> FontFaces = new();
    /// <summary>
    /// Filled while a template compiles, not when the bundle is filled, so it is complete even for
    /// bundles that are not rebuilt.
    /// </summary>
    public readonly SortedSet<string> Dependencies = new(StringComparer.Ordinal);
}

/// <summary>Writes bundles as zip archives whose bytes depend only on their contents.</summary>
static class BundleWriter
{
    /// <summary>
    /// Zip entries carry a modification time, so a fixed one keeps the clock out of the bytes. The
    /// zip format cannot hold years before 1980.
    /// </summary>
    static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Index(BundleOutput b)
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes its buffered JSON, so the stream is read only after this
        // block.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", b.Path);
            w.WriteStartArray("assets");
            foreach (var (name, kind, file) in b.Assets)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteString("kind", kind);
                w.WriteString("file", file);
                if (kind == "font")
                {
                    w.WriteStartArray("faces");
                    foreach (var (fname, ffile) in b.FontFaces)
                    {
                        w.WriteStartObject();
                        w.WriteString("name", fname);
                        w.WriteString("file", ffile);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("atlases");
            foreach (var (file, sprites) in b.Atlases)
            {
                w.WriteStartObject();
                w.WriteString("file", file);
                w.WriteStartArray("sprites");
                foreach (var p in sprites)
                {
                    w.WriteStartObject();
                    w.WriteString("name", p.Sprite.Name);
                    w.WriteStartArray("rect");
                    // The order is x, y, width, height in pixels, with y counted from the first
                    // pixel row of the page.
                    w.WriteNumberValue(p.X); w.WriteNumberValue(p.Y); w.WriteNumberValue(p.Sprite.Width); w.WriteNumberValue(p.Sprite.Height);
                    w.WriteEndArray();
                    w.WriteStartArray("pivot");
                    // Five decimals keep the text short: a pivot of 1/3 is written as 0.33333.
                    w.WriteNumberValue(Math.Round(p.Sprite.PivotX, 5)); w.WriteNumberValue(Math.Round(p.Sprite.PivotY, 5));
                    w.WriteEndArray();
                    w.WriteNumber("ppu", p.Sprite.PixelsPerUnit);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public static byte[] Zip(BundleOutput b)
    {
        using var ms = new MemoryStream();
        // The archive writes its central directory when disposed, so the bytes are complete only
        // after this block.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, MapleLane.Engine.Assets.Bundle.IndexFile, Index(b), CompressionLevel.Optimal);
            // PNG data is already deflated, so it is stored as it is; other files are compressed.
            foreach (var (name, data) in b.Files)
                Add(zip, name, data, name.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        return ms.ToArray();
    }

    static void Add(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var e = zip.CreateEntry(name, level);
        e.LastWriteTime = FixedTime;
        using var s = e.Open();
        s.Write(data);
    }
}

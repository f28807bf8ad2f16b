/*
 * Writes a small content source tree to disk and runs ContentBuild over it. The constructor lays
 * down fonts, sprites, models and tables that refer to one another by name. A test may then add or
 * replace sources with Write, and has to do so before Build, which puts its result below Out. Each
 * fixture has a folder of its own from RunFolder, so tests do not see each other's sources.
 */
namespace MapleLane.ContentBuilder.Tests;

/// <summary>A small content pack written to a folder of the test run, with stand-in font files.</summary>
sealed class PackFixture
{
    public string Root { get; } = RunFolder.New("pack");
    public string Content => Path.Combine(Root, "content");
    public string Fonts => Path.Combine(Root, "fonts");
    public string Out(string name = "out") => Path.Combine(Root, name, "assets");

    /// <summary>
    /// The other sprites are made by replacing this fill colour; if it changes here alone, the
    /// replacements match nothing and the three sprites look the same.
    /// </summary>
    public const string Dot = """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="10" data-pivot="0.5 0"><rect x="4" y="2" width="8" height="8" fill="#ff8a7a"/></svg>""";

    public PackFixture()
    {
        Write("fonts.yaml", """
            faces:
              - name: Latin
                files: [latin.ttf]
                package: fonts-latin
              - name: Han
                files: [han.ttf]
            """);
        Directory.CreateDirectory(Fonts);
        File.WriteAllBytes(Path.Combine(Fonts, "latin.ttf"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(Fonts, "han.ttf"), [4, 5]);
        Write("sprites/food/dot.svg", Dot);
        Write("sprites/food/star.svg", Dot.Replace("#ff8a7a", "#ffd45c", StringComparison.Ordinal));
        Write("sprites/shared/props/leaf.svg", Dot.Replace("#ff8a7a", "#8fd16a", StringComparison.Ordinal));
        Write("models/food/dot.yaml", """
            children:
              - name: Model
                layer: 9
                sprite: dot
                collider: auto
              - name: Leaf
                sprite: leaf
                position: [0, 0.2, -0.01]
            """);
        Write("models/food/star.yaml", """
            components:
              - type: SpriteView
                sprite: star
                sortingOrder: 2
                color: "#ffffff"
            """);
        // dot names star in createIds and the compose table names both, so an id has to be renamed
        // in each place.
        Write("tables/items/food.yaml", """
            - id: dot
              model: dot
              canDrag: true
              color: "#ff8a7a"
              createIds: [star]
            - id: star
              model: star
              scale: 0.5
            """);
        Write("tables/compose.yaml", """
            - { id1: dot, id2: star, id3: star }
            """);
    }

    public void Write(string relative, string text)
    {
        var full = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Raw string literals carry the line endings of the source checkout; with LF alone the
        // written bytes are the same everywhere.
        File.WriteAllText(full, text.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    public ContentBuild Build(string outName = "out")
    {
        // A second outName builds the same pack again beside the first result. An exception from
        // Run reaches the caller.
        var b = new ContentBuild(Content, Out(outName), [Fonts]);
        b.Run();
        return b;
    }
}

/// <summary>
/// Folders of this test run beside the test binaries (never the temporary folder): emptied when the run first asks for
/// one, so a run that was killed leaves nothing behind for long.
/// </summary>
static class RunFolder
{
    /// <summary>
    /// Lazy runs this once even when tests start in parallel, so the delete cannot hit a folder
    /// already handed out.
    /// </summary>
    static readonly Lazy<string> root = new(() =>
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "test-files");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            // Best effort: a file still held open must not make a finished run fail.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return dir;
    });

    public static string New(string what)
    {
        var dir = Path.Combine(root.Value, what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

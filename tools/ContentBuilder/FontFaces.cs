/*
 * Turns the YAML font list into an ordered list of installed font files, each with the file name
 * it takes in the bundle. Find reads the entries in file order and asks Locate for the path of
 * each one. SearchFolders builds a folder list that fits Find's second parameter, and the order of
 * that list decides which of several installed copies wins. The order of the YAML entries matters
 * too, because the first face becomes the primary one and the later ones get numbered fallback
 * names.
 */
namespace MapleLane.ContentBuilder;

/// <summary>One face of the font chain, found among the installed fonts.</summary>
sealed record FontFaceFile(string Name, string Path, string BundleFile);

/// <summary>
/// The font chain of content/fonts.yaml, taken from the installed fonts at build time: each face names the file
/// names it may have and the Debian package that installs it. A missing face stops the build.
/// </summary>
static class FontFaces
{
    /// <summary>
    /// Bundle name of the first face. When that face is found as an .otf file, Find swaps the
    /// extension and keeps the stem.
    /// </summary>
    public const string PrimaryFile = "myfont.ttf";

    /// <summary>
    /// Folders from the environment variable come first, so a font there is preferred over a system
    /// copy of the same name; the folders under HOME come last. The folders need not exist, since
    /// Locate skips missing ones.
    /// </summary>
    public static IReadOnlyList<string> SearchFolders()
    {
        var list = new List<string>();
        var extra = Environment.GetEnvironmentVariable("MAPLE_LANE_FONT_DIRS");
        if (!string.IsNullOrEmpty(extra)) list.AddRange(extra.Split(':', StringSplitOptions.RemoveEmptyEntries));
        list.Add("/usr/share/fonts");
        list.Add("/usr/local/share/fonts");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home))
        {
            list.Add(Path.Combine(home, ".local", "share", "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
        }
        return list;
    }

    public static List<FontFaceFile> Find(YamlSource src, IReadOnlyList<string> folders)
    {
        var faces = new List<FontFaceFile>();
        var root = src.Mapping(src.Root, "the font list");
        if (!root.Children.TryGetValue(new YamlDotNet.RepresentationModel.YamlScalarNode("faces"), out var list))
            throw src.Error(root, "the font list needs 'faces'");
        foreach (var f in src.Sequence(list, "faces"))
        {
            var m = src.Mapping(f, "a face");
            // The package is optional and only ends up in the message for a face that is not
            // installed.
            string? name = null, package = null;
            var files = new List<string>();
            foreach (var (key, keyNode, value) in src.Entries(m))
            {
                switch (key)
                {
                    case "name": name = src.Scalar(value, key); break;
                    case "package": package = src.Scalar(value, key); break;
                    case "files":
                        foreach (var x in src.Sequence(value, key))
                        {
                            var file = src.Scalar(x, key);
                            if (!file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                                throw src.Error(x, $"'{file}': only TTF or OTF faces can be drawn (not collections)");
                            files.Add(file);
                        }
                        break;
                    default: throw src.Error(keyNode, $"unknown face key '{key}'");
                }
            }
            if (name == null || files.Count == 0) throw src.Error(f, "a face needs a name and files");
            var path = Locate(files, folders) ?? throw src.Error(f,
                $"font face '{name}' ({string.Join(" or ", files)}) is not installed" + (package != null ? $"; install the Debian package {package}" : ""));
            // The index is the number of faces already accepted: the first gets myfont.ttf, the
            // second fallback-1.ttf, or fallback-1.otf when its file is an OTF.
            var bundleFile = faces.Count == 0 ? PrimaryFile : $"fallback-{faces.Count}.ttf";
            if (path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) bundleFile = Path.ChangeExtension(bundleFile, ".otf");
            faces.Add(new FontFaceFile(name, path, bundleFile));
        }
        if (faces.Count == 0) throw src.Error(root, "the font list is empty");
        return faces;
    }

    /// <summary>
    /// The order of names outranks the order of folders: with names A.ttf and B.ttf, an A.ttf in
    /// the last folder beats a B.ttf in the first. Returns null when no name is found in any
    /// folder.
    /// </summary>
    static string? Locate(List<string> names, IReadOnlyList<string> folders)
    {
        foreach (var name in names)
            foreach (var folder in folders)
            {
                if (!Directory.Exists(folder)) continue;
                var hits = Directory.GetFiles(folder, name, SearchOption.AllDirectories);
                if (hits.Length == 0) continue;
                // GetFiles promises no order, so sorting keeps the choice the same from run to run
                // when a folder tree holds several copies.
                Array.Sort(hits, StringComparer.Ordinal);
                return hits[0];
            }
        return null;
    }
}

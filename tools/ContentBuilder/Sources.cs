namespace MapleLane.ContentBuilder;

/// <summary>The content pack's source files, found under the content folder in a fixed (ordinal) order.</summary>
sealed class Sources
{
    public Sources(string contentRoot)
    {
        Root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(Root)) throw new BuildException(contentRoot, 0, "the content folder does not exist");
    }

    public string Root { get; }

    /// <summary>Files below a folder of the pack, sorted by their relative path.</summary>
    public List<string> Files(string folder, string pattern)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return new List<string>();
        var list = new List<string>(Directory.GetFiles(dir, pattern, SearchOption.AllDirectories));
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>The path shown in error lines: "content/…" relative to the pack's parent.</summary>
    public string Display(string file) => Path.Combine("content", Path.GetRelativePath(Root, file)).Replace('\\', '/');
}

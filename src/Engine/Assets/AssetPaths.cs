namespace MapleLane.Engine.Assets;

/// <summary>Checks the relative paths of bundles and of the files inside them.</summary>
public static class AssetPaths
{
    /// <summary>
    /// True when <paramref name="relative"/> is a plain relative path: not empty, not rooted, no drive or "..",
    /// no empty or "." parts and no backslashes.
    /// </summary>
    public static bool IsSafeRelative(string? relative, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(relative)) { error = "empty path"; return false; }
        if (relative.Contains('\\') || relative.Contains('\0')) { error = "path has a backslash or a NUL"; return false; }
        if (relative.StartsWith('/') || Path.IsPathRooted(relative) || relative.Contains(':')) { error = "rooted path"; return false; }
        foreach (var part in relative.Split('/'))
        {
            if (part.Length == 0 || part == ".") { error = "empty path part"; return false; }
            if (part == "..") { error = "path leaves its folder (\"..\")"; return false; }
        }
        return true;
    }

    /// <summary>The full path of a bundle below the asset folder, or null (with a reason) for an unsafe path.</summary>
    public static string? Resolve(string assetFolder, string relative, out string error)
    {
        if (!IsSafeRelative(relative, out error)) return null;
        var root = Path.GetFullPath(assetFolder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) { error = "path leaves the asset folder"; return null; }
        return full;
    }
}

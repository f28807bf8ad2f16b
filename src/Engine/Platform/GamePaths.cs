using MapleLane.Engine.Logging;

namespace MapleLane.Engine.Platform;

/// <summary>The private data folder (saves, preferences, log) and the read-only asset folder.</summary>
public sealed class GamePaths
{
    public const string AppFolderName = "maple-lane";

    public GamePaths(string dataFolder, string assetFolder)
    {
        DataFolder = dataFolder;
        AssetFolder = assetFolder;
    }

    public string DataFolder { get; }
    public string AssetFolder { get; }

    /// <summary>$XDG_DATA_HOME/maple-lane, else ~/.local/share/maple-lane.</summary>
    public static string DefaultDataFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>The "assets" folder beside the executable.</summary>
    public static string DefaultAssetFolder() => System.IO.Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Makes sure the data folder exists and can be written; when it cannot, says so and falls back to a folder
    /// under the system's temporary folder, so the game still starts (saves then live there).
    /// </summary>
    public static string PrepareDataFolder(string wanted, Action<LogLevel, string> log)
    {
        if (TryWritable(wanted, out var why)) return wanted;
        var fallback = System.IO.Path.Combine(System.IO.Path.GetTempPath(), AppFolderName + "-" + Environment.UserName);
        log(LogLevel.Error, $"data folder {wanted} cannot be written ({why}); using {fallback} for this run");
        if (TryWritable(fallback, out var why2)) return fallback;
        log(LogLevel.Error, $"fallback data folder {fallback} cannot be written either ({why2}); nothing will be saved");
        return fallback;
    }

    /// <summary>Why no folder can be made at the path: it, or the nearest part of it that exists, is a file; null when nothing stands in the way.</summary>
    static string? NotAFolder(string folder)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        for (var p = full; !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            var kind = RegularFile.KindOf(p);
            if (kind == FileKind.Missing) continue;
            if (kind == FileKind.Folder) return null;
            return (p == full ? "it" : p) + $" is {RegularFile.Describe(kind)}, not a folder; it is left as it is";
        }
        return null;
    }

    static bool TryWritable(string folder, out string why)
    {
        if (NotAFolder(folder) is { } blocked)
        {
            why = blocked;
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var probe = System.IO.Path.Combine(folder, ".write-test");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }
}

using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;

namespace MapleLane.Engine.Hosting;

/// <summary>What a host is started with (from the command line, or from a test).</summary>
public sealed class HostOptions
{
    /// <summary>The private data folder; null for the desktop default.</summary>
    public string? DataFolder { get; set; }
    /// <summary>The headless host deletes the data folder when it is disposed (a folder a test made for itself).</summary>
    public bool DeleteDataFolderOnDispose { get; set; }
    /// <summary>The asset folder; null for the "assets" folder beside the executable.</summary>
    public string? AssetFolder { get; set; }
    /// <summary>Overrides the detected system language.</summary>
    public SystemLanguage? Language { get; set; }
    public int Width { get; set; } = 1600;
    public int Height { get; set; } = 900;
    public bool Fullscreen { get; set; }
    public int? Seed { get; set; }
    public bool LogToConsole { get; set; } = true;
    public bool LogToFile { get; set; } = true;
    /// <summary>Preferences kept in memory only (tests).</summary>
    public bool InMemoryPreferences { get; set; }
    public string Version { get; set; } = "1.0";
    /// <summary>Extra sinks (tests capture the log with one).</summary>
    public List<ILogSink> LogSinks { get; } = new();
}

/// <summary>Builds the engine context and its services the same way for every host.</summary>
public static class ContextFactory
{
    public static EngineContext Create(HostOptions o, SystemLanguage detectedLanguage)
    {
        var logger = new Logger();
        if (o.LogToConsole) logger.AddSink(new ConsoleLogSink());
        foreach (var s in o.LogSinks) logger.AddSink(s);
        var wanted = o.DataFolder ?? GamePaths.DefaultDataFolder();
        var dataFolder = GamePaths.PrepareDataFolder(wanted, logger.Write);
        if (o.LogToFile && FileLogSink.TryOpen(System.IO.Path.Combine(dataFolder, "maple-lane.log")) is { } file)
            logger.AddSink(file);
        var assetFolder = System.IO.Path.GetFullPath(o.AssetFolder ?? GamePaths.DefaultAssetFolder());
        if (!Directory.Exists(assetFolder))
            logger.Warning($"asset folder {assetFolder} does not exist");
        var paths = new GamePaths(dataFolder, assetFolder);
        IPreferences prefs = o.InMemoryPreferences ? new MemoryPreferences() : new JsonFilePreferences(dataFolder, logger);
        var services = new PlatformServices
        {
            Paths = paths,
            Preferences = prefs,
            SystemInfo = new SystemInfo(o.Language ?? detectedLanguage) { ScreenWidth = o.Width, ScreenHeight = o.Height },
            App = new AppControl { Version = o.Version },
            Movie = new DesktopMoviePlayer(assetFolder, logger),
            Random = new RandomSource(o.Seed),
        };
        var ctx = new EngineContext(services, logger);
        if (dataFolder != wanted)
            ctx.Notice = $"The game cannot save in {wanted}: this time it saves in {dataFolder}, and your town there may be empty.";
        ctx.MakeCurrent();
        return ctx;
    }
}

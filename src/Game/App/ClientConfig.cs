using MapleLane.Engine;

namespace MapleLane.Game.App;

/// <summary>Build settings of the client: platform, log switch and the two folders.</summary>
public static class ClientConfig
{
    sealed class Settings
    {
        public bool showLog;
        public PlatformType platform = PlatformType.PC;
    }

    static Settings Current => EngineContext.Current.Singletons.GetOrCreate(() => new Settings());

    /// <summary>This build runs on the desktop.</summary>
    public static PlatformType PLATFORM
    {
        get => Current.platform;
        set => Current.platform = value;
    }

    /// <summary>Turns the developer log (<see cref="Trace"/>) on; off unless the command line asks for it.</summary>
    public static bool showLog
    {
        get => Current.showLog;
        set => Current.showLog = value;
    }

    /// <summary>The private data folder, ending in the directory separator.</summary>
    public static string PERSISTENT_PATH => WithSeparator(EngineContext.Current.Services.Paths.DataFolder);

    /// <summary>The read-only asset folder, ending in the directory separator.</summary>
    public static string ROOT_PATH => WithSeparator(EngineContext.Current.Services.Paths.AssetFolder);

    public static string GetPersistentPath(string fileName) => PERSISTENT_PATH + fileName;

    public static string GetPath(string fileName) => ROOT_PATH + fileName;

    static string WithSeparator(string folder) =>
        folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
}

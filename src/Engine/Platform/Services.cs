namespace MapleLane.Engine.Platform;

/// <summary>What the device tells about itself.</summary>
public interface ISystemInfo
{
    /// <summary>The user's language, read before the game forces its own culture.</summary>
    SystemLanguage Language { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    DateTime LocalNow { get; }
}

/// <summary>Application-level controls of the host.</summary>
public interface IAppControl
{
    int TargetFrameRate { get; set; }
    /// <summary>Keeps the display from sleeping while true.</summary>
    bool KeepScreenOn { get; set; }
    string Version { get; }
    void Quit();
    bool QuitRequested { get; }
}

/// <summary>Full-screen movie playback over white; a touch ends a playing movie.</summary>
public interface IMoviePlayer
{
    bool IsPlaying { get; }
    /// <summary>Plays a movie file of the asset folder; <paramref name="finished"/> is called when it ends or cannot play.</summary>
    void Play(string fileName, Action? finished = null);
    void Stop();
}

public sealed class SystemInfo : ISystemInfo
{
    public SystemInfo(SystemLanguage language) => Language = language;
    public SystemLanguage Language { get; set; }
    public int ScreenWidth { get; set; } = 1600;
    public int ScreenHeight { get; set; } = 900;
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;
    public DateTime LocalNow => Clock();
}

public sealed class AppControl : IAppControl
{
    public int TargetFrameRate { get; set; } = 60;
    public bool KeepScreenOn { get; set; }
    public string Version { get; init; } = "1.0";
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

/// <summary>
/// The desktop movie player. It has no video decoder, so a movie that is present ends at once with an info line,
/// like a missing one; the game never waits on it.
/// </summary>
public sealed class DesktopMoviePlayer : IMoviePlayer
{
    readonly string assetFolder;
    readonly Logging.Logger log;

    public DesktopMoviePlayer(string assetFolder, Logging.Logger log)
    {
        this.assetFolder = assetFolder;
        this.log = log;
    }

    public bool IsPlaying => false;

    public void Play(string fileName, Action? finished = null)
    {
        var path = System.IO.Path.Combine(assetFolder, fileName);
        log.Info(File.Exists(path)
            ? $"movie {fileName}: no video decoder on this platform, skipped"
            : $"movie {fileName}: not in the asset folder, skipped");
        finished?.Invoke();
    }

    public void Stop() { }
}

/// <summary>The services of one engine context.</summary>
public sealed class PlatformServices
{
    public required GamePaths Paths { get; init; }
    public required IPreferences Preferences { get; init; }
    public required ISystemInfo SystemInfo { get; init; }
    public required IAppControl App { get; init; }
    public required IMoviePlayer Movie { get; init; }
    public required RandomSource Random { get; init; }
    /// <summary>HTTPS downloads; the headless host puts a <see cref="FakeHttp"/> here, tests may replace it.</summary>
    public IHttp Http { get; set; } = new DesktopHttp();
    /// <summary>Network reachability; the headless host answers "offline".</summary>
    public INetworkStatus Network { get; set; } = new SystemNetworkStatus();
    /// <summary>Opens an https address in the system browser; false when refused or impossible.</summary>
    public Func<string, bool> OpenUrl { get; set; } = DesktopBrowser.Open;
    /// <summary>Decodes downloaded images; the desktop host replaces the default, which decodes nothing.</summary>
    public IImageDecoder ImageDecoder { get; set; } = new NoImageDecoder();
}

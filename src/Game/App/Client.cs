using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Services;

namespace MapleLane.Game.App;

/// <summary>A resource load waiting in the entry object's queue; started under the per-frame budget.</summary>
public interface IQueuedLoader
{
    void BeginLoad();
}

/// <summary>
/// The entry object: runs the start-up chain, drives the game every frame, saves when the application loses focus,
/// and hosts the game's resumable tasks.
/// </summary>
public sealed class Client : Behaviour
{
    /// <summary>Frames between two full collections of managed memory.</summary>
    public const int GC_INTERVAL_FRAMES = 3000;
    public const int LOAD_BUDGET = 12;
    public const int LOAD_BUDGET_IOS = 10;

    /// <summary>Resource loads queued by the loaders, waiting to be started.</summary>
    public readonly List<IQueuedLoader?> loaders = new();

    /// <summary>The movie played last (for tests and the log).</summary>
    public string? lastMovie;

    public AudioManager? audioManager;
    public UIManager? uiManager;
    public EffectManager? effectManager;
    public CameraManager? cameraManager;
    public SaveManager? saveManager;
    public GamePoolManager? gamePoolManager;
    public DepthManager? depthManager;
    public LightManager? lightManager;

    /// <summary>The one entry component of the running game.</summary>
    public static Client? Instance => EngineContext.CurrentOrNull?.Entry as Client;

    /// <summary>
    /// Creates the scene's start objects (main camera, canvas, event system) and the entry object "Client" with its
    /// component; the engine calls its start-up before the first frame.
    /// </summary>
    public static Client CreateEntry()
    {
        MainScene.Build();
        var node = new SceneNode("Client");
        return node.Add<Client>();
    }

    protected override void OnCreated()
    {
        Node.Context.Entry = this;
    }

    protected override void OnFirstFrame() => Init();

    /// <summary>The start-up chain.</summary>
    public void Init()
    {
        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;

        var app = Node.Context.Services.App;
        app.KeepScreenOn = true;
        app.TargetFrameRate = 60;

        InitServices();

        TextConst.InitLanguage();

        Engine.Logging.Log.Info("start-up: asset bundles and configuration are not part of this build yet; the start-up chain stops here");
    }

    /// <summary>
    /// The consent read and the manager singletons, in start-up order. The first read of the consent creates the save
    /// manager; the crash-report and ad managers (with consent) and the asset-bundle manager join at the places marked.
    /// </summary>
    void InitServices()
    {
        if (SaveManager.Instance.IsAcceptPrivacyPolicy)
        {
            PlayVedio();
            // InitPlugins(): crash-report and ad managers.
        }
        audioManager = AudioManager.Instance;
        uiManager = UIManager.Instance;
        effectManager = EffectManager.Instance;
        // AssetBundleManager
        cameraManager = CameraManager.Instance;
        saveManager = SaveManager.Instance;
        gamePoolManager = GamePoolManager.Instance;
        depthManager = DepthManager.Instance;
        lightManager = LightManager.Instance;
    }

    /// <summary>The intro movie for a screen this many pixels high.</summary>
    public static string ChooseMovie(int screenHeight) => screenHeight switch
    {
        > 700 => "TorvH.mp4",
        > 500 => "TorvM.mp4",
        _ => "TorvL.mp4",
    };

    /// <summary>Plays the intro movie chosen by the screen height; start-up does not wait for it.</summary>
    public void PlayVedio()
    {
        lastMovie = ChooseMovie(Node.Context.Services.SystemInfo.ScreenHeight);
        Node.Context.Services.Movie.Play(lastMovie);
    }

    public void AddResourceLoaderLoader(IQueuedLoader loader) => loaders.Add(loader);

    protected override void OnFrame()
    {
        if (Clock.FrameCount % GC_INTERVAL_FRAMES == 0)
            GC.Collect();
        StartQueuedLoads(LoadsInFlight());
    }

    /// <summary>Loads already running; the asset-bundle service reports them once it exists.</summary>
    int LoadsInFlight() => 0;

    /// <summary>Starts queued loads from the front of the queue within the budget left by the loads in flight.</summary>
    public void StartQueuedLoads(int inFlight)
    {
        if (loaders.Count == 0) return;
        var budget = (ClientConfig.PLATFORM == PlatformType.IOS ? LOAD_BUDGET_IOS : LOAD_BUDGET) - inFlight;
        if (budget <= 0) return;
        try
        {
            for (var i = 0; i < budget && i < loaders.Count; i++)
            {
                var loader = loaders[i];
                try
                {
                    loader?.BeginLoad();
                }
                catch (Exception e)
                {
                    Engine.Logging.Log.Error($"a queued load failed to start: {e}");
                }
                loaders[i] = null;
            }
        }
        finally
        {
            loaders.RemoveAll(static l => l == null);
        }
    }

    protected override void OnLateFrame()
    {
    }

    protected override void OnFocusChanged(bool focused)
    {
    }

    protected override void OnDestroyed() => lightManager?.SetSceneLight(0.5f);
}

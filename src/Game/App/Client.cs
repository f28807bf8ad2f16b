using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Loading;
using MapleLane.Game.Services;

namespace MapleLane.Game.App;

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
    public readonly List<ResourceLoader?> loaders = new();

    /// <summary>The movie played last (for tests and the log).</summary>
    public string? lastMovie;

    public AudioManager? audioManager;
    public UIManager? uiManager;
    public EffectManager? effectManager;
    public AssetBundleManager? abManager;
    public CameraManager? cameraManager;
    public SaveManager? saveManager;
    public GamePoolManager? gamePoolManager;
    public DepthManager? depthManager;
    public LightManager? lightManager;
    /// <summary>The advertising service; none until the privacy consent is stored.</summary>
    public IAdsService? adsManager;
    /// <summary>The flow controller; none until the configuration tables are parsed.</summary>
    public SceneController? sceneClr;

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

        LoadCommonBundles();
    }

    /// <summary>
    /// The consent read and the manager singletons, in start-up order. The first read of the consent creates the save
    /// manager; with consent, the crash-report and ad managers join where marked.
    /// </summary>
    void InitServices()
    {
        if (SaveManager.Instance.IsAcceptPrivacyPolicy)
        {
            PlayVedio();
            InitPlugins();
        }
        audioManager = AudioManager.Instance;
        uiManager = UIManager.Instance;
        effectManager = EffectManager.Instance;
        abManager = AssetBundleManager.Instance;
        cameraManager = CameraManager.Instance;
        saveManager = SaveManager.Instance;
        gamePoolManager = GamePoolManager.Instance;
        depthManager = DepthManager.Instance;
        lightManager = LightManager.Instance;
    }

    /// <summary>The plain message shown when start-up cannot go on (the game data is missing or damaged).</summary>
    public string? startupFailure;

    /// <summary>Start-up step 7: the manifest and the font bundle, then the configuration tables.</summary>
    void LoadCommonBundles()
    {
        var manager = abManager ??= AssetBundleManager.Instance;
        manager.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnABManagerInit));
        manager.Init();
    }

    public void OnABManagerInit(BaseEvent evt)
    {
        AssetBundleManager.Instance.UnBind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnABManagerInit));
        var config = ConfigManager.Instance;
        config.Bind(GameEvent.PARSE_CONFIG, new EventObjectHandler(OnParseConfig));
        config.Bind(ConfigManager.PARSE_CONFIG_FAILED, new EventObjectHandler(OnParseConfigFailed));
        config.Init();
    }

    /// <summary>Goes on only with the final event (done); progress events of a long parse are passed over.</summary>
    public void OnParseConfig(BaseEvent evt)
    {
        if (evt.parameters is not object[] { Length: > 0 } p || p[0] is not true) return;
        UnbindConfig();
        InitController();
    }

    void OnParseConfigFailed(BaseEvent evt)
    {
        UnbindConfig();
        startupFailure = ConfigManager.DATA_DAMAGED_MESSAGE;
        Node.Context.LoadingIndicator.Visible = false;
    }

    void UnbindConfig()
    {
        var config = ConfigManager.Instance;
        config.UnBind(GameEvent.PARSE_CONFIG, new EventObjectHandler(OnParseConfig));
        config.UnBind(ConfigManager.PARSE_CONFIG_FAILED, new EventObjectHandler(OnParseConfigFailed));
    }

    /// <summary>The last start-up step: the flow controller.</summary>
    public void InitController()
    {
        var model = Model.SceneModel.Instance;
        Engine.Logging.Log.Info($"start-up: configuration read ({model.itemConfig.Length} kinds, {model.composeConfig.Length} rules)");
        sceneClr = new SceneController();
    }

    /// <summary>The crash-report and ad services, once the privacy consent is stored.</summary>
    public void InitPlugins()
    {
        if (adsManager != null) return;
        pluginSettings ??= PluginSettings.Load(Node.Context.Services.Paths.DataFolder);
        analyticsManager = new AnalyticsManager(Node.Context.Services.Paths.DataFolder, pluginSettings.crashReportAppId);
        adsManager = AdsManager.Instance;
    }

    /// <summary>The desktop settings of the ad, crash-report and promotion services (read once consent is given).</summary>
    public PluginSettings? pluginSettings;
    public AnalyticsManager? analyticsManager;

    protected override void OnOverlayGui(IOverlay overlay)
    {
        ToastUtil.Draw(overlay);
        if (startupFailure == null) return;
        var size = Math.Max(16f, overlay.Height / 24f);
        var width = startupFailure.Length * size * 0.55f;
        overlay.DrawText(startupFailure, new Vec2((overlay.Width - width) / 2f, (overlay.Height - size) / 2f), size, new Rgba32(74, 52, 38, 255));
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

    public void AddResourceLoaderLoader(ResourceLoader loader) => loaders.Add(loader);

    protected override void OnFrame()
    {
        if (Clock.FrameCount % GC_INTERVAL_FRAMES == 0)
            GC.Collect();
        sceneClr?.OnFrame();
        AssetBundleManager.Existing?.OpenAhead();
        StartQueuedLoads(LoadsInFlight());
    }

    /// <summary>Resource loads whose task is running.</summary>
    static int LoadsInFlight() => AssetBundleManager.Existing?.loadingResNum ?? 0;

    static readonly Action<ResourceLoader> BeginLoad = static l => l.BeginLoad();

    /// <summary>Starts queued loads from the front of the queue within the budget left by the loads in flight.</summary>
    public void StartQueuedLoads(int inFlight)
    {
        // A load queued by a starting load is reached by the walk already running; a second walk would shift its queue.
        if (startingLoads) return;
        startingLoads = true;
        try
        {
            // Loads that finish at once (their bundles were open) leave the budget again: the walk goes on within it.
            while (loaders.Count > 0)
            {
                var before = loaders.Count;
                StartQueued(loaders, inFlight, ClientConfig.PLATFORM, BeginLoad);
                if (loaders.Count == before) break;
                inFlight = LoadsInFlight();
            }
        }
        finally { startingLoads = false; }
    }

    bool startingLoads;

    /// <summary>
    /// Walks the queue from its front while the index is below the budget (12, or 10 on iOS, less the loads in flight)
    /// and the queue's current length, starting and clearing each entry; the entries not reached keep their order.
    /// An entry queued by a starting load is reached by the same walk when the budget allows.
    /// </summary>
    public static void StartQueued<T>(List<T?> queue, int inFlight, PlatformType platform, Action<T> begin) where T : class
    {
        if (queue.Count == 0) return;
        var budget = (platform == PlatformType.IOS ? LOAD_BUDGET_IOS : LOAD_BUDGET) - inFlight;
        if (budget <= 0) return;
        try
        {
            for (var i = 0; i < budget && i < queue.Count; i++)
            {
                var entry = queue[i];
                try
                {
                    if (entry != null) begin(entry);
                }
                catch (Exception e)
                {
                    Engine.Logging.Log.Error($"a queued load failed to start: {e}");
                }
                queue[i] = null;
            }
        }
        finally
        {
            queue.RemoveAll(static l => l == null);
        }
    }

    protected override void OnLateFrame()
    {
        sceneClr?.OnLateFrame();
        adsManager?.OnLateFrame();
    }

    /// <summary>On focus loss, fingers still down are lifted before the archive is written.</summary>
    protected override void OnFocusChanged(bool focused)
    {
        if (focused || sceneClr == null) return;
        sceneClr.ReleaseAllTouch();
        sceneClr.SaveSceneArchive();
    }

    protected override void OnDestroyed() => lightManager?.SetSceneLight(0.5f);
}

/*
 * Drives the game from its first screen through each change of screen or place. ChangeScene only
 * records the target and raises the curtain; OnLoadingViewAppear then saves and clears the old
 * place, closes the old screens and opens the target. The curtain is told to close when the target
 * reports through OnSceneInitComplete, and DestroyLoadingView finally gives touch back. A place
 * that fails to load sends the flow to the town map by the same route. Global events enter through
 * private handlers that check the payload before acting. The flags isSwitched and
 * isPlaceLoadFailed tie these steps together, so their order matters.
 */
using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Data;
using MapleLane.Game.Model;
using MapleLane.Game.Places;
using MapleLane.Game.Screens;
using MapleLane.Game.Services;

namespace MapleLane.Game.Flow;

/// <summary>
/// The game's flow controller: decides the first screen, owns every full-screen screen, switches screens and places
/// behind the loading curtain, handles the global game events and forwards the frame steps and the focus-loss duties
/// to the live place.
/// </summary>
public sealed class SceneController : BaseController
{
    /// <summary>The save layout this build reads; any other stored version wipes the archive.</summary>
    public const string GAME_VERSION = "1.0";
    /// <summary>Opacity the curtain gains per second while it fades in.</summary>
    public const float CURTAIN_SPEED = 1f;
    /// <summary>
    /// The message types passed to the message view. The network type is also the one that a
    /// desktop build does not open.
    /// </summary>
    public const int MESSAGE_SAVE_FAILED = 0;
    public const int MESSAGE_NETWORK = 1;

    public readonly SceneModel model;
    public readonly IPlaceScene scene;
    public readonly ISceneArchive archive;
    /// <summary>
    /// A screen field is null while its screen does not exist. The OC methods create the view on
    /// first opening and set the field back to null when they destroy it.
    /// </summary>
    public BaseView? mainView;
    public BaseView? gameView;
    public BaseView? promoView;
    public BaseView? mapView;
    public BaseView? splashView;
    /// <summary>
    /// Stays set from the first ChangeScene until DestroyLoadingView, so a request made in between
    /// reuses the same curtain.
    /// </summary>
    public LoadingView? loadingView;
    public BaseView? validationView;
    public BaseView? messageView;
    public BaseView? privacyPolicyView;
    public readonly CameraManager cameraManager;
    public readonly SaveManager saveManager;
    public readonly UIManager uiManager;
    /// <summary>
    /// The latest requested target. It is read only when the curtain has appeared, so a second
    /// request during the fade replaces the first.
    /// </summary>
    public SceneType sceneType;
    /// <summary>
    /// Set once the network check has been started, so that it runs once per controller.
    /// </summary>
    public bool isCheckNetworkState;

    /// <summary>The curtain has appeared for the current request and the new target was opened under it.</summary>
    bool isSwitched;
    /// <summary>The place being opened failed to load: the next switch must not write it over the archive.</summary>
    bool isPlaceLoadFailed;
    /// <summary>
    /// Keeps the offline note to one log line, however often the network message is asked for.
    /// </summary>
    bool offlineNoted;

    public SceneController() : this(null, null) { }

    /// <summary>With the live place and the archive given (tests); without, the place stand-in of this build and the scene model's archive.</summary>
    public SceneController(IPlaceScene? scene, ISceneArchive? archive)
    {
        name = nameof(SceneController);
        model = SceneModel.Instance;
        this.scene = scene ?? Scene.Instance;
        this.archive = archive ?? new SceneArchive(model);
        // The global events are already bound at this point, by the base constructor, but the
        // place can report back only once it knows its controller.
        this.scene.SetController(this);

        cameraManager = CameraManager.Instance;
        cameraManager.Bind(GameEvent.CAMERA_POS_CHANGED, new EventObjectHandler(OnCameraPosChange));

        saveManager = SaveManager.Instance;
        // Must come before OnSplashViewClose, which can lead straight to reading the archive: a
        // save of another version has to be kept aside and reset before that.
        CheckStoredVersion();

        uiManager = UIManager.Instance;
        // Starts the flow from the constructor, so the fields above must be set by now.
        OnSplashViewClose();
    }

    static IAdsService? Ads => Client.Instance?.adsManager;

    /// <summary>
    /// A stored version that really differs resets the archive. No stored version (a first start, or preferences that
    /// were lost or damaged) is not an old version: an archive that is there is kept, and the current version stored.
    /// </summary>
    void CheckStoredVersion()
    {
        var stored = saveManager.gameVersion;
        // Three outcomes follow: an equal version changes nothing, an empty one is only marked,
        // and a different one, such as "0.9", leads to a reset once a copy has been kept.
        if (stored == GAME_VERSION) return;
        var log = EngineContext.Current.Logger;
        if (stored.Length == 0)
        {
            if (saveManager.HasAnyArchive())
                log.Warning($"no stored save version, but a save is there: it is kept and marked as version {GAME_VERSION}");
            else
                log.Info("starting a new town");
            saveManager.gameVersion = GAME_VERSION;
            return;
        }
        // The town as it was is kept under a name of its own first: a reset never takes the player's only copy.
        var now = EngineContext.Current.Services.SystemInfo.LocalNow;
        // The out value has two meanings: the reason when the call fails, and the name of the kept
        // copy when it succeeds, which may be empty and is then left out of the log.
        if (!saveManager.KeepArchiveBeforeReset(now, out var kept))
        {
            log.Error($"stored save version '{stored}' is not {GAME_VERSION}, but the town cannot be kept aside first ({kept}): it is not reset, and is read as it is");
            // Marking the version here means the next start finds it equal and does not try the
            // reset again.
            saveManager.gameVersion = GAME_VERSION;
            return;
        }
        log.Warning($"stored save version '{stored}' is not {GAME_VERSION}: the archive is reset"
                    + (kept.Length > 0 ? $"; the town as it was is kept as {kept}" : ""));
        saveManager.gameVersion = GAME_VERSION;
        archive.ResetArchiveData();
    }

    public override void BindGlobalEvents()
    {
        GlobalEventSystem.Bind(GameEvent.CHANGE_SCENE_BY_ELEVATOR, new EventObjectHandler(OnChangeSceneByElevator));
        GlobalEventSystem.Bind(GameEvent.CHANGE_SCENE_BY_ESTATE_CAR, new EventObjectHandler(OnChangeSceneByEstateCar));
        GlobalEventSystem.Bind(GameEvent.CHANGE_SCENE_BY_CABLE_CAR, new EventObjectHandler(OnChangeSceneByCableCar));
        GlobalEventSystem.Bind(GameEvent.CHANGE_BRUSH, new EventObjectHandler(OnChangeBrush));
        GlobalEventSystem.Bind(GameEvent.OPEN_CLOSE_LAMP, new EventObjectHandler(OnOpenCloseLamp));
        GlobalEventSystem.Bind(GameEvent.CHANGE_SUN_LIGHT, new EventObjectHandler(OnSunLightChange));
        GlobalEventSystem.Bind(GameEvent.CHANGE_SUN_STATE, new EventObjectHandler(OnSunStateChange));
        GlobalEventSystem.Bind(GameEvent.REMOVE_ITEM, new EventObjectHandler(OnRemoveItem));
        GlobalEventSystem.Bind(GameEvent.CAN_TOUCH_SCENE, new EventObjectHandler(OnCanTouchScene));
        GlobalEventSystem.Bind(GameEvent.CAN_TOUCH_UI, new EventObjectHandler(OnCanTouchUI));
        GlobalEventSystem.Bind(GameEvent.SAVE_DATA_FAILED, new EventObjectHandler(OnSaveDataFailed));
        GlobalEventSystem.Bind(GameEvent.OC_MESSAGE_VIEW, new EventObjectHandler(OnOCMessageView));
    }

    // ---- the first screens ----

    public void OnSplashViewClose()
    {
        OCSplashView(false);
        // Until the policy is accepted, the main view waits for OnPrivacyPolicyViewClose.
        if (saveManager.IsAcceptPrivacyPolicy)
            ChangeSceneToMainView();
        else
            OCPrivacyPolicyView(true, 0);
    }

    public void OnPrivacyPolicyViewClose()
    {
        OCPrivacyPolicyView(false, 0);
        // Recorded before the plugins start, so later starts skip the policy screen.
        saveManager.IsAcceptPrivacyPolicy = true;
        var client = Client.Instance;
        client?.PlayVedio();
        client?.InitPlugins();
        ChangeSceneToMainView();
    }

    public void ChangeSceneToMainView()
    {
        // This only asks for the switch; the main view itself is opened in OnLoadingViewAppear.
        ChangeScene(SceneType.MAIN_VIEW);
        archive.LoadArchiveData(true);
    }

    // ---- scene changes ----

    public void ChangeScene(SceneType type)
    {
        sceneType = type;
        // From here until the curtain has appeared, a ready report belongs to an earlier target
        // and must not lift the curtain.
        isSwitched = false;
        // Touch stays off until DestroyLoadingView. Touches already held are released too, so no
        // drag carries on under the curtain.
        scene.canTouch = false;
        scene.ReleaseAllTouch();
        if (loadingView == null)
        {
            loadingView = (LoadingView)ViewFactory.Make(ViewFactory.LOADING_VIEW, this);
            // Bound only on creation; binding again for a reused curtain would add a second
            // handler for the same event.
            loadingView.Bind(GameEvent.LOADING_VIEW_APPEAR, new EventObjectHandler(OnLoadingViewAppear));
        }
        loadingView.IsAppear(true, CURTAIN_SPEED);
        loadingView.Open();
    }

    public void OnLoadingViewAppear(BaseEvent evt)
    {
        // The switch proper. The old place is saved first, while it is still marked as running and
        // has its objects; clearing the flag or the scene earlier would leave SaveMapArchive
        // nothing to write.
        Ads?.ResetAdTimer(true);
        if (isPlaceLoadFailed)
            EngineContext.Current.Logger.Info("the place did not load: the archive is left as it was");
        else
            scene.SaveMapArchive();
        // Cleared before the new target opens, so a failure during this switch can set it again
        // for the next one.
        isPlaceLoadFailed = false;
        scene.isGameStart = false;
        scene.ClearScene();
        OCMainView(false);
        OCMapView(false);
        OCGameView(false);
        OCValidationView(false, true, 0);

        // Only a ready report of the screen or place opened now may lift the curtain.
        loadingView?.DropPendingClose();
        // Set before the target opens, because a view or place may report ready or failed from
        // within the calls below, and that report has to count.
        isSwitched = true;
        switch (sceneType)
        {
            case SceneType.MAIN_VIEW:
                OCSplashView(false);
                OCMainView(true);
                break;
            case >= SceneType.SCENE_1 and <= SceneType.SCENE_6:
                // The game view's own opening does not lift the curtain; the place loaded beneath
                // it reports instead.
                OCGameView(true);
                // Places are numbered from 1 and the configuration from 0, so type value 3 uses
                // entry 2. A place without an entry is handled as a failed load and leads back to
                // the town map.
                var index = (int)sceneType - 1;
                if (index < model.mapConfig.Length) scene.InitMap(model.mapConfig[index]);
                else OnSceneInitFailed();
                break;
            case SceneType.MAP_VIEW:
                OCMapView(true);
                break;
            default:
                EngineContext.Current.Logger.Warning($"scene change to {(int)sceneType}, which opens nothing");
                // Nothing will report for such a type, so the ready step is called directly or the
                // curtain would stay.
                OnSceneInitComplete(null);
                break;
        }
    }

    /// <summary>The ready report of the new screen or place: the curtain starts fading out.</summary>
    public void OnSceneInitComplete(BaseEvent? evt)
    {
        // A view destroyed during a switch may still report late; that must not lift the curtain
        // for its successor. A null event, as the default case above passes, goes through.
        if (evt?.sender is BaseView { IsDisposed: true }) return;
        if (loadingView != null)
        {
            if (isSwitched) loadingView.CloseView();
            else Trace.Log("a ready report while the curtain fades in is left for the switch to come");
        }
        (gameView as IMaskedView)?.SetMaskActive(false);
        // While there is no ads service the flag stays false, so a later ready report tries again.
        if (!isCheckNetworkState && Ads is { } ads)
        {
            isCheckNetworkState = true;
            ads.CheckNetworkState();
        }
    }

    /// <summary>The place being opened could not be loaded: back to the town map, leaving the archive as it was.</summary>
    public void OnSceneInitFailed()
    {
        EngineContext.Current.Logger.Warning($"place {(int)sceneType} could not be loaded; back to the town map");
        // Set before ChangeScene, since the switch it starts reads the flag to skip saving.
        isPlaceLoadFailed = true;
        scene.isGameStart = false;
        // Only a target that is still a place is redirected. If the player has meanwhile asked for
        // the main view, that request stands.
        if (sceneType is >= SceneType.SCENE_1 and <= SceneType.SCENE_6) ChangeScene(SceneType.MAP_VIEW);
    }

    /// <summary>A screen's template could not be loaded: when it was the target of the switch, the curtain still goes.</summary>
    void OnViewLoadFailed(BaseEvent evt)
    {
        var failed = evt.sender as BaseView;
        // The null test matters below: with a place as the target, target is null and a null
        // sender would match it. Before the switch, a failure cannot concern the new target.
        if (failed == null || loadingView == null || !isSwitched) return;
        var target = sceneType switch
        {
            SceneType.MAIN_VIEW => mainView,
            SceneType.MAP_VIEW => mapView,
            _ => null,
        };
        if (failed == target) loadingView.CloseView();
    }

    public void DestroyLoadingView()
    {
        loadingView?.Destroy();
        loadingView = null;
        // The counterpart of ChangeScene turning touch off.
        scene.canTouch = true;
    }

    // ---- opening and closing the screens ----

    BaseView Make(string viewName, bool reports)
    {
        // Handlers are bound before the caller opens the view, so a report raised during Open is
        // not missed. With reports set, opening the view counts as the ready report that closes
        // the curtain.
        var view = ViewFactory.Make(viewName, this);
        if (reports) view.Bind(ViewEvent.VIEW_OPEN, new EventObjectHandler(OnSceneInitComplete));
        view.Bind(BaseView.VIEW_LOAD_ERROR, new EventObjectHandler(OnViewLoadFailed));
        return view;
    }

    static void Destroy(ref BaseView? view)
    {
        // Does nothing when the view is null, so a switch can close its screens without asking
        // which are open. Emptying the field makes the next opening build a new view.
        view?.Destroy();
        view = null;
    }

    public void OCMainView(bool val)
    {
        if (!val) { Destroy(ref mainView); return; }
        mainView ??= Make(ViewFactory.MAIN_VIEW, reports: true);
        mainView.Open();
    }

    public void OCMapView(bool val)
    {
        if (!val) { Destroy(ref mapView); return; }
        mapView ??= Make(ViewFactory.MAP_VIEW, reports: true);
        mapView.Open();
    }

    public void OCGameView(bool val)
    {
        if (!val) { Destroy(ref gameView); return; }
        gameView ??= Make(ViewFactory.GAME_VIEW, reports: false);
        gameView.Open();
    }

    public void OCSplashView(bool val)
    {
        if (!val) { Destroy(ref splashView); return; }
        splashView ??= Make(ViewFactory.SPLASH_VIEW, reports: false);
        splashView.Open();
    }

    /// <summary>
    /// Closing has two forms: with isDestory the view is destroyed, without it the view is only
    /// closed and the same instance is opened again next time.
    /// </summary>
    public void OCPromoView(bool val, bool isDestory)
    {
        if (val)
        {
            promoView ??= Make(ViewFactory.PROMO_VIEW, reports: true);
            promoView.Open();
        }
        else if (isDestory) Destroy(ref promoView);
        else promoView?.Close(false);
    }

    /// <summary>
    /// The type is set before opening and matters only then; closing ignores it. The two forms of
    /// closing work as in OCPromoView.
    /// </summary>
    public void OCValidationView(bool val, bool isDestory, int type)
    {
        if (val)
        {
            validationView ??= Make(ViewFactory.VALIDATION_VIEW, reports: true);
            (validationView as ITypedView)?.SetViewType(type);
            validationView.Open();
        }
        else if (isDestory) Destroy(ref validationView);
        else validationView?.Close(false);
    }

    public void OCPrivacyPolicyView(bool val, int type)
    {
        if (!val) { Destroy(ref privacyPolicyView); return; }
        privacyPolicyView ??= Make(ViewFactory.PRIVACY_POLICY_VIEW, reports: false);
        (privacyPolicyView as ITypedView)?.SetViewType(type);
        privacyPolicyView.Open();
    }

    public void OCMessageView(bool val, int type)
    {
        if (!val) { Destroy(ref messageView); return; }
        messageView ??= Make(ViewFactory.MESSAGE_VIEW, reports: false);
        (messageView as IMessageView)?.InitMessageView(type, false);
        messageView.Open();
    }

    // ---- frame steps and focus loss ----

    public void OnFrame() => scene.OnFrame();
    public void OnLateFrame() => scene.OnLateFrame();
    public void ReleaseAllTouch() => scene.ReleaseAllTouch();
    public void SaveSceneArchive() => scene.SaveMapArchive();
    public void ClearArchive() => archive.ResetArchiveData();

    // ---- global events ----

    void OnChangeSceneByElevator(BaseEvent evt)
    {
        // The payload is checked before the transfer flag is set, so a bad event leaves neither a
        // mark in the archive nor a scene change. The car handlers below follow the same order.
        if (!TrySceneType(evt, out var type)) return;
        archive.isElevatorTransfer = true;
        ChangeScene(type);
    }

    void OnChangeSceneByEstateCar(BaseEvent evt)
    {
        if (!TrySceneType(evt, out var type)) return;
        archive.isEstateCarTransfer = true;
        ChangeScene(type);
    }

    void OnChangeSceneByCableCar(BaseEvent evt)
    {
        if (!TrySceneType(evt, out var type)) return;
        archive.isCableCarTransfer = true;
        ChangeScene(type);
    }

    void OnChangeBrush(BaseEvent evt)
    {
        if (evt.parameters is string id) scene.ChangeBrush(id);
        else BadPayload(evt);
    }

    void OnOpenCloseLamp(BaseEvent evt)
    {
        // The payload is index, state and, for switching on, intensity: { 5, false } closes lamp
        // 5, { 5, true, 0.8f } opens it, and { 5, true } is refused because the intensity is
        // missing.
        if (evt.parameters is object[] { Length: >= 2 } p && TryIndex(p[0], out var index) && p[1] is bool on)
        {
            if (!on) scene.CloseLamp(index);
            else if (p.Length >= 3 && TryFloat(p[2], out var intensity)) scene.OpenLamp(index, intensity);
            else BadPayload(evt);
        }
        else BadPayload(evt);
    }

    void OnSunLightChange(BaseEvent evt)
    {
        if (TryFloat(evt.parameters, out var percent)) scene.ChangeSunLight(percent);
        else BadPayload(evt);
    }

    void OnSunStateChange(BaseEvent evt)
    {
        if (evt.parameters is bool isSun) scene.SetSunMoonEnviroment(isSun);
        else BadPayload(evt);
    }

    void OnRemoveItem(BaseEvent evt)
    {
        if (TryIndex(evt.parameters, out var index)) scene.RemoveItemByIndex(index);
        else BadPayload(evt);
    }

    void OnCanTouchScene(BaseEvent evt)
    {
        if (evt.parameters is bool val) scene.canTouch = val;
        else BadPayload(evt);
    }

    void OnCanTouchUI(BaseEvent evt)
    {
        // The mask blocks the interface, so the value is inverted: true takes the mask away.
        // Without a masked game view nothing happens.
        if (evt.parameters is bool val) (gameView as IMaskedView)?.SetMaskActive(!val);
        else BadPayload(evt);
    }

    void OnSaveDataFailed(BaseEvent evt) => OCMessageView(true, MESSAGE_SAVE_FAILED);

    void OnOCMessageView(BaseEvent evt)
    {
        if (evt.parameters is not object[] { Length: > 0 } p) { BadPayload(evt); return; }
        // A single element means close, whatever it holds; with two or more, the first is the open
        // state and the second the type.
        if (p.Length == 1) { OCMessageView(false, 0); return; }
        if (p[0] is not bool open || !TryInt(p[1], out var type)) { BadPayload(evt); return; }
        // Only opening is held back; a request to close the network message still goes through.
        if (open && type == MESSAGE_NETWORK && IsDesktop)
        {
            // The desktop game plays offline; a message that waits for the network would lock the player out.
            if (!offlineNoted) EngineContext.Current.Logger.Info("no network: the desktop game goes on offline without the network message");
            offlineNoted = true;
            return;
        }
        OCMessageView(open, type);
    }

    void OnCameraPosChange(BaseEvent evt)
    {
        // Unlike the global events, a value that is not a number is dropped here without a
        // warning.
        if (TryFloat(evt.parameters, out var value)) scene.OnCameraChange(value);
    }

    static bool IsDesktop => ClientConfig.PLATFORM is PlatformType.PC or PlatformType.Editor;

    static bool TrySceneType(BaseEvent evt, out SceneType type)
    {
        switch (evt.parameters)
        {
            case SceneType t: type = t; break;
            case int i: type = (SceneType)i; break;
            default: type = default; BadPayload(evt); return false;
        }
        // The cast from int accepts any number, so this test is what rejects one that names no
        // scene type. Refusals are logged in this method, and callers just return.
        if (Enum.IsDefined(type)) return true;
        BadPayload(evt);
        return false;
    }

    static bool TryIndex(object? value, out uint index)
    {
        switch (value)
        {
            case uint u: index = u; return true;
            // Without the sign test, -1 would become index 4294967295.
            case int i when i >= 0: index = (uint)i; return true;
            case long l when l is >= 0 and <= uint.MaxValue: index = (uint)l; return true;
            default: index = 0; return false;
        }
    }

    static bool TryInt(object? value, out int result)
    {
        switch (value)
        {
            case int i: result = i; return true;
            // A larger uint would turn negative in the cast, so it is refused.
            case uint u when u <= int.MaxValue: result = (int)u; return true;
            default: result = 0; return false;
        }
    }

    static bool TryFloat(object? value, out float result)
    {
        // A boxed value matches only its exact type, so a whole number sent as int needs a case of
        // its own beside float and double.
        switch (value)
        {
            case float f: result = f; return true;
            case double d: result = (float)d; return true;
            case int i: result = i; return true;
            default: result = 0; return false;
        }
    }

    static void BadPayload(BaseEvent evt) =>
        EngineContext.Current.Logger.Warning($"{evt.eventName}: payload {evt.parameters ?? "none"} is not what the event carries; ignored");
}

using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;

namespace MapleLane.Game.Places;

/// <summary>
/// The live place: builds a place from its stored records or, on a first visit, from the layout in its map template,
/// preloads every model and effect the place can need, creates and links the objects, keeps the registry of live
/// objects and the scene light, and tears the place down. One instance for the run; the flow controller drives it.
/// The chain of loading steps runs over several frames, each step started by the completion event of the one before.
/// </summary>
public sealed partial class Scene : Singleton<Scene>, IPlaceScene, IItemPlace
{
    public static readonly string[] PRELOAD_EFFECTS = ["efc_water_wave", "efc_water_fall", "efc_explode_1", "efc_blink_1"];

    public Map? map;
    public StorageBox? storageBox;
    public readonly SceneModel model;
    public MapData? mapData;
    public SceneController? clr;
    public readonly List<BaseItem> items = new();
    /// <summary>Kinds already walked during this load.</summary>
    public readonly HashSet<string> needLoadItemIds = new(StringComparer.Ordinal);
    /// <summary>One loader per distinct model; kept until the next reset, the factory instantiates from it.</summary>
    public readonly Dictionary<string, ResourceLoader> modelLoaderDic = new(StringComparer.Ordinal);
    public int needLoadResNum;
    public readonly List<string> preLoadRess = new();
    public bool canTouch { get; set; }
    public bool canPlay;
    public bool isGameStart { get; set; }
    public bool isElevatorExist;
    public bool isEstateCarExist;
    public bool isCableCarExist;
    public bool isStorageBoxOpen;
    public readonly AudioManager audioManager;
    public readonly CameraManager cameraManager;
    public readonly UIManager uiManager;
    public readonly DepthManager depthManager;
    public readonly AssetBundleManager assetManager;
    public readonly LightManager light;

    readonly List<ResourceLoader> effectLoaders = new();
    ResourceLoader? transportLoader;
    /// <summary>What the stored lists held when this load selected them, put back when the place goes before it started.</summary>
    StoredLists? storedBefore;

    public Scene() : base()
    {
        name = nameof(Scene);
        model = SceneModel.Instance;
        audioManager = AudioManager.Instance;
        cameraManager = CameraManager.Instance;
        uiManager = UIManager.Instance;
        depthManager = DepthManager.Instance;
        assetManager = AssetBundleManager.Instance;
        light = LightManager.Instance;
        InitTouchState();
        ItemContext.Current.place = this;
    }

    // ---- state access ----

    public void SetController(SceneController controller) => clr = controller;
    public void CanTouch(bool val) => canTouch = val;
    public void StopGame() => isGameStart = false;
    public bool IsGameStart() => isGameStart;
    public int GetMapId() => map?.mapId ?? 0;
    public float GetMapBorder() => map?.sceneLayerBorder ?? 0f;

    // ---- frame steps (touch routing and the drawer's motion join here) ----

    public void OnFrame()
    {
        if (creating != null || linkPending) ContinueCreatingItems();
        OnFrameTouch();
    }

    public void OnLateFrame()
    {
        if (!isGameStart) return;
        OnLateFrameTouch();
        storageBox?.LatedUpdate();
    }

    public void ReleaseAllTouch() => ReleaseAllTouchState();

    partial void InitTouchState();
    partial void ResetTouchState();
    partial void OnFrameTouch();
    partial void OnLateFrameTouch();
    partial void ReleaseAllTouchState();
    /// <summary>Every finger that holds <paramref name="item"/> lets go of it.</summary>
    partial void ForgetSelectItem(BaseItem item);

    // ---- the loading chain ----

    /// <summary>Starts loading place <paramref name="data"/>.id; it becomes playable some frames later.</summary>
    public void InitMap(MapData data)
    {
        ItemContext.Current.place = this;
        map ??= new Map();
        InitData();
        mapData = data;
        map.mapId = data.id;
        // The bundles of the chain's first steps open side by side now; each step then finds its bundle open.
        var ahead = new List<string> { Map.BundlePath(data.id), StorageBox.BUNDLE };
        if (assetManager.characterResource == null) ahead.Add(AssetBundleManager.MODEL_PATH + AssetBundleManager.CHARACTER_MODEL);
        foreach (var e in PRELOAD_EFFECTS) ahead.Add(PathConst.EFFECT + e);
        assetManager.Prefetch(ahead);
        map.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnMapLoadComplete));
        map.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(OnMapLoadError));
        map.Init();
    }

    public void OnMapLoadComplete(BaseEvent evt)
    {
        if (evt.sender != map) return;
        assetManager.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnCharacterResLoadComplete));
        assetManager.LoadCharacterResources();
    }

    void OnMapLoadError(BaseEvent evt)
    {
        if (evt.sender == map) AbandonPlace("its map template did not load");
    }

    public void OnCharacterResLoadComplete(BaseEvent evt)
    {
        assetManager.UnBind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnCharacterResLoadComplete));
        if (map?.map == null) return;
        model.LoadArchiveData(map.mapId);
        storedBefore = StoredLists.Take(model);
        if (storageBox != null)
        {
            MapLoadComplete();
            return;
        }
        storageBox = new StorageBox();
        storageBox.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnStorageBoxLoadComplete));
        storageBox.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(OnStorageBoxLoadError));
        storageBox.Init();
    }

    public void OnStorageBoxLoadComplete(BaseEvent evt)
    {
        if (evt.sender != storageBox) return;
        storageBox!.UnBind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnStorageBoxLoadComplete));
        MapLoadComplete();
    }

    void OnStorageBoxLoadError(BaseEvent evt)
    {
        if (evt.sender == storageBox) AbandonPlace("the character drawer's template did not load");
    }

    /// <summary>A place that cannot be built is given up: the flow goes back to the town map and the archive stays as it was.</summary>
    void AbandonPlace(string why)
    {
        EngineContext.Current.Logger.Error($"place {GetMapId()} is given up: {why}");
        map?.UnBind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnMapLoadComplete));
        assetManager.UnBind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnCharacterResLoadComplete));
        if (clr != null) clr.OnSceneInitFailed();
    }

    public void MapLoadComplete()
    {
        var m = map!;
        var box = storageBox!;
        cameraManager.SetBorder(m.sceneLayerBorder);
        cameraManager.ResetPosition();
        depthManager.Init(new DepthSystem(m.sceneLayer!), new DepthSystem(m.distLayer!), new DepthSystem(box.storageBox!));
        m.UnBind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnMapLoadComplete));
        box.screenHalfWidth = cameraManager.wSize;
        box.SetPositionX(cameraManager.GetPosition().X);
        LoadModel();
    }

    public void LoadModel()
    {
        var m = map!;
        var mapId = m.mapId;
        if (model.itemArchiveData.Count > 0)
        {
            ClearItem(m.sceneLayerItem!);
            ClearItem(m.distLayerItem!);
            foreach (var record in model.itemArchiveData) AddModelLoader(record.itemData, record, "");
        }
        else
        {
            AddItemModelLoader(m.sceneLayerItem!, GameConst.LAYER_SCENE);
            AddItemModelLoader(m.distLayerItem!, GameConst.LAYER_DIST);
        }

        var boxItems = storageBox!.itemTrans!;
        if (model.isSBArchiveExist)
        {
            ClearItem(boxItems);
            foreach (var record in model.storageboxData) AddModelLoader(record.itemData, record, "");
        }
        else AddItemModelLoader(boxItems, GameConst.LAYER_STORAGE_BOX);

        isElevatorExist = isEstateCarExist = isCableCarExist = false;
        foreach (var record in model.itemArchiveData)
            switch (record.itemData.scriptType)
            {
                case ItemScriptTypeConst.ELEVATOR: isElevatorExist = true; break;
                case ItemScriptTypeConst.ESTATE_CAR: isEstateCarExist = true; break;
                case ItemScriptTypeConst.CABLE_CAR: isCableCarExist = true; break;
            }

        var box = model.storageboxData;
        for (var i = box.Count - 1; i >= 0; i--)
        {
            var record = box[i];
            var here = record.mapId == mapId
                || (record.mapId == GameConst.MAP_ELEVATOR && isElevatorExist)
                || (record.mapId == GameConst.MAP_ESTATE_CAR && isEstateCarExist)
                || (record.mapId == GameConst.MAP_CABLE_CAR && isCableCarExist);
            if (here)
            {
                record.layer = GameConst.LAYER_SCENE;
                box.RemoveAt(i);
                model.itemArchiveData.Add(record);
            }
            else record.layer = GameConst.LAYER_STORAGE_BOX;
        }

        if (isElevatorExist)
            foreach (var record in model.elevatorData) AddModelLoader(record.itemData, record, "");
        AddEstateCarModelLoader();
    }

    /// <summary>Destroys every child of <paramref name="trans"/> at once, the last first.</summary>
    public void ClearItem(SceneNode trans)
    {
        for (var i = trans.ChildCount - 1; i >= 0; i--) World.DestroyImmediate(trans.GetChild(i));
    }

    public void AddEstateCarModelLoader()
    {
        if (!isEstateCarExist)
        {
            AddCableCarModelLoader();
            return;
        }
        if (model.estateCarData.Count == 0)
        {
            LoadTransportTemplate("prefabs/map/estatecar", "estatecar.prefab", OnEstateCarLoadComplete);
            return;
        }
        foreach (var record in model.estateCarData) AddModelLoader(record.itemData, record, "");
        AddCableCarModelLoader();
    }

    public void OnEstateCarLoadComplete(BaseEvent evt)
    {
        if (ReadTransportTemplate(evt, GameConst.LAYER_ESTATE_CAR)) AddCableCarModelLoader();
    }

    public void AddCableCarModelLoader()
    {
        if (!isCableCarExist)
        {
            StartLoadResources();
            return;
        }
        if (model.cableCarData.Count == 0)
        {
            LoadTransportTemplate("prefabs/map/cablecar", "cablecar.prefab", OnCableCarLoadComplete);
            return;
        }
        foreach (var record in model.cableCarData) AddModelLoader(record.itemData, record, "");
        StartLoadResources();
    }

    public void OnCableCarLoadComplete(BaseEvent evt)
    {
        if (ReadTransportTemplate(evt, GameConst.LAYER_CABLE_CAR)) StartLoadResources();
    }

    void LoadTransportTemplate(string bundle, string asset, Action<BaseEvent> done)
    {
        var loader = new ResourceLoader(bundle, asset, dontDestroySprite: false);
        transportLoader = loader;
        loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(done));
        // A transport whose template is missing starts empty; the place still loads.
        loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(done));
        loader.Load();
    }

    /// <summary>Reads a transport template's objects; false when the load is stale (the place went meanwhile).</summary>
    bool ReadTransportTemplate(BaseEvent evt, int layer)
    {
        var loader = evt.sender as ResourceLoader;
        if (loader == null || loader != transportLoader) return false;
        transportLoader = null;
        if (loader.resource is SceneNode template)
        {
            var inst = template.Instantiate();
            AddItemModelLoader(inst, layer);
            World.Destroy(inst);
        }
        else EngineContext.Current.Logger.Error($"transport template {loader.path} did not load; the transport starts empty");
        loader.Destroy();
        return true;
    }

    public void StartLoadResources()
    {
        if (modelLoaderDic.Count == 0)
        {
            LoadResources();
            return;
        }
        var loaders = new List<ResourceLoader>(modelLoaderDic.Values);
        needLoadResNum = loaders.Count;
        // Every model and effect bundle opens now, also those whose load waits for the budget of loads in flight.
        var ahead = new List<string>(loaders.Count + preLoadRess.Count);
        foreach (var loader in loaders) ahead.Add(loader.path);
        ahead.AddRange(preLoadRess);
        assetManager.Prefetch(ahead);
        foreach (var loader in loaders) loader.Load();
    }

    public void OnModelLoadComplete(BaseEvent evt)
    {
        if (evt.sender is not ResourceLoader loader || !IsCurrentModelLoader(loader)) return;
        ModelStageStep();
    }

    /// <summary>A model that cannot be loaded counts as done; its records give no object.</summary>
    void OnModelLoadError(BaseEvent evt)
    {
        if (evt.sender is not ResourceLoader loader || !IsCurrentModelLoader(loader)) return;
        foreach (var (key, l) in modelLoaderDic)
            if (l == loader)
            {
                modelLoaderDic.Remove(key);
                EngineContext.Current.Logger.Error($"model {key} did not load; its objects are not shown in place {GetMapId()} this visit and stay in the save");
                break;
            }
        ModelStageStep();
    }

    bool IsCurrentModelLoader(ResourceLoader loader)
    {
        foreach (var l in modelLoaderDic.Values)
            if (l == loader) return true;
        return false;
    }

    void ModelStageStep()
    {
        needLoadResNum--;
        if (needLoadResNum > 0) return;
        needLoadItemIds.Clear();
        LoadResources();
    }

    public void LoadResources()
    {
        foreach (var e in PRELOAD_EFFECTS) AddPreLoadResource(PathConst.EFFECT + e);
        needLoadResNum = preLoadRess.Count;
        var loaders = new List<ResourceLoader>(preLoadRess.Count);
        foreach (var path in preLoadRess)
        {
            var slash = path.LastIndexOf('/');
            var loader = new ResourceLoader(path, path[(slash + 1)..] + ".prefab", dontDestroySprite: true);
            loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnResLoadComplete));
            loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(OnResLoadError));
            effectLoaders.Add(loader);
            loaders.Add(loader);
        }
        foreach (var loader in loaders) loader.Load();
    }

    public void OnResLoadComplete(BaseEvent evt)
    {
        if (evt.sender is not ResourceLoader loader || !effectLoaders.Remove(loader)) return;
        GamePoolManager.Instance.InitPrefabPool(loader.path, loader.resource as SceneNode, 1, 50, 1, 10);
        loader.Destroy();
        EffectStageStep();
    }

    void OnResLoadError(BaseEvent evt)
    {
        if (evt.sender is not ResourceLoader loader || !effectLoaders.Remove(loader)) return;
        EngineContext.Current.Logger.Error($"effect {loader.path} did not load; place {GetMapId()} goes on without it");
        EffectStageStep();
    }

    void EffectStageStep()
    {
        needLoadResNum--;
        if (needLoadResNum > 0) return;
        cameraManager.SetPositionX(model.cameraX);
        // The objects are made within a budget per frame; a large place goes on in the next frames (OnFrame).
        BeginCreateItems(holdLayers: true);
        ContinueCreatingItems();
    }

    /// <summary>The load's last step: the next slice of objects, and once all exist, their links and the start of play.</summary>
    void ContinueCreatingItems()
    {
        if (!linkPending)
        {
            var made = creating is { Length: > 0 };
            if (!CreateItemSlice(CREATE_BUDGET_MS)) return;
            // A frame that made objects leaves their links and the start of play to the next frame, so that no frame
            // of the load does both.
            if (made)
            {
                linkPending = true;
                return;
            }
        }
        linkPending = false;
        ReleaseHeldLayers();
        LinkItems();
        assetManager.ReleasePrefetched();
        assetManager.ClearAssets(false);
        clr?.OnSceneInitComplete(null);
        isGameStart = true;
        canPlay = true;
        storedBefore = null;
        if (Client.Instance?.adsManager is { } ads)
        {
            // Entering a place is a chance for an ad and restarts the interval.
            ads.ResetAdTimer(true);
            ads.ShowAd(0);
        }
    }

    // ---- tear-down ----

    /// <summary>Resets the per-place state; the objects themselves are not destroyed here.</summary>
    public void InitData()
    {
        isStorageBoxOpen = false;
        sunPercent = 0;
        lampLight = 0;
        needLoadResNum = 0;
        canTouch = false;
        canPlay = false;
        isGameStart = false;
        ResetTouchState();
        foreach (var loader in modelLoaderDic.Values) loader.Destroy();
        modelLoaderDic.Clear();
        foreach (var loader in effectLoaders) loader.Destroy();
        effectLoaders.Clear();
        transportLoader?.Destroy();
        transportLoader = null;
        assetManager.ReleasePrefetched();
        creating = null;
        linkPending = false;
        ReleaseHeldLayers();
        depthManager.Clear();
        needLoadItemIds.Clear();
        preLoadRess.Clear();
        ClearRegistry();
        openLamps.Clear();
        model.InitData();
    }

    /// <summary>Hands the running place to the save; nothing happens while no place runs or it has no objects.</summary>
    public void SaveMapArchive()
    {
        if (!isGameStart || map == null) return;
        PruneRegistry();
        if (items.Count == 0) return;
        model.SaveArchiveData(map.mapId, items, cameraManager.GetPosition().X, model.maxItemIndex);
    }

    public void ClearScene()
    {
        var restore = !isGameStart ? storedBefore : null;
        storedBefore = null;
        audioManager.Clear();
        foreach (var item in items)
            if (item != null && !item.IsDestroyed) World.Destroy(item.Node);
        ClearRegistry();
        if (map != null)
        {
            map.ClearMap();
            map.Destroy();
            map = null;
        }
        if (storageBox != null)
        {
            storageBox.Clear();
            storageBox.Destroy();
            storageBox = null;
        }
        assetManager.UnBind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnCharacterResLoadComplete));
        InitData();
        // A place left before it started keeps what was stored for it and for the drawer.
        restore?.PutBack(model);
        GamePoolManager.Instance.ClearPerfabPool();
    }

    /// <summary>The stored lists of the place being loaded, the drawer and the transports as they were when it was selected.</summary>
    sealed class StoredLists
    {
        List<ItemArchiveData>? place;
        ItemArchiveData[] placeRecords = [];
        List<ItemArchiveData> box = null!, elevator = null!, estateCar = null!, cableCar = null!;
        ItemArchiveData[] boxRecords = [], elevatorRecords = [], estateCarRecords = [], cableCarRecords = [];
        (ItemArchiveData Record, int Layer, int MapId)[] boxStates = [];

        public static StoredLists Take(SceneModel m)
        {
            var s = new StoredLists
            {
                place = m.isEmptyScene ? null : m.itemArchiveData,
                placeRecords = m.isEmptyScene ? [] : m.itemArchiveData.ToArray(),
                box = m.storageboxData, boxRecords = m.storageboxData.ToArray(),
                elevator = m.elevatorData, elevatorRecords = m.elevatorData.ToArray(),
                estateCar = m.estateCarData, estateCarRecords = m.estateCarData.ToArray(),
                cableCar = m.cableCarData, cableCarRecords = m.cableCarData.ToArray(),
            };
            s.boxStates = new (ItemArchiveData, int, int)[s.boxRecords.Length];
            for (var i = 0; i < s.boxRecords.Length; i++) s.boxStates[i] = (s.boxRecords[i], s.boxRecords[i].layer, s.boxRecords[i].mapId);
            return s;
        }

        public void PutBack(SceneModel m)
        {
            if (place != null) Refill(place, placeRecords);
            Refill(box, boxRecords);
            Refill(elevator, elevatorRecords);
            Refill(estateCar, estateCarRecords);
            Refill(cableCar, cableCarRecords);
            foreach (var (record, layer, mapId) in boxStates)
            {
                record.layer = layer;
                record.mapId = mapId;
            }
        }

        static void Refill(List<ItemArchiveData> list, ItemArchiveData[] records)
        {
            list.Clear();
            list.AddRange(records);
        }
    }
}

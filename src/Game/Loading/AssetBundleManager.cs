using MapleLane.Engine;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.App;

namespace MapleLane.Game.Loading;

/// <summary>
/// Reads the dependency manifest, keeps the common bundles for the run, keeps the registry of shared bundle records,
/// the sprite shaders and the character template, and throttles the release of unused assets.
/// </summary>
public sealed class AssetBundleManager : Singleton<AssetBundleManager>
{
    public const string MANIFEST_BUNDLE = "StreamingAssets";
    public const string MANIFEST_ASSET = "AssetBundleManifest";
    public const string FONT_BUNDLE = "assets/font/myfont";
    public const string FONT_ASSET = "myfont.ttf";
    public const string CHARACTER_MODEL = "charactermodel";
    public const string MODEL_PATH = "prefabs/model/";
    public const string SPRITE_PATH_PART = "assets/sprite/";
    /// <summary>Seconds between two throttled releases of unused assets.</summary>
    public const float UNLOAD_INTERVAL = 5f;

    public Bundle? mainAssetBundle;
    public BundleManifest? manifest;
    /// <summary>Common bundles by relative name, loaded once and kept for the run.</summary>
    public readonly Dictionary<string, Bundle?> commonResources = new(StringComparer.OrdinalIgnoreCase) { [FONT_BUNDLE] = null };
    /// <summary>Shared records by full bundle path (lower case, matched case-insensitively).</summary>
    public readonly Dictionary<string, AssetBundleData> loadedResources = new(StringComparer.OrdinalIgnoreCase);
    public readonly Dictionary<string, Material> shaders = new(StringComparer.Ordinal);
    /// <summary>The character template: an inactive copy of the character model, kept for the run.</summary>
    public SceneNode? characterResource;
    public readonly List<Sprite> topsIcons = new();
    public FontAsset? font;
    /// <summary>Resource loads whose task is running.</summary>
    public int loadingResNum;
    public float lastUnloadTime;
    public int needLoadResNum;

    public AssetBundleManager()
    {
        name = nameof(AssetBundleManager);
        TemplateComponents.Register();
        foreach (var s in new[] { "Sprites/Lit", "Sprites/FillLit", "Sprites/WaterLit", "Sprites/WaterFillLit" })
            shaders[s] = new Material(s);
    }

    /// <summary>The registry key of a bundle: its full path, lower case.</summary>
    public static string FullPath(string relative) => ClientConfig.GetPath(relative.ToLowerInvariant());

    public override void Init() => TaskHost.Start(LoadCommonResources(), nameof(AssetBundleManager));

    IEnumerator<Wait?> LoadCommonResources()
    {
        var open = Bundle.OpenAsync(MANIFEST_BUNDLE);
        yield return Wait.For(open);
        if (open.Bundle != null)
        {
            mainAssetBundle = open.Bundle;
            var load = mainAssetBundle.LoadAssetAsync(MANIFEST_ASSET);
            yield return Wait.For(load);
            manifest = load.Asset as BundleManifest;
            mainAssetBundle.Unload(false);
            mainAssetBundle = null;
            if (manifest == null) EngineContext.Current.Logger.Warning($"bundle {MANIFEST_BUNDLE} has no {MANIFEST_ASSET}; bundles load without their dependencies");
        }
        else
        {
            EngineContext.Current.Logger.Warning($"asset manifest did not open ({open.Error}); bundles load without their dependencies");
            Fire(new BaseEvent(LoadEvent.LOAD_ERROR, open.Error));
        }

        var keys = new List<string>(commonResources.Keys);
        foreach (var key in keys)
        {
            if (!key.StartsWith("assets/font", StringComparison.OrdinalIgnoreCase)) continue;
            var fontOpen = Bundle.OpenAsync(key);
            yield return Wait.For(fontOpen);
            if (fontOpen.Bundle == null)
            {
                Trace.Log("字体资源加载失败");
                EngineContext.Current.Logger.Warning($"font bundle did not open ({fontOpen.Error}); texts use the host's default font");
                continue;
            }
            var load = fontOpen.Bundle.LoadAssetAsync(FONT_ASSET);
            yield return Wait.For(load);
            font = load.Asset as FontAsset;
            if (font != null) EngineContext.Current.Ui.DefaultFont = font;
            commonResources[key] = fontOpen.Bundle;
        }
        Fire(new BaseEvent(LoadEvent.LOAD_COMPLETE));
    }

    /// <summary>
    /// Makes sure the character template exists, then fires "load.load_complete" on the manager (inside the call when it
    /// exists already). When the template cannot be loaded, "load.load_error" comes first, then "load.load_complete".
    /// </summary>
    public void LoadCharacterResources()
    {
        if (characterResource != null)
        {
            Fire(new BaseEvent(LoadEvent.LOAD_COMPLETE));
            return;
        }
        needLoadResNum = 0;
        foreach (var model in new[] { CHARACTER_MODEL })
        {
            var loader = new ResourceLoader(MODEL_PATH + model, model + Bundle.TemplateExtension);
            loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(OnCharacterResLoadComplete));
            loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(OnCharacterResLoadError));
            needLoadResNum++;
            loader.Load();
        }
    }

    public void OnCharacterResLoadComplete(BaseEvent evt)
    {
        needLoadResNum--;
        var loader = (ResourceLoader)evt.sender!;
        if (loader.resourceName.Contains(CHARACTER_MODEL, StringComparison.Ordinal) && loader.resource is SceneNode proto)
        {
            var copy = proto.Instantiate();
            copy.SetActive(false);
            characterResource = copy;
        }
        loader.Destroy();
        if (needLoadResNum <= 0) Fire(new BaseEvent(LoadEvent.LOAD_COMPLETE));
    }

    void OnCharacterResLoadError(BaseEvent evt)
    {
        needLoadResNum--;
        EngineContext.Current.Logger.Error($"the character template {MODEL_PATH}{CHARACTER_MODEL} could not be loaded");
        if (needLoadResNum > 0) return;
        Fire(new BaseEvent(LoadEvent.LOAD_ERROR, CHARACTER_MODEL));
        Fire(new BaseEvent(LoadEvent.LOAD_COMPLETE));
    }

    public Material? GetShader(string shaderName) => shaders.TryGetValue(shaderName, out var m) ? m : null;

    /// <summary>No icons in this edition; callers show none.</summary>
    public Sprite? GetTopsIcon(int id) => null;

    /// <summary>
    /// With <paramref name="isDisposeResources"/> disposes every record; then releases unused assets. The count of
    /// loads in flight is left alone: running loads still lower it themselves.
    /// </summary>
    public void ClearAssets(bool isDisposeResources)
    {
        if (isDisposeResources)
        {
            foreach (var r in loadedResources.Values) r.Dispose();
            loadedResources.Clear();
        }
        Release();
    }

    /// <summary>Releases unused assets, at most once every 5 seconds unless forced.</summary>
    public void UnloadUnusedAssets(bool isForce)
    {
        if (!isForce && Clock.Time - lastUnloadTime <= UNLOAD_INTERVAL) return;
        Release();
    }

    void Release()
    {
        lastUnloadTime = Clock.Time;
        Bundle.ReleaseUnusedAssets(EngineContext.Current);
    }

    // ---- the shared registry ----

    /// <summary>Registers a new record for the bundle and starts its open.</summary>
    internal AssetBundleData OpenRecord(string relative, string key, bool register = true)
    {
        var record = new AssetBundleData(Bundle.OpenAsync(relative.ToLowerInvariant()), 1);
        if (!register) return record;
        loadedResources[key] = record;
        // A load that gets to a bundle still waiting to be opened ahead opens it itself; the hold is taken now.
        if (waitingKeys.Remove(key)) TakeHold(key, record);
        return record;
    }

    /// <summary>Drops a record whose open failed, so a later load opens the file again.</summary>
    internal void ForgetFailed(string key, AssetBundleData record)
    {
        record.quoteNum--;
        if (loadedResources.TryGetValue(key, out var cur) && cur == record) loadedResources.Remove(key);
    }

    // ---- opening ahead ----

    /// <summary>
    /// Bundles opened ahead in one frame at most: every open is decoded on the thread pool, and a place's hundred or so
    /// model bundles started together made one long frame of the work handed back; the rest open in the next frames.
    /// </summary>
    public const int OPEN_AHEAD_PER_FRAME = 24;

    readonly List<(string Key, AssetBundleData Record)> prefetched = new();
    readonly HashSet<string> prefetchedKeys = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>Bundles asked for ahead and not opened yet, in the order asked.</summary>
    readonly Queue<(string Relative, string Key)> waiting = new();
    readonly HashSet<string> waitingKeys = new(StringComparer.OrdinalIgnoreCase);
    long openAheadFrame = -1;
    int openedAheadInFrame;

    /// <summary>
    /// Opens the bundles that a coming chain of loads will ask for, with their dependencies, off the main thread, in
    /// the order given: up to <see cref="OPEN_AHEAD_PER_FRAME"/> a frame (<see cref="OpenAhead"/>), the first now. Each
    /// is registered as a load would register it and held by one count until <see cref="ReleasePrefetched"/>, so the
    /// loads find them open instead of opening them one step after another.
    /// </summary>
    public void Prefetch(IEnumerable<string> relativePaths)
    {
        foreach (var p in relativePaths)
        {
            var path = p.ToLowerInvariant();
            if (path.Length == 0) continue;
            foreach (var dep in manifest?.GetAllDependencies(path) ?? []) Ask(dep.ToLowerInvariant());
            Ask(path);
        }
        OpenAhead();
    }

    void Ask(string relative)
    {
        if (commonResources.ContainsKey(relative)) return;
        var key = FullPath(relative);
        if (!prefetchedKeys.Add(key)) return;
        waiting.Enqueue((relative, key));
        waitingKeys.Add(key);
    }

    /// <summary>Opens the next bundles asked for ahead, within the frame's share (the entry object calls it every frame).</summary>
    public void OpenAhead()
    {
        if (waiting.Count == 0) return;
        var frame = Clock.FrameCount;
        if (frame != openAheadFrame)
        {
            openAheadFrame = frame;
            openedAheadInFrame = 0;
        }
        while (waiting.Count > 0 && openedAheadInFrame < OPEN_AHEAD_PER_FRAME)
        {
            var (relative, key) = waiting.Dequeue();
            if (!waitingKeys.Remove(key)) continue;   // a load opened it meanwhile and took the hold
            if (loadedResources.TryGetValue(key, out var record))
            {
                TakeHold(key, record);
                continue;
            }
            prefetched.Add((key, OpenRecord(relative, key)));
            openedAheadInFrame++;
        }
    }

    void TakeHold(string key, AssetBundleData record)
    {
        record.quoteNum++;
        prefetched.Add((key, record));
    }

    /// <summary>
    /// Gives back the counts held by <see cref="Prefetch"/> and forgets what was still waiting. A bundle whose last count
    /// goes here ends as the latest load that released it decided (kept at zero, or closed), as if that load had been
    /// its last.
    /// </summary>
    public void ReleasePrefetched()
    {
        foreach (var (key, record) in prefetched) Release(key, record, record.lastReleaseKept, byLoad: false);
        prefetched.Clear();
        prefetchedKeys.Clear();
        waiting.Clear();
        waitingKeys.Clear();
    }

    /// <summary>Lowers a record's count; at 0 or below (unless kept) disposes and unregisters it.</summary>
    internal void Release(string key, AssetBundleData record, bool keep) => Release(key, record, keep, byLoad: true);

    void Release(string key, AssetBundleData record, bool keep, bool byLoad)
    {
        if (byLoad) record.lastReleaseKept = keep;
        record.quoteNum--;
        if (record.quoteNum > 0 || keep) return;
        record.Dispose();
        if (loadedResources.TryGetValue(key, out var cur) && cur == record) loadedResources.Remove(key);
    }
}

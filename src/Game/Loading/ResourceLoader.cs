using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.App;

namespace MapleLane.Game.Loading;

/// <summary>
/// A one-shot load of one asset of one bundle together with the bundles it depends on, queued under the entry
/// object's per-frame budget. Reports with "load.load_complete" (resource set) or "load.load_error" on itself;
/// whoever waits binds both.
/// </summary>
public sealed class ResourceLoader : EventObject
{
    const float EDITOR_RELEASE_WAIT = 20f;

    public readonly string path;
    public readonly string resourceName;
    public object? resource;
    public object? parameters;
    public bool dontDestroySprite;

    public ResourceLoader(string? path, string? resourceName, bool dontDestroySprite = false) : base(nameof(ResourceLoader))
    {
        this.path = (path ?? "").ToLowerInvariant();
        this.resourceName = (resourceName ?? "").ToLowerInvariant();
        this.dontDestroySprite = dontDestroySprite;
    }

    /// <summary>Queues the load; without a path it fails at once, with a resource already set it completes at once.</summary>
    public void Load()
    {
        if (path.Length == 0)
        {
            FireSafely(new BaseEvent(LoadEvent.LOAD_ERROR, "no bundle path"));
            return;
        }
        if (resource != null)
        {
            FireSafely(new BaseEvent(LoadEvent.LOAD_COMPLETE));
            return;
        }
        var client = Client.Instance;
        if (client == null)
        {
            EngineContext.Current.Logger.Error($"resource load {path}: no entry object to queue it on");
            FireSafely(new BaseEvent(LoadEvent.LOAD_ERROR, "no entry object"));
            return;
        }
        client.AddResourceLoaderLoader(this);
        // Asked for during a frame (a step of a chain whose input just became ready): it starts in this frame when the
        // budget of loads in flight allows, rather than waiting for the next frame's walk of the queue.
        if (EngineContext.Current.InFrame) client.StartQueuedLoads(AssetBundleManager.Existing?.loadingResNum ?? 0);
    }

    /// <summary>Starts the loading task (its first step runs at once).</summary>
    public void BeginLoad() => TaskHost.Start(LoadTask(), nameof(ResourceLoader));

    IEnumerator<Wait?> LoadTask()
    {
        var manager = AssetBundleManager.Instance;
        manager.loadingResNum++;
        var counted = true;
        try
        {
            var deps = manager.manifest?.GetAllDependencies(path) ?? [];
            var slots = new AssetBundleRequestData?[deps.Length];
            // Every dependency is taken (shared or opened) at once, so their opens run side by side; then each is read in order.
            var records = new AssetBundleData?[deps.Length];
            var depKeys = new string[deps.Length];
            for (var i = 0; i < deps.Length; i++)
            {
                var dep = deps[i].ToLowerInvariant();
                if (manager.commonResources.ContainsKey(dep)) continue;
                var depKey = depKeys[i] = AssetBundleManager.FullPath(dep);
                if (manager.loadedResources.TryGetValue(depKey, out var shared))
                {
                    shared.quoteNum++;
                    records[i] = shared;
                }
                else records[i] = manager.OpenRecord(dep, depKey);
            }
            for (var i = 0; i < deps.Length; i++)
            {
                var record = records[i];
                if (record == null) continue;
                while (!record.IsOpenDone) yield return Wait.Until(() => record.IsOpenDone);
                var depKey = depKeys[i];
                var opened = record.assetBundle ?? record.www?.Bundle;
                if (opened != null)
                {
                    record.assetBundle = opened;
                    slots[i] = new AssetBundleRequestData(record.www, depKey,
                        dontDestroySprite && depKey.Contains(AssetBundleManager.SPRITE_PATH_PART, StringComparison.OrdinalIgnoreCase));
                }
                else
                {
                    Trace.LogWarning("依赖资源加载失败：" + depKey);
                    manager.ForgetFailed(depKey, record);
                }
            }

            var key = AssetBundleManager.FullPath(path);
            AssetBundleData main;
            if (manager.loadedResources.TryGetValue(key, out var existing))
            {
                main = existing;
                main.quoteNum++;
            }
            else main = manager.OpenRecord(path, key);
            while (!main.IsOpenDone) yield return Wait.Until(() => main.IsOpenDone);

            var failed = false;
            var bundle = main.assetBundle ?? main.www?.Bundle;
            if (bundle != null)
            {
                main.assetBundle = bundle;
                // The asset is built here and now: the bundle is open, and waiting a frame for it would only add one.
                main.resource ??= bundle.LoadAsset(resourceName);
                if (main.resource != null)
                {
                    resource = main.resource;
                    FireSafely(new BaseEvent(LoadEvent.LOAD_COMPLETE));
                }
                else
                {
                    Trace.Log("资源加载失败：" + key);
                    EngineContext.Current.Logger.Error($"bundle {path} has no asset {resourceName}");
                    FireSafely(new BaseEvent(LoadEvent.LOAD_ERROR, $"no asset {resourceName}"));
                    failed = true;
                }
                manager.Release(key, main, keep: false);
            }
            else
            {
                Trace.Log("资源加载失败：" + key);
                EngineContext.Current.Logger.Error($"bundle {path} could not be loaded: {main.www?.Error}");
                manager.ForgetFailed(key, main);
                FireSafely(new BaseEvent(LoadEvent.LOAD_ERROR, main.www?.Error));
                failed = true;
            }

            // The load has delivered: it leaves the budget of loads in flight now, so the next queued load can start in
            // this frame; only the release of its dependencies waits (for the end of the frame).
            manager.loadingResNum--;
            counted = false;
            if (EngineContext.Current.InFrame) Client.Instance?.StartQueuedLoads(manager.loadingResNum);
            if (ClientConfig.PLATFORM == PlatformType.Editor)
                yield return Wait.Seconds(EDITOR_RELEASE_WAIT);
            else
                yield return Wait.EndOfFrame;

            foreach (var slot in slots)
            {
                if (slot == null || !manager.loadedResources.TryGetValue(slot.url, out var rec)) continue;
                manager.Release(slot.url, rec, slot.dontDestroy);
            }
            if (failed) Destroy();
        }
        finally
        {
            if (counted) manager.loadingResNum--;
        }
    }

    /// <summary>Fires an event; a handler that throws is logged and does not stop the load's bookkeeping.</summary>
    void FireSafely(BaseEvent evt)
    {
        try { Fire(evt); }
        catch (Exception e)
        {
            EngineContext.Current.Logger.Error($"{evt.eventName} handler of the load of {path} failed: {e}");
        }
    }

    public override void Destroy()
    {
        base.Destroy();
        resource = null;
    }
}

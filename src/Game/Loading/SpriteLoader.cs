/*
 * Loads all sprites of one bundle through the record registry of AssetBundleManager, so loaders of
 * the same registered bundle share one open and one sprite array. The caller binds both load
 * events before Load, because an empty path reports its error inside that call. The task then
 * finds or opens a record, waits for its open, reads the sprites and fires the result. A count
 * taken on a registered record is given back by the task or by Destroy, depending on isUnloadAB
 * and the platform.
 */
using MapleLane.Engine;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.App;

namespace MapleLane.Game.Loading;

/// <summary>Loads every sprite of one bundle at once; reports with "load.load_complete" or "load.load_error" on itself.</summary>
public sealed class SpriteLoader : EventObject
{
    const float POLL_SECONDS = 0.05f;

    public readonly string path;
    public string resourceName;
    public Sprite[]? resource;
    public Bundle? assetBundle;
    public object? parameters;
    public bool isUnloadAB;
    public bool isCommonRes;

    public SpriteLoader(string? path, string? resourceName = null, bool isUnloadAB = false, bool isCommonRes = false) : base(nameof(SpriteLoader))
    {
        this.path = path ?? "";
        this.resourceName = resourceName ?? "";
        this.isUnloadAB = isUnloadAB;
        this.isCommonRes = isCommonRes;
    }

    /// <summary>Starts the load at once (not queued, not counted among the loads in flight).</summary>
    public void Load()
    {
        if (path.Length == 0)
        {
            FireSafely(new BaseEvent(LoadEvent.LOAD_ERROR, "no bundle path"));
            return;
        }
        TaskHost.Start(LoadTask(), nameof(SpriteLoader));
    }

    IEnumerator<Wait?> LoadTask()
    {
        var manager = AssetBundleManager.Instance;
        var key = AssetBundleManager.FullPath(path);
        AssetBundleData record;
        var registered = !isCommonRes;
        // A common bundle's record is taken out of the registry, or opened without entering it, so
        // later lookups by key do not find it.
        if (isCommonRes)
        {
            if (manager.loadedResources.Remove(key, out var taken)) record = taken;
            else record = manager.OpenRecord(path, key, register: false);
            while (!record.IsOpenDone) yield return null;
        }
        else if (manager.loadedResources.TryGetValue(key, out var shared))
        {
            record = shared;
            record.quoteNum++;
            while (!record.IsOpenDone) yield return Wait.Seconds(POLL_SECONDS);
        }
        else
        {
            // OpenRecord starts the count at 1, so this branch adds none; if the bundle was
            // waiting to be opened ahead, the hold makes it 2.
            record = manager.OpenRecord(path, key);
            yield return Wait.For(record.www!);
        }

        var bundle = record.assetBundle ?? record.www?.Bundle;
        if (bundle == null)
        {
            Trace.Log("Sprite资源加载失败：" + key);
            EngineContext.Current.Logger.Error($"sprite bundle {path} could not be loaded: {record.www?.Error}");
            // Unregistering comes before the event, so a handler that retries at once opens the
            // file again.
            if (registered) manager.ForgetFailed(key, record);
            FireSafely(new BaseEvent(LoadEvent.LOAD_ERROR, record.www?.Error));
            yield break;
        }
        record.assetBundle = bundle;
        record.sprites ??= bundle.LoadAllSprites();
        // Must precede the release below: at count 0 Dispose clears record.sprites, while this
        // reference keeps the array.
        resource = record.sprites;
        // A non-null assetBundle tells Destroy that the bundle was kept; with isUnloadAB the task
        // leaves it null, so Destroy does not lower the count a second time.
        if (!isUnloadAB) assetBundle = bundle;
        else if (ClientConfig.PLATFORM != PlatformType.Editor)
        {
            if (registered) manager.Release(key, record, keep: false);
            else record.Dispose();
        }
        FireSafely(new BaseEvent(LoadEvent.LOAD_COMPLETE));
    }

    /// <summary>The first sprite of that exact name; null when there is none.</summary>
    public Sprite? GetSprite(string spriteName)
    {
        if (resource == null) return null;
        foreach (var s in resource)
            if (s.Name == spriteName) return s;
        return null;
    }

    public override void Destroy() => Destroy(false);

    public void Destroy(bool isDestroyAssetBundle)
    {
        base.Destroy();
        if ((isDestroyAssetBundle || isUnloadAB) && assetBundle != null && ClientConfig.PLATFORM != PlatformType.Editor)
        {
            var manager = AssetBundleManager.Instance;
            var key = AssetBundleManager.FullPath(path);
            if (manager.loadedResources.TryGetValue(key, out var record)) manager.Release(key, record, keep: false);
        }
        // Clearing this makes a repeated Destroy skip the release.
        assetBundle = null;
        resource = null;
    }

    void FireSafely(BaseEvent evt)
    {
        try { Fire(evt); }
        catch (Exception e)
        {
            EngineContext.Current.Logger.Error($"{evt.eventName} handler of the sprite load of {path} failed: {e}");
        }
    }
}

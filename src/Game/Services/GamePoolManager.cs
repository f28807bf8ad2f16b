using MapleLane.Engine;
using MapleLane.Engine.Pooling;
using MapleLane.Game.App;

namespace MapleLane.Game.Services;

/// <summary>
/// The game's object pool: effect templates (and other frequent short-lived objects) registered by their bundle path
/// when a place loads, instances spawned and handed back at once or after a time, all dropped when the place goes.
/// </summary>
public sealed class GamePoolManager : Singleton<GamePoolManager>
{
    /// <summary>Seconds an idle instance above the cull threshold waits before it is destroyed.</summary>
    public const float CULL_DELAY = 10f;

    /// <summary>The pool's root object "PoolManager", under the user-interface canvas.</summary>
    public readonly SceneNode poolManager;
    public readonly SpawnPool spawnPool;

    public GamePoolManager()
    {
        poolManager = new SceneNode("PoolManager");
        var canvas = UIManager.Instance.canvas;
        if (canvas is { IsAlive: true }) poolManager.SetParent(canvas, keepWorld: false);
        else Trace.LogWarning("PoolManager: there is no canvas, the pool stays at the scene root");
        spawnPool = poolManager.Add<SpawnPool>();
        spawnPool.PoolName = "Prefabs";
    }

    /// <summary>Registers a template under its path; a template (or path) that already has a pool is left as it is.</summary>
    public void InitPrefabPool(string path, SceneNode? prefab, int preloadAmount, int limitAmount, int cullAbove, int cullMaxPerPass)
    {
        if (prefab == null || string.IsNullOrEmpty(path)) return;
        if (spawnPool.IsPrefabRegistered(prefab) || spawnPool.GetPrefabPool(path) != null) return;
        spawnPool.CreatePrefabPool(new PrefabPool(path, prefab)
        {
            PreloadAmount = preloadAmount,
            LimitAmount = limitAmount,
            LimitInstances = true,
            LimitFifo = true,
            CullDespawned = true,
            CullAbove = cullAbove,
            CullDelay = CULL_DELAY,
            CullMaxPerPass = cullMaxPerPass,
        });
    }

    /// <summary>A live instance of the template registered under exactly this path; null when there is none.</summary>
    public SceneNode? Spawn(string path) => path == null ? null : spawnPool.Spawn(path);

    /// <summary>Hands a live instance of this pool back at once, under <see cref="poolManager"/>; anything else is ignored.</summary>
    public void Despawn(SceneNode? obj)
    {
        if (obj != null && spawnPool.IsSpawned(obj)) spawnPool.Despawn(obj);
    }

    /// <summary>Hands a live instance back after <paramref name="time"/> seconds, unless it was handed back and spawned again meanwhile.</summary>
    public void Despawn(SceneNode? obj, float time)
    {
        if (obj != null) spawnPool.Despawn(obj, time);
    }

    /// <summary>Hands back at once every live instance that still exists.</summary>
    public void DespawnAllToPool() => spawnPool.DespawnAll();

    /// <summary>Hands everything back, then drops every template's pool and its pending returns.</summary>
    public void ClearPerfabPool()
    {
        DespawnAllToPool();
        spawnPool.Clear();
    }
}

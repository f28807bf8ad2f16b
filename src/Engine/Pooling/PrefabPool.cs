namespace MapleLane.Engine.Pooling;

/// <summary>
/// One template's instances in a <see cref="SpawnPool"/> and its settings. Set the settings before the pool is added
/// to a spawn pool; the lists are the pool's own.
/// </summary>
public sealed class PrefabPool
{
    internal readonly List<PooledInstance> spawned = new();
    internal readonly List<PooledInstance> despawned = new();
    /// <summary>Game time of the next culling pass; NaN when none is due.</summary>
    internal float cullDue = float.NaN;

    public PrefabPool(string name, SceneNode prefab)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(prefab);
        Name = name;
        Prefab = prefab;
    }

    /// <summary>The key <see cref="SpawnPool.Spawn"/> takes.</summary>
    public string Name { get; }
    /// <summary>The template instances are copied from.</summary>
    public SceneNode Prefab { get; }

    /// <summary>Instances made when the pool is added.</summary>
    public int PreloadAmount { get; set; }
    /// <summary>When on, at most <see cref="LimitAmount"/> instances exist at once.</summary>
    public bool LimitInstances { get; set; }
    public int LimitAmount { get; set; } = 100;
    /// <summary>At the limit, the oldest live instance is taken back and handed out again (otherwise the spawn fails).</summary>
    public bool LimitFifo { get; set; }
    /// <summary>When on, idle instances above <see cref="CullAbove"/> are destroyed, <see cref="CullMaxPerPass"/> at a time.</summary>
    public bool CullDespawned { get; set; }
    public int CullAbove { get; set; } = 50;
    /// <summary>Seconds from the return that takes the idle count above the threshold to the first pass, and between passes.</summary>
    public float CullDelay { get; set; } = 60f;
    public int CullMaxPerPass { get; set; } = 5;

    public int SpawnedCount => spawned.Count;
    public int DespawnedCount => despawned.Count;
    public int TotalCount => spawned.Count + despawned.Count;
}

/// <summary>What the spawn pool knows of one instance. <see cref="Generation"/> counts its spawns, so a timed return can tell its own spawn from a later one.</summary>
internal sealed class PooledInstance(SceneNode node, PrefabPool pool)
{
    public readonly SceneNode Node = node;
    public readonly PrefabPool Pool = pool;
    public int Generation;
    public bool Live;
}

namespace MapleLane.Engine.Pooling;

/// <summary>
/// Keeps instances of templates for reuse: <see cref="Spawn"/> activates an idle instance (or makes one) and
/// <see cref="Despawn(SceneNode)"/> deactivates it and parks it under this component's node. Per template a
/// <see cref="PrefabPool"/> sets preloading, the instance limit with oldest-first reuse, and the culling of idle
/// instances. Timed returns and culling run each frame on this behaviour, in game time.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    readonly record struct PendingReturn(PooledInstance Instance, int Generation, float Due);

    readonly List<PrefabPool> pools = new();
    readonly Dictionary<string, PrefabPool> byName = new(StringComparer.Ordinal);
    readonly Dictionary<SceneNode, PooledInstance> instances = new();
    readonly List<SceneNode> spawned = new();
    readonly List<PendingReturn> pending = new();
    readonly List<SceneNode> scratch = new();

    public string PoolName { get; set; } = "Pool";

    public IReadOnlyList<PrefabPool> PrefabPools => pools;

    /// <summary>The live instances of every template, oldest spawn first. May hold a node destroyed elsewhere this frame.</summary>
    public IReadOnlyList<SceneNode> Spawned => spawned;

    /// <summary>Returns waiting for their time (stale ones included until they come due).</summary>
    public int PendingReturnCount => pending.Count;

    float Now => Node.Context.Clock.Time;

    public PrefabPool? GetPrefabPool(string name) => byName.GetValueOrDefault(name);

    public bool IsPrefabRegistered(SceneNode prefab)
    {
        foreach (var p in pools)
            if (p.Prefab == prefab) return true;
        return false;
    }

    /// <summary>Adds a template's pool and makes its preloaded instances. False (nothing added) when the name or the template already has one.</summary>
    public bool CreatePrefabPool(PrefabPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (byName.ContainsKey(pool.Name) || IsPrefabRegistered(pool.Prefab) || pools.Contains(pool)) return false;
        pools.Add(pool);
        byName[pool.Name] = pool;
        var preload = pool.LimitInstances ? Math.Min(pool.PreloadAmount, pool.LimitAmount) : pool.PreloadAmount;
        for (var i = 0; i < preload; i++)
        {
            var made = Make(pool);
            if (made == null) break;
            made.Node.SetActive(false);
            pool.despawned.Add(made);
        }
        return true;
    }

    /// <summary>An active instance of the template registered under <paramref name="name"/>; null when there is no such pool or it is at its limit without reuse.</summary>
    public SceneNode? Spawn(string name)
    {
        if (!byName.TryGetValue(name, out var pool)) return null;
        Prune(pool);
        PooledInstance? inst = null;
        if (pool.despawned.Count > 0)
        {
            inst = pool.despawned[^1];
            pool.despawned.RemoveAt(pool.despawned.Count - 1);
        }
        else if (!pool.LimitInstances || pool.TotalCount < pool.LimitAmount)
        {
            inst = Make(pool);
        }
        else if (pool.LimitFifo && pool.spawned.Count > 0)
        {
            inst = pool.spawned[0];
            TakeBack(inst);
        }
        if (inst == null) return null;

        var node = inst.Node;
        var template = pool.Prefab;
        if (node.Parent != Node) node.SetParent(Node, keepWorld: false);
        node.LocalPosition = template.LocalPosition;
        node.LocalEuler = template.LocalEuler;
        node.LocalScale = template.LocalScale;
        inst.Generation++;
        inst.Live = true;
        pool.spawned.Add(inst);
        spawned.Add(node);
        node.SetActive(true);
        return node;
    }

    public bool IsSpawned(SceneNode? node) => node != null && instances.TryGetValue(node, out var inst) && inst.Live && node.IsAlive;

    /// <summary>Hands a live instance back now: deactivated and parked under this node. False for anything this pool has not spawned.</summary>
    public bool Despawn(SceneNode? node)
    {
        if (node == null || !instances.TryGetValue(node, out var inst) || !inst.Live) return false;
        if (!node.IsAlive)
        {
            Forget(inst);
            return false;
        }
        Return(inst);
        return true;
    }

    /// <summary>
    /// Hands a live instance back after <paramref name="seconds"/> of game time. The return belongs to this spawn
    /// only: if the instance is handed back and spawned again meanwhile, it does nothing.
    /// </summary>
    public bool Despawn(SceneNode? node, float seconds)
    {
        if (node == null || !instances.TryGetValue(node, out var inst) || !inst.Live || !node.IsAlive) return false;
        var delay = float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds);
        pending.Add(new PendingReturn(inst, inst.Generation, Now + delay));
        return true;
    }

    /// <summary>Hands back every live instance now.</summary>
    public void DespawnAll()
    {
        scratch.Clear();
        scratch.AddRange(spawned);
        foreach (var node in scratch)
            Despawn(node);
        scratch.Clear();
    }

    /// <summary>Destroys every instance, drops every template's pool and cancels the pending returns.</summary>
    public void Clear()
    {
        pending.Clear();
        foreach (var node in instances.Keys)
            World.Destroy(node);
        instances.Clear();
        spawned.Clear();
        foreach (var p in pools)
        {
            p.spawned.Clear();
            p.despawned.Clear();
            p.cullDue = float.NaN;
        }
        pools.Clear();
        byName.Clear();
    }

    protected override void OnFrame() => Step();

    protected override void OnDestroyed() => Clear();

    /// <summary>Runs the returns that came due and the culling passes; the behaviour calls it each frame.</summary>
    public void Step()
    {
        var now = Now;
        if (pending.Count > 0)
        {
            var keep = 0;
            for (var i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.Due > now)
                {
                    pending[keep++] = p;
                    continue;
                }
                if (p.Instance.Live && p.Instance.Generation == p.Generation)
                    Despawn(p.Instance.Node);
            }
            pending.RemoveRange(keep, pending.Count - keep);
        }

        for (var i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            if (float.IsNaN(pool.cullDue) || now < pool.cullDue) continue;
            Cull(pool, now);
        }
    }

    void Cull(PrefabPool pool, float now)
    {
        Prune(pool);
        var removed = 0;
        // Oldest returns sit at the front.
        while (pool.despawned.Count > pool.CullAbove && removed < Math.Max(1, pool.CullMaxPerPass))
        {
            var inst = pool.despawned[0];
            pool.despawned.RemoveAt(0);
            instances.Remove(inst.Node);
            World.Destroy(inst.Node);
            removed++;
        }
        pool.cullDue = pool.CullDespawned && pool.despawned.Count > pool.CullAbove ? now + pool.CullDelay : float.NaN;
    }

    void Return(PooledInstance inst)
    {
        var pool = inst.Pool;
        TakeBack(inst);
        if (inst.Node.Parent != Node) inst.Node.SetParent(Node, keepWorld: false);
        pool.despawned.Add(inst);
        if (pool.CullDespawned && pool.despawned.Count > pool.CullAbove && float.IsNaN(pool.cullDue))
            pool.cullDue = Now + pool.CullDelay;
    }

    /// <summary>Ends an instance's live spell without parking it (it is handed out again at once, or parked by the caller).</summary>
    void TakeBack(PooledInstance inst)
    {
        inst.Live = false;
        inst.Pool.spawned.Remove(inst);
        spawned.Remove(inst.Node);
        inst.Node.SetActive(false);
    }

    PooledInstance? Make(PrefabPool pool)
    {
        if (pool.Prefab.IsDestroyed) return null;
        var node = pool.Prefab.Instantiate(Node);
        var inst = new PooledInstance(node, pool);
        instances[node] = inst;
        return inst;
    }

    /// <summary>Forgets instances of this pool that were destroyed from outside (with an object they were attached to).</summary>
    void Prune(PrefabPool pool)
    {
        for (var i = pool.spawned.Count - 1; i >= 0; i--)
            if (!pool.spawned[i].Node.IsAlive) Forget(pool.spawned[i]);
        for (var i = pool.despawned.Count - 1; i >= 0; i--)
            if (!pool.despawned[i].Node.IsAlive) Forget(pool.despawned[i]);
    }

    void Forget(PooledInstance inst)
    {
        inst.Live = false;
        inst.Pool.spawned.Remove(inst);
        inst.Pool.despawned.Remove(inst);
        spawned.Remove(inst.Node);
        instances.Remove(inst.Node);
    }
}

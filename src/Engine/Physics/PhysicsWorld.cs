namespace MapleLane.Engine.Physics;

/// <summary>
/// The colliders of one engine context, their broad phase, the queries and the trigger contacts. Every query first
/// brings the world boxes up to date with the nodes' transforms, so it sees positions set earlier in the same frame.
/// Result lists returned without a caller's list are reused: they are valid until the next query.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    const float MaxQueryLength = 100000f;

    readonly EngineContext context;
    readonly List<BoxCollider> colliders = new();
    readonly BroadPhaseGrid grid = new();
    readonly List<BoxCollider> candidates = new();
    /// <summary>Colliders whose world box may have changed since the last sync (their node moved, or their shape changed).</summary>
    readonly List<BoxCollider> touched = new();
    /// <summary>Colliders the next trigger pass examines: moved, newly registered, or changed in state.</summary>
    readonly List<BoxCollider> forPass = new();
    readonly List<SortEntry> scratch = new();
    readonly List<Hit> pointHits = new();
    readonly List<Hit> rayHits = new();
    readonly List<Hit> overlapHits = new();
    readonly List<Hit> castHits = new();
    readonly uint[] layerContacts = new uint[32];
    readonly TriggerContacts triggers;
    int queryMark;

    internal PhysicsWorld(EngineContext context)
    {
        this.context = context;
        Array.Fill(layerContacts, uint.MaxValue);
        triggers = new TriggerContacts(this, context);
    }

    public int ColliderCount => colliders.Count;

    /// <summary>Trigger contacts open after the last pass.</summary>
    public int ContactCount => triggers.Count;

    internal IReadOnlyList<BoxCollider> Colliders => colliders;

    /// <summary>Whether colliders on these two layers report trigger contacts (all pairs do unless turned off).</summary>
    public void SetLayerContacts(int layerA, int layerB, bool report)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0..31");
        if (report)
        {
            layerContacts[layerA] |= 1u << layerB;
            layerContacts[layerB] |= 1u << layerA;
        }
        else
        {
            layerContacts[layerA] &= ~(1u << layerB);
            layerContacts[layerB] &= ~(1u << layerA);
        }
    }

    public bool LayersReport(int layerA, int layerB) => (layerContacts[layerA] & (1u << layerB)) != 0;

    // ---- registry ----

    internal void Register(BoxCollider c)
    {
        if (c.Slot >= 0) return;
        c.Slot = colliders.Count;
        c.RegisteredFrame = context.Clock.FrameCount;
        c.ShapeDirty = true;
        colliders.Add(c);
        c.Node.ColliderCount++;
        Touch(c);
        MarkForPass(c);
    }

    /// <summary>The collider's box may have changed: the next sync recomputes it.</summary>
    internal void Touch(BoxCollider c)
    {
        if (c.InTouched) return;
        c.InTouched = true;
        touched.Add(c);
    }

    /// <summary>The next trigger pass looks at this collider again.</summary>
    internal void MarkForPass(BoxCollider c)
    {
        if (c.InPassList) return;
        c.InPassList = true;
        forPass.Add(c);
    }

    /// <summary>A node with colliders moved (its world transform is out of date).</summary>
    internal void Moved(SceneNode node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is BoxCollider { Slot: >= 0 } c) Touch(c);
    }

    /// <summary>A node with colliders changed its activity, layer or fate: the next pass judges them again.</summary>
    internal void StateChanged(SceneNode node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is BoxCollider { Slot: >= 0 } c) MarkForPass(c);
    }

    /// <summary>The colliders the trigger pass is to examine; it clears the list and hands back those to see again.</summary>
    internal List<BoxCollider> ForPass => forPass;

    internal void Unregister(BoxCollider c)
    {
        var slot = c.Slot;
        if (slot < 0) return;
        var last = colliders.Count - 1;
        if (slot != last)
        {
            colliders[slot] = colliders[last];
            colliders[slot].Slot = slot;
        }
        colliders.RemoveAt(last);
        c.Slot = -1;
        c.Node.ColliderCount--;
        grid.Remove(c);
        triggers.Left(c);
    }

    /// <summary>Brings the world boxes and grid cells of the colliders that may have moved up to date with the nodes.</summary>
    internal void Sync()
    {
        for (var i = 0; i < touched.Count; i++)
        {
            var c = touched[i];
            c.InTouched = false;
            if (c.Slot < 0) continue;
            c.Update();
            if (c.MovedSincePass) MarkForPass(c);
            if (c.GridStale || !c.InGrid)
            {
                grid.Move(c);
                c.GridStale = false;
            }
        }
        touched.Clear();
    }

    /// <summary>Fills <see cref="candidates"/> with the colliders whose cells meet the rectangle.</summary>
    internal List<BoxCollider> Gather(RectF r)
    {
        candidates.Clear();
        if (++queryMark == int.MaxValue)
        {
            queryMark = 1;
            foreach (var c in colliders) c.QueryMark = 0;
        }
        if (!grid.Query(r, queryMark, candidates, Math.Max(64, colliders.Count)))
        {
            candidates.Clear();
            candidates.AddRange(colliders);
        }
        return candidates;
    }

    /// <summary>A node being destroyed (itself or an ancestor) takes no part any more.</summary>
    internal static bool Dying(SceneNode node)
    {
        for (var p = node; p != null; p = p.Parent)
            if (p.IsDestroyPending) return true;
        return false;
    }

    static bool Usable(BoxCollider c, int mask)
    {
        if (!c.Enabled) return false;
        var n = c.Node;
        return n.ActiveInHierarchy && ((mask >> n.Layer) & 1) != 0 && !c.Dying;
    }

    // ---- queries ----

    public IReadOnlyList<Hit> PointAll(Vec2 point, int mask)
    {
        PointAll(point, mask, pointHits);
        return pointHits;
    }

    /// <summary>Every collider containing the point, front-most (smallest world z) first; fills and returns the count of <paramref name="results"/>.</summary>
    public int PointAll(Vec2 point, int mask, List<Hit> results)
    {
        Sync();
        scratch.Clear();
        foreach (var c in Gather(new RectF(point.X, point.Y, 0, 0)))
            if (Usable(c, mask) && c.WorldBox.Contains(point))
                scratch.Add(new SortEntry(new Hit(c, point, 0), c.WorldZ, c.Id));
        return SortInto(results);
    }

    public IReadOnlyList<Hit> RaycastAll(Vec2 origin, Vec2 direction, float length, int mask)
    {
        RaycastAll(origin, direction, length, mask, rayHits);
        return rayHits;
    }

    /// <summary>
    /// Every collider along the ray, nearest first (ties front-most first); one containing the origin is met at distance 0.
    /// A zero direction or a length of 0 probes the origin only, like <see cref="PointAll(Vec2, int)"/>.
    /// </summary>
    public int RaycastAll(Vec2 origin, Vec2 direction, float length, int mask, List<Hit> results)
    {
        var lenSq = direction.LengthSquared();
        if (lenSq < 1e-12f || !(length > 0)) return PointAll(origin, mask, results);
        if (length > MaxQueryLength) length = MaxQueryLength;
        var dir = direction / MathF.Sqrt(lenSq);
        var end = origin + dir * length;
        Sync();
        scratch.Clear();
        var area = new RectF(MathF.Min(origin.X, end.X), MathF.Min(origin.Y, end.Y), MathF.Abs(end.X - origin.X), MathF.Abs(end.Y - origin.Y));
        foreach (var c in Gather(area))
            if (Usable(c, mask) && c.WorldBox.Raycast(origin, dir, length, out var d))
                scratch.Add(new SortEntry(new Hit(c, origin + dir * d, d), c.WorldZ, c.Id));
        return SortInto(results);
    }

    public IReadOnlyList<Hit> OverlapBoxAll(Vec2 center, Vec2 size, float angle, int mask)
    {
        OverlapBoxAll(center, size, angle, mask, overlapHits);
        return overlapHits;
    }

    /// <summary>Every collider sharing area with the box (angle in degrees), front-most first; the point is the collider's point nearest the centre.</summary>
    public int OverlapBoxAll(Vec2 center, Vec2 size, float angle, int mask, List<Hit> results)
    {
        var box = OrientedBox.FromAngle(center, size, angle);
        Sync();
        scratch.Clear();
        foreach (var c in Gather(box.Bounds))
            if (Usable(c, mask) && box.Overlaps(c.WorldBox))
                scratch.Add(new SortEntry(new Hit(c, c.WorldBox.ClosestPoint(center), 0), c.WorldZ, c.Id));
        return SortInto(results);
    }

    public IReadOnlyList<Hit> BoxCastAll(Vec2 center, Vec2 size, float angle, Vec2 direction, float distance, int mask)
    {
        BoxCastAll(center, size, angle, direction, distance, mask, castHits);
        return castHits;
    }

    /// <summary>
    /// Every collider the box meets when moved along the direction up to <paramref name="distance"/>, nearest first;
    /// colliders it already overlaps are met at 0. The point is the collider's point nearest the box's centre at contact.
    /// </summary>
    public int BoxCastAll(Vec2 center, Vec2 size, float angle, Vec2 direction, float distance, int mask, List<Hit> results)
    {
        var lenSq = direction.LengthSquared();
        if (lenSq < 1e-12f || !(distance > 0)) return OverlapBoxAll(center, size, angle, mask, results);
        if (distance > MaxQueryLength) distance = MaxQueryLength;
        var dir = direction / MathF.Sqrt(lenSq);
        var box = OrientedBox.FromAngle(center, size, angle);
        var b = box.Bounds;
        var shift = dir * distance;
        var area = new RectF(b.X + MathF.Min(0, shift.X), b.Y + MathF.Min(0, shift.Y), b.Width + MathF.Abs(shift.X), b.Height + MathF.Abs(shift.Y));
        Sync();
        scratch.Clear();
        foreach (var c in Gather(area))
            if (Usable(c, mask) && box.Cast(dir, distance, c.WorldBox, out var d))
                scratch.Add(new SortEntry(new Hit(c, c.WorldBox.ClosestPoint(center + dir * d), d), c.WorldZ, c.Id));
        return SortInto(results);
    }

    int SortInto(List<Hit> results)
    {
        results.Clear();
        if (scratch.Count > 1) scratch.Sort(SortEntry.Order);
        foreach (var e in scratch) results.Add(e.Hit);
        return results.Count;
    }

    /// <summary>
    /// At the end of a frame: the queries' scratch lists and their shared result lists (valid until the next query, and
    /// read at once by every caller) are emptied, so that a destroyed place's colliders, and everything they hang on, can go.
    /// </summary>
    internal void ReleaseFrameScratch()
    {
        candidates.Clear();
        scratch.Clear();
        pointHits.Clear();
        rayHits.Clear();
        overlapHits.Clear();
        castHits.Clear();
    }

    /// <summary>Runs the trigger pass: ends and begins contacts and reports them (once per frame, after the late phase).</summary>
    internal void RunTriggerPass() => triggers.Run(context.Clock.FrameCount);

    readonly record struct SortEntry(Hit Hit, float Z, int Id)
    {
        public static readonly IComparer<SortEntry> Order = new Comparer();

        sealed class Comparer : IComparer<SortEntry>
        {
            public int Compare(SortEntry a, SortEntry b)
            {
                var c = a.Hit.Distance.CompareTo(b.Hit.Distance);
                if (c != 0) return c;
                c = a.Z.CompareTo(b.Z);
                return c != 0 ? c : a.Id.CompareTo(b.Id);
            }
        }
    }
}

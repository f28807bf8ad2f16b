namespace MapleLane.Engine.Physics;

/// <summary>
/// The trigger bookkeeping. A contact begins when two enabled colliders on active nodes share area, at least one is a
/// trigger and they belong to different bodies (or to none); it ends when they no longer overlap, when either is
/// disabled, deactivated or destroyed, or when either changes its trigger flag (a pair that still qualifies then begins
/// anew). Exits are reported before enters. A side receives an exit only after it received the enter, and nothing is
/// reported to a destroyed collider (or one whose node is being destroyed); its partner still hears the exit.
/// A collider added during a frame takes part from the next frame on, after its behaviours had their first frame.
/// </summary>
internal sealed class TriggerContacts(PhysicsWorld world, EngineContext context)
{
    sealed class Contact
    {
        public BoxCollider A = null!;
        public BoxCollider B = null!;
        public long Key;
        public int VersionA, VersionB;
        public int Stamp;
        public bool EnteredA, EnteredB, Ended;
    }

    readonly record struct Report(Contact Contact, bool SideA, bool Enter);

    readonly List<Contact> contacts = new();
    readonly Dictionary<long, Contact> byPair = new();
    readonly List<Contact> begun = new();
    readonly List<Contact> ended = new();
    readonly List<Report> reports = new();
    readonly Stack<Contact> pool = new();
    int stamp;
    bool running;

    public int Count => contacts.Count;

    static bool Takes(BoxCollider c, long frame) =>
        c.Enabled && c.RegisteredFrame < frame && c.Node.ActiveInHierarchy && !PhysicsWorld.Dying(c.Node);

    static bool Gone(BoxCollider c) => c.IsDestroyed || PhysicsWorld.Dying(c.Node);

    public void Run(long frame)
    {
        if (running) return;
        running = true;
        try
        {
            world.Sync();
            stamp++;
            Collect(frame);
            EndUnseen();
            foreach (var c in ended)
            {
                reports.Add(new Report(c, true, false));
                reports.Add(new Report(c, false, false));
            }
            foreach (var c in begun)
            {
                reports.Add(new Report(c, true, true));
                reports.Add(new Report(c, false, true));
            }
            foreach (var r in reports) Deliver(r);
        }
        finally
        {
            foreach (var c in ended)
            {
                c.A = null!;
                c.B = null!;
                pool.Push(c);
            }
            ended.Clear();
            begun.Clear();
            reports.Clear();
            running = false;
        }
    }

    void Collect(long frame)
    {
        var all = world.Colliders;
        for (var i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t.IsTrigger || !Takes(t, frame)) continue;
            var tBox = t.WorldBox;
            foreach (var o in world.Gather(tBox.Bounds))
            {
                if (o == t || (o.IsTrigger && o.Id < t.Id)) continue;   // a pair of triggers is met from the lower id
                if (!Takes(o, frame) || !world.LayersReport(t.Node.Layer, o.Node.Layer)) continue;
                if (!tBox.Overlaps(o.WorldBox)) continue;
                var body = t.Body;
                if (body != null && body == o.Body) continue;
                var (lo, hi) = t.Id < o.Id ? (t, o) : (o, t);
                var key = ((long)lo.Id << 32) | (uint)hi.Id;
                if (byPair.TryGetValue(key, out var known))
                {
                    if (known.VersionA == lo.TriggerVersion && known.VersionB == hi.TriggerVersion)
                    {
                        known.Stamp = stamp;
                        continue;
                    }
                    known.Ended = true;
                }
                var c = pool.Count > 0 ? pool.Pop() : new Contact();
                c.A = lo;
                c.B = hi;
                c.Key = key;
                c.VersionA = lo.TriggerVersion;
                c.VersionB = hi.TriggerVersion;
                c.Stamp = stamp;
                c.EnteredA = c.EnteredB = c.Ended = false;
                byPair[key] = c;
                contacts.Add(c);
                begun.Add(c);
            }
        }
    }

    void EndUnseen()
    {
        for (var i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            if (c.Stamp == stamp && !c.Ended) continue;
            ended.Add(c);
            if (byPair.TryGetValue(c.Key, out var mapped) && mapped == c) byPair.Remove(c.Key);
            contacts[i] = contacts[^1];
            contacts.RemoveAt(contacts.Count - 1);
            i--;
        }
    }

    void Deliver(Report r)
    {
        var c = r.Contact;
        var self = r.SideA ? c.A : c.B;
        var other = r.SideA ? c.B : c.A;
        if (Gone(self)) return;
        if (r.Enter)
        {
            if (Gone(other)) return;
            if (r.SideA) c.EnteredA = true; else c.EnteredB = true;
        }
        else if (!(r.SideA ? c.EnteredA : c.EnteredB)) return;

        var node = self.Node;
        Tell(node, other, r.Enter);
        if (Gone(self)) return;
        var body = self.Body;
        if (body != null && body.Node != node) Tell(body.Node, other, r.Enter);
    }

    void Tell(SceneNode node, BoxCollider other, bool enter)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.Removed) continue;
            try
            {
                if (enter) b.CallAreaEnter(other); else b.CallAreaExit(other);
            }
            catch (Exception e)
            {
                context.Logger.Error($"{b.GetType().Name}.{(enter ? "OnAreaEnter" : "OnAreaExit")} on {node.Path} failed: {e}");
            }
        }
    }
}

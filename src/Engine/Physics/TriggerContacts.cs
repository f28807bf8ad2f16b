namespace MapleLane.Engine.Physics;

/// <summary>
/// The trigger bookkeeping. A contact begins when two enabled colliders on active nodes share area, at least one is a
/// trigger and they belong to different bodies (or to none); it ends when they no longer overlap, when either is
/// disabled, deactivated or destroyed, or when either changes its trigger flag (a pair that still qualifies then begins
/// anew). Exits are reported before enters. A side receives an exit only after it received the enter, also when its node
/// was just deactivated, so that its behaviours' contact lists stay balanced; nothing is reported to a destroyed
/// collider (or one whose node is being destroyed), but its partner still hears the exit.
/// A collider added during a frame takes part from the next frame on, after its behaviours had their first frame.
/// Each pass re-examines only colliders that moved, resized or changed state since the last one, so a still scene
/// costs a scan; a body gained or lost by re-parenting without any movement is noticed when either side next moves.
/// Only the contacts of such colliders, and of colliders that left the world, are judged again: every collider keeps
/// its open contacts, so a pass costs what changed, not the number of contacts open.
/// </summary>
internal sealed class TriggerContacts(PhysicsWorld world, EngineContext context)
{
    internal sealed class Contact
    {
        public BoxCollider A = null!;
        public BoxCollider B = null!;
        public long Key;
        public int VersionA, VersionB;
        public bool EnteredA, EnteredB;
        /// <summary>The pass that last judged it, and whether that pass ends it.</summary>
        public int JudgedStamp;
        public bool Ending;
    }

    readonly record struct Report(Contact Contact, bool SideA, bool Enter);

    readonly List<Contact> contacts = new();
    readonly Dictionary<long, Contact> byPair = new();
    readonly List<BoxCollider> dirty = new();
    readonly List<BoxCollider> again = new();
    /// <summary>Colliders with open contacts that changed since the last pass (taking part or not).</summary>
    readonly List<BoxCollider> changed = new();
    /// <summary>Colliders with open contacts that left the world since the last pass.</summary>
    readonly List<BoxCollider> left = new();
    readonly List<Contact> begun = new();
    readonly List<Contact> ended = new();
    readonly List<Report> reports = new();
    readonly Stack<Contact> pool = new();
    int stamp;
    bool running;

    public int Count => contacts.Count;

    static bool Takes(BoxCollider c, long frame) =>
        c.Enabled && c.RegisteredFrame < frame && c.Node.ActiveInHierarchy && !c.Dying;

    static bool Gone(BoxCollider c) => c.IsDestroyed || c.Dying;

    bool Qualifies(BoxCollider a, BoxCollider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (!world.LayersReport(a.Node.Layer, b.Node.Layer)) return false;
        if (!a.WorldBox.Overlaps(b.WorldBox)) return false;
        var body = a.Body;
        return body == null || body != b.Body;
    }

    public void Run(long frame)
    {
        if (running) return;
        running = true;
        try
        {
            world.Sync();
            if (++stamp == int.MaxValue) stamp = 1;
            FindDirty(frame);
            EndBroken();
            BeginNew();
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
            dirty.Clear();
            changed.Clear();
            running = false;
        }
    }

    void FindDirty(long frame)
    {
        var all = world.ForPass;
        again.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            c.InPassList = false;
            if (c.Slot < 0) continue;
            // One registered in this frame takes part from the next: it is looked at again then.
            if (c.RegisteredFrame >= frame) again.Add(c);
            var takes = Takes(c, frame);
            var layer = c.Node.Layer;
            if (c.MovedSincePass || takes != c.LastTakes || c.TriggerVersion != c.LastTriggerVersion || layer != c.LastLayer)
            {
                c.DirtyStamp = stamp;
                if (takes) dirty.Add(c);
                if (c.Contacts.Count > 0) changed.Add(c);
            }
            c.MovedSincePass = false;
            c.LastTakes = takes;
            c.LastTriggerVersion = c.TriggerVersion;
            c.LastLayer = layer;
        }
        all.Clear();
        foreach (var c in again) world.MarkForPass(c);
        again.Clear();
    }

    /// <summary>A collider left the world: its contacts end at the next pass.</summary>
    public void Left(BoxCollider c)
    {
        if (c.Contacts.Count > 0) left.Add(c);
    }

    /// <summary>
    /// Ends the contacts of changed colliders that no longer hold, and those of colliders that left the world. Only
    /// their contacts are judged; the ended ones leave the list in the list's own order.
    /// </summary>
    void EndBroken()
    {
        var any = false;
        foreach (var x in left)
            foreach (var c in x.Contacts)
            {
                c.JudgedStamp = stamp;
                c.Ending = true;
                any = true;
            }
        left.Clear();
        foreach (var x in changed)
            foreach (var c in x.Contacts)
            {
                if (c.JudgedStamp == stamp) continue;
                c.JudgedStamp = stamp;
                var holds = c.A.Slot >= 0 && c.B.Slot >= 0 && c.A.LastTakes && c.B.LastTakes
                    && c.VersionA == c.A.TriggerVersion && c.VersionB == c.B.TriggerVersion && Qualifies(c.A, c.B);
                if (holds) continue;
                c.Ending = true;
                any = true;
            }
        if (!any) return;
        for (var i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            if (!c.Ending) continue;
            c.Ending = false;
            ended.Add(c);
            byPair.Remove(c.Key);
            c.A.Contacts.Remove(c);
            c.B.Contacts.Remove(c);
            contacts[i] = contacts[^1];
            contacts.RemoveAt(contacts.Count - 1);
            i--;
        }
    }

    /// <summary>Looks for new contacts of every changed collider (a pair of two changed ones from the lower id).</summary>
    void BeginNew()
    {
        foreach (var d in dirty)
        {
            var box = d.WorldBox;
            foreach (var o in world.Gather(box.Bounds))
            {
                if (o == d || !o.LastTakes || (o.DirtyStamp == stamp && o.Id < d.Id)) continue;
                if (!d.IsTrigger && !o.IsTrigger) continue;
                var (lo, hi) = d.Id < o.Id ? (d, o) : (o, d);
                var key = ((long)lo.Id << 32) | (uint)hi.Id;
                // The overlap test turns most candidates away before the pair is looked up.
                if (!Qualifies(lo, hi) || byPair.ContainsKey(key)) continue;
                var c = pool.Count > 0 ? pool.Pop() : new Contact();
                c.A = lo;
                c.B = hi;
                c.Key = key;
                c.VersionA = lo.TriggerVersion;
                c.VersionB = hi.TriggerVersion;
                c.EnteredA = c.EnteredB = false;
                c.JudgedStamp = 0;
                c.Ending = false;
                byPair[key] = c;
                contacts.Add(c);
                lo.Contacts.Add(c);
                hi.Contacts.Add(c);
                begun.Add(c);
            }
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
        if (node.AreaListeners == 0 || (enter && !node.ActiveInHierarchy)) return;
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

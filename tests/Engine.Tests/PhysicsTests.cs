/*
 * Checks the physics queries and the trigger contacts of box colliders, first on small layouts
 * with known numbers and then against a slow answer that looks at all pairs. Queries can be made
 * right after a box is placed or moved, while contacts are worked out in a frame, so the contact
 * tests step the host before they read what the listeners heard. A contact needs a trigger on at
 * least one side and colliders that do not share a body. Boxes go on layer 9 unless told
 * otherwise, hence the mask 1 << 9 in the queries.
 */
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;
using PhysicsQuery = MapleLane.Engine.Physics.Physics;

namespace MapleLane.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Builds a node with one collider. The position is set after the parent, so with a parent it
    /// is local to it.
    /// </summary>
    static BoxCollider Box(string name, Vec3 position, Vec2 size, int layer = 9, SceneNode? parent = null, bool trigger = false)
    {
        var n = new SceneNode(name) { Layer = layer };
        if (parent != null) n.SetParent(parent, keepWorld: false);
        n.LocalPosition = position;
        var c = n.Add<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    static string Names(IReadOnlyList<Hit> hits) => string.Join(",", hits.Select(h => h.Collider.Node.Name));

    [Fact]
    public void PointProbeListsFrontMostFirstAndSkipsMaskedInactiveAndDisabled()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        Box("back", new Vec3(0, 0, 0.5f), new Vec2(2, 2));
        Box("front", new Vec3(0.3f, 0, -1f), new Vec2(2, 2));
        Box("middle", new Vec3(-0.3f, 0, 0f), new Vec2(2, 2));
        Box("ground", new Vec3(0, 0, -5f), new Vec2(2, 2), layer: 8);
        Box("hidden", new Vec3(0, 0, -3f), new Vec2(2, 2)).Node.SetActive(false);
        Box("off", new Vec3(0, 0, -4f), new Vec2(2, 2)).Enabled = false;
        Box("far", new Vec3(5, 0, -6f), new Vec2(2, 2));

        // A smaller z is nearer: front at -1, middle at 0, back at 0.5. The far box has the
        // smallest z of all but covers x 4 to 6 and misses the point.
        Assert.Equal("front,middle,back", Names(PhysicsQuery.PointAll(new Vec2(0.1f, 0.2f), 1 << 9)));
        // The touch probe: no direction, length 15 — the same colliders in the same order.
        Assert.Equal("front,middle,back", Names(PhysicsQuery.RaycastAll(new Vec2(0.1f, 0.2f), Vec2.Zero, 15, 1 << 9)));
        Assert.Equal("ground,front,middle,back", Names(PhysicsQuery.PointAll(new Vec2(0.1f, 0.2f), (1 << 9) | (1 << 8))));
        Assert.Empty(PhysicsQuery.PointAll(new Vec2(3, 0), PhysicsWorld.AllLayers));
    }

    [Fact]
    public void RayHitsNearestFirstWithTheOriginBoxAtZero()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        Box("start", new Vec3(0, 0, 0), new Vec2(1, 1));
        Box("far", new Vec3(5, 0, -2), new Vec2(1, 1));
        Box("near", new Vec3(3, 0, 0), new Vec2(1, 1));
        Box("above", new Vec3(3, 2, 0), new Vec2(1, 1));

        // The direction has length 2, yet the distances come out in world units, so it is
        // normalised inside. The order goes by distance and not by depth: far has the smallest z
        // and still comes last.
        var hits = PhysicsQuery.RaycastAll(Vec2.Zero, new Vec2(2, 0), 20, 1 << 9);
        Assert.Equal("start,near,far", Names(hits));
        // The origin lies in start, which gives 0; near begins at 3 - 0.5 = 2.5 and far at 5 - 0.5
        // = 4.5.
        Assert.Equal([0f, 2.5f, 4.5f], hits.Select(h => MathF.Round(h.Distance, 4)).ToArray());
        Assert.Equal(new Vec2(2.5f, 0), hits[1].Point);

        Assert.Equal("start,near", Names(PhysicsQuery.RaycastAll(Vec2.Zero, Vector(1, 0), 4, 1 << 9)));
        Assert.Equal("start", Names(PhysicsQuery.RaycastAll(Vec2.Zero, Vector(-1, 0), 20, 1 << 9)));
        // Length 0 with a direction only reports what contains the origin.
        Assert.Equal("start", Names(PhysicsQuery.RaycastAll(Vec2.Zero, Vector(1, 0), 0, 1 << 9)));
        // A diagonal ray enters "near" through its left side and passes under "above".
        var diag = Assert.Single(PhysicsQuery.RaycastAll(new Vec2(1.5f, -1), Vector(1, 1), 20, 1 << 9));
        Assert.Equal("near", diag.Collider.Node.Name);
        // From (1.5, -1) the ray goes 1 right and 1 up to (2.5, 0), a distance of √2. It gets to
        // the height where above begins, 1.5, at x 4, past that box's right side at 3.5.
        Assert.Equal(MathF.Sqrt(2), diag.Distance, 4);
        Assert.Equal(2.5f, diag.Point.X, 4);
        Assert.Equal(0f, diag.Point.Y, 4);
    }

    static Vec2 Vector(float x, float y) => new(x, y);

    /// <summary>
    /// The box measures 4 by 0.5, and its offset is carried through scale, then rotation. With y
    /// mirrored and a turn of 90, offset (0, 1) becomes (0, -1) and then (1, 0), so the box covers
    /// x 0.75 to 1.25 and y -2 to 2. At 45 degrees both probe points lie about 1.7 from the centre:
    /// one along the box, inside its half length of 2, the other across it, outside its half width
    /// of 0.25.
    /// </summary>
    public static TheoryData<string, float, Vec3, Vec2, Vec2, bool> TransformedBoxes => new()
    {
        // case, node rotation z, node scale, collider offset, probe point, inside
        { "turned 45, along the long side", 45, Vec3.One, Vec2.Zero, new Vec2(1.2f, 1.2f), true },
        { "turned 45, across the long side", 45, Vec3.One, Vec2.Zero, new Vec2(1.2f, -1.2f), false },
        { "mirrored x moves the offset left", 0, new Vec3(-1, 1, 1), new Vec2(1, 0), new Vec2(-1, 0), true },
        { "mirrored x, the unmirrored place is empty", 0, new Vec3(-1, 1, 1), new Vec2(1, 0), new Vec2(1.5f, 0), false },
        { "mirrored y and turned 90 stands upright", 90, new Vec3(1, -1, 1), new Vec2(0, 1), new Vec2(1, 1.9f), true },
        { "mirrored y and turned 90, beside it", 90, new Vec3(1, -1, 1), new Vec2(0, 1), new Vec2(2, 0), false },
        { "scaled 2 wide", 0, new Vec3(2, 1, 1), Vec2.Zero, new Vec2(3.9f, 0), true },
        { "zero scale holds nothing", 0, new Vec3(0, 1, 1), Vec2.Zero, Vec2.Zero, false },
    };

    [Theory]
    [MemberData(nameof(TransformedBoxes))]
    public void BoxesFollowRotationAndNegativeScale(string _, float rotation, Vec3 scale, Vec2 offset, Vec2 point, bool inside)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var c = Box("box", Vec3.Zero, new Vec2(4, 0.5f));
        c.Offset = offset;
        c.Node.LocalEuler = new Vec3(0, 0, rotation);
        c.Node.LocalScale = scale;
        Assert.Equal(inside, PhysicsQuery.PointAll(point, 1 << 9).Count == 1);
    }

    [Fact]
    public void ChildOfTurnedParentFollowsTheWholeChainAndMovesWithIt()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var parent = new SceneNode("parent") { LocalPosition = new Vec3(10, 0, 0), LocalEuler = new Vec3(0, 0, 90) };
        var c = Box("child", new Vec3(2, 0, 0), new Vec2(1, 1), parent: parent);
        // A quarter turn carries the local (2, 0) to (0, 2), so the child stands at (10, 2). This
        // first query finds the box there, and after the move below the same place must be empty.
        Assert.Single(PhysicsQuery.PointAll(new Vec2(10, 2), 1 << 9));
        parent.LocalPosition = new Vec3(-10, 0, 0);
        Assert.Equal(new Vec2(-10, 2), c.RefreshWorldBox().Center);   // reading the box early must not leave the grid behind
        Assert.Empty(PhysicsQuery.PointAll(new Vec2(10, 2), 1 << 9));
        Assert.Same(c, Assert.Single(PhysicsQuery.PointAll(new Vec2(-10, 2), 1 << 9)).Collider);
    }

    [Fact]
    public void BoxOverlapAndCast()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var turned = Box("turned", new Vec3(0, 0, 0), new Vec2(2, 2));
        turned.Node.LocalEuler = new Vec3(0, 0, 45);           // a diamond reaching x = ±1.414
        Box("right", new Vec3(6, 0, 0), new Vec2(1, 4));
        Box("further", new Vec3(9, 0.5f, 0), new Vec2(1, 1));

        // The probe's left side is at 1.8 - 0.5 = 1.3, inside the diamond's tip at 1.414; with the
        // centre at 2 it is at 1.5 and clears it.
        Assert.Equal("turned", Names(PhysicsQuery.OverlapBoxAll(new Vec2(1.8f, 0), new Vec2(1, 1), 0, 1 << 9)));
        // Upright, the box at x 2 stays clear of the diamond; turned like it, their sides meet.
        Assert.Empty(PhysicsQuery.OverlapBoxAll(new Vec2(2, 0), new Vec2(1, 1), 0, 1 << 9));
        // Along the 45 degree axis the centres are 2 × 0.707 = 1.414 apart, less than the half
        // sizes 1 + 0.5 together.
        Assert.Equal("turned", Names(PhysicsQuery.OverlapBoxAll(new Vec2(2, 0), new Vec2(1, 1), 45, 1 << 9)));

        var hits = PhysicsQuery.BoxCastAll(new Vec2(1.8f, 0), new Vec2(1, 1), 0, new Vec2(1, 0), 10, 1 << 9);
        Assert.Equal("turned,right,further", Names(hits));
        // The moving box's front side starts at 2.3. It meets right at 5.5 after 3.2 and further
        // at 8.5 after 6.2; turned overlaps at the start and counts as 0. A length of 5 below
        // therefore loses further.
        Assert.Equal([0f, 3.2f, 6.2f], hits.Select(h => MathF.Round(h.Distance, 3)).ToArray());
        Assert.Equal(5.5f, hits[1].Point.X, 3);
        Assert.Equal("turned,right", Names(PhysicsQuery.BoxCastAll(new Vec2(1.8f, 0), new Vec2(1, 1), 0, new Vec2(1, 0), 5, 1 << 9)));
        // Moving up misses the two on the right.
        Assert.Equal("turned", Names(PhysicsQuery.BoxCastAll(new Vec2(1.8f, 0), new Vec2(1, 1), 0, new Vec2(0, 1), 10, 1 << 9)));
    }

    // ---- trigger contacts ----

    sealed class Listener : Behaviour
    {
        public readonly List<string> Seen = new();
        public Action<BoxCollider>? OnEnter;
        protected override void OnAreaEnter(BoxCollider other)
        {
            // Noted before the hook runs, so an enter is kept even when the hook destroys a node.
            Seen.Add("enter:" + other.Node.Name);
            OnEnter?.Invoke(other);
        }
        protected override void OnAreaExit(BoxCollider other) => Seen.Add("exit:" + other.Node.Name);
    }

    static Listener Listen(BoxCollider c) => c.Node.Add<Listener>();

    [Fact]
    public void DraggingATriggerAcrossABoxReportsOneEnterAndOneExitOnBothSides()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var body = new SceneNode("item");
        body.Add<RigidBody>();
        var itemListener = body.Add<Listener>();
        var model = Box("Model", Vec3.Zero, new Vec2(1, 1), parent: body, trigger: true);
        var modelListener = Listen(model);
        var table = Box("table", new Vec3(0, 0, 0), new Vec2(2, 2));
        var tableListener = Listen(table);

        // Steps of 0.25 are exact in binary and give 41 frames. The boxes overlap for many frames
        // in a row while x is between -1.5 and 1.5, and still just one enter and one exit may
        // come.
        for (var x = -5f; x <= 5f; x += 0.25f)
        {
            body.LocalPosition = new Vec3(x, 0, 0);
            host.Frame();
        }

        Assert.Equal(["enter:table", "exit:table"], modelListener.Seen);
        Assert.Equal(["enter:table", "exit:table"], itemListener.Seen);   // the body's node hears its colliders
        Assert.Equal(["enter:Model", "exit:Model"], tableListener.Seen);
        Assert.Equal(0, host.Engine.Physics.ContactCount);
    }

    public static TheoryData<string> Endings => new() { "disable", "deactivate", "untrigger", "destroy", "destroy-now" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AContactEndsOnceWhenATriggerIsTakenAway(string how)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var trigger = Box("trigger", Vec3.Zero, new Vec2(1, 1), trigger: true);
        var triggerListener = Listen(trigger);
        var box = Box("box", new Vec3(0.5f, 0, 0), new Vec2(1, 1));
        var boxListener = Listen(box);
        host.Frames(2);
        Assert.Equal(["enter:trigger"], boxListener.Seen);

        // Five ways to end the contact; with the trigger flag off neither box is a trigger, and a
        // pair needs one.
        switch (how)
        {
            case "disable": trigger.Enabled = false; break;
            case "deactivate": trigger.Node.SetActive(false); break;
            case "untrigger": trigger.IsTrigger = false; break;
            case "destroy": World.Destroy(trigger.Node); break;
            case "destroy-now": World.DestroyImmediate(trigger.Node); break;
        }
        host.Frames(3);

        Assert.Equal(["enter:trigger", "exit:trigger"], boxListener.Seen);
        var expectOwnExit = !how.StartsWith("destroy", StringComparison.Ordinal);   // destroyed nodes hear nothing
        string[] expected = expectOwnExit ? ["enter:box", "exit:box"] : ["enter:box"];
        Assert.Equal(expected, triggerListener.Seen);
    }

    [Fact]
    public void TurningATriggerOffAndOnAgainReportsTheContactAgain()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var trigger = Box("trigger", Vec3.Zero, new Vec2(1, 1), trigger: true);
        var box = Box("box", new Vec3(0.5f, 0, 0), new Vec2(1, 1));
        var listener = Listen(box);
        host.Frame();
        trigger.Enabled = false;
        host.Frame();
        trigger.Enabled = true;
        host.Frame();
        // Two triggers: changing one's flag ends the contact and it begins anew at once.
        box.IsTrigger = true;
        host.Frame();
        // The last exit and enter both come from the final frame: the pair overlaps and has a
        // trigger before and after the change, but setting the flag ends the old contact.
        Assert.Equal(["enter:trigger", "exit:trigger", "enter:trigger", "exit:trigger", "enter:trigger"], listener.Seen);
    }

    [Fact]
    public void DestroyingInsideACallbackDoesNotBreakThePass()
    {
        var log = new Logging.MemoryLogSink();
        var options = HeadlessHost.TestOptions();
        options.LogSinks.Add(log);
        using var host = HeadlessHost.Start(options);
        var bin = Box("bin", Vec3.Zero, new Vec2(4, 4), trigger: true);
        var binListener = Listen(bin);
        // Destroys the other side while the contacts are being reported. The name check leaves out
        // the witness, which has to outlive the bin.
        binListener.OnEnter = other =>
        {
            if (other.Node.Name.StartsWith("box", StringComparison.Ordinal)) World.DestroyImmediate(other.Node);
        };
        var boxes = new List<Listener>();
        for (var i = 0; i < 3; i++) boxes.Add(Listen(Box("box" + i, new Vec3(i * 0.5f, 0, 0), new Vec2(1, 1))));
        var witness = Listen(Box("witness", new Vec3(1, 1, 0), new Vec2(1, 1), trigger: true));
        var lastBox = Box("last", new Vec3(20, 0, 0), new Vec2(1, 1));

        host.Frames(2);
        Assert.All(boxes, b => Assert.Empty(b.Seen));       // destroyed before their own enter came
        Assert.Equal(3, binListener.Seen.Count(s => s.StartsWith("enter:box", StringComparison.Ordinal)));
        Assert.Contains("enter:bin", witness.Seen);

        // Now the listener's own collider is destroyed from inside its callback; the witness still
        // has to get its exit.
        binListener.OnEnter = _ => World.DestroyImmediate(bin.Node);
        lastBox.Node.LocalPosition = Vec3.Zero;
        host.Frames(2);
        Assert.Contains("exit:bin", witness.Seen);
        Assert.Equal(0, host.Engine.Physics.ContactCount);
        // An exception in a callback would be caught by the loop and logged, so an empty log is
        // what shows that none was thrown.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void CollidersOfOneBodyNeverReportEachOther()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var person = new SceneNode("person");
        person.Add<RigidBody>();
        var hand = Box("hand", Vec3.Zero, new Vec2(1, 1), layer: 12, parent: person, trigger: true);
        var arm = new SceneNode("arm");
        arm.SetParent(person, false);
        // Two levels below the body, so the shared body has to be found through the ancestors and
        // not just the parent.
        var body = Box("torso", new Vec3(0.2f, 0, 0), new Vec2(1, 1), parent: arm);
        var handListener = Listen(hand);
        var bodyListener = Listen(body);
        var cup = Box("cup", new Vec3(-0.3f, 0, 0), new Vec2(1, 1));
        var bare = Box("bare", new Vec3(0.3f, 0, 0), new Vec2(1, 1), trigger: true);   // no body: reports with everything
        host.Frame();

        // Sorted, because the order of the two enters is not part of what is checked. The torso
        // overlaps the hand as well but shares its body.
        Assert.Equal(["enter:bare", "enter:cup"], handListener.Seen.Order());
        Assert.Equal(["enter:bare"], bodyListener.Seen);
        _ = cup;
        _ = bare;
    }

    [Fact]
    public void LayerPairsCanBeKeptFromReporting()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        // Switches off reports between layers 8 and 9. The model on layer 9 is the one trigger and
        // overlaps both other boxes, so the area on layer 11 shows that other layer pairs still
        // report.
        host.Engine.Physics.SetLayerContacts(8, 9, false);
        var ground = Listen(Box("ground", Vec3.Zero, new Vec2(10, 1), layer: 8));
        var area = Listen(Box("area", Vec3.Zero, new Vec2(1, 1), layer: 11));
        Box("model", Vec3.Zero, new Vec2(1, 1), layer: 9, trigger: true);
        host.Frame();
        Assert.Empty(ground.Seen);
        Assert.Equal(["enter:model"], area.Seen);
    }

    /// <summary>A trigger over a box, both found by every kind of query; only weak references leave this frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (SceneNode Place, WeakReference Area, WeakReference Box) QueriedPlace()
    {
        var place = new SceneNode("place");
        var area = Box("area", Vec3.Zero, new Vec2(2, 2), parent: place, trigger: true);
        var box = Box("box", Vec3.Zero, new Vec2(1, 1), parent: place);
        Assert.Equal(2, PhysicsQuery.PointAll(Vec2.Zero, PhysicsWorld.AllLayers).Count);
        Assert.Equal(2, PhysicsQuery.RaycastAll(new Vec2(-3, 0), new Vec2(1, 0), 6, PhysicsWorld.AllLayers).Count);
        Assert.Equal(2, PhysicsQuery.OverlapBoxAll(Vec2.Zero, Vec2.One, 0, PhysicsWorld.AllLayers).Count);
        Assert.Equal(2, PhysicsQuery.BoxCastAll(new Vec2(-3, 0), Vec2.One, 0, new Vec2(1, 0), 6, PhysicsWorld.AllLayers).Count);
        return (place, new WeakReference(area), new WeakReference(box));
    }

    [Fact]
    public void APlaceThatWasLeftIsNotKeptByTheQueriesScratchLists()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        // Weak references tell whether the colliders were collected, so no strong one may live in
        // this method; that is why they are made in a separate call that is kept from being
        // inlined.
        var (place, area, box) = QueriedPlace();
        host.Frame();                       // the trigger pass meets the pair too
        World.Destroy(place);
        // The local could otherwise keep the node reachable for as long as this method runs.
        place = null!;
        host.Frames(2);
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        Assert.False(area.IsAlive);
        Assert.False(box.IsAlive);
    }

    // ---- the grid and the incremental trigger pass against plain all-pairs answers ----

    sealed class PartnerSet : Behaviour
    {
        public readonly HashSet<BoxCollider> Partners = new();
        /// <summary>
        /// Counts an enter for a partner already present and an exit for one that is not. Such
        /// doubles would leave the set correct and go unseen without this.
        /// </summary>
        public int Faults;
        protected override void OnAreaEnter(BoxCollider other) { if (!Partners.Add(other)) Faults++; }
        protected override void OnAreaExit(BoxCollider other) { if (!Partners.Remove(other)) Faults++; }
    }

    /// <summary>
    /// A node marked by Destroy is not alive any more though it is not destroyed yet, hence both
    /// checks.
    /// </summary>
    static bool Live(BoxCollider c) => !c.IsDestroyed && c.Enabled && c.Node.ActiveInHierarchy && c.Node.IsAlive;

    /// <summary>
    /// The plain rule that the engine's answers are measured against: both live, at least one
    /// trigger, boxes overlapping, and not on one body. Two colliders without a body both have null
    /// there and may still pair, which is why null is asked first. Layers are left out since the
    /// test below does not switch off any layer pair.
    /// </summary>
    static bool Pair(BoxCollider a, BoxCollider b) =>
        a != b && Live(a) && Live(b) && (a.IsTrigger || b.IsTrigger) && a.RefreshWorldBox().Overlaps(b.RefreshWorldBox())
        && (a.Body == null || a.Body != b.Body);

    [Fact]
    public void QueriesAndContactsAgreeWithAllPairsThroughRandomChanges()
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var random = new Random(11);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var bodies = new List<SceneNode>();
        for (var i = 0; i < 6; i++)
        {
            var b = new SceneNode("body" + i) { LocalPosition = new Vec3(R(-10, 10), 0, 0) };
            b.Add<RigidBody>();
            bodies.Add(b);
        }
        var all = new List<BoxCollider>();
        var listeners = new Dictionary<BoxCollider, PartnerSet>();
        BoxCollider Make(int i)
        {
            // A multiple of 3 leaves 0 or 3 when divided by 6, so boxes that get a body here start
            // on bodies 0 and 3; the other bodies get theirs through the parent changes below.
            var parent = i % 3 == 0 ? bodies[i % bodies.Count] : null;
            var wide = i % 25 == 0;
            var c = Box("c" + i, new Vec3(R(-12, 12), R(-4, 4), R(-1, 1)), wide ? new Vec2(40, 0.5f) : new Vec2(R(0.2f, 2), R(0.2f, 2)),
                layer: 8 + i % 4, parent: parent, trigger: i % 2 == 0);
            c.Node.LocalEuler = new Vec3(0, 0, R(-180, 180));
            c.Node.LocalScale = new Vec3(random.Next(2) == 0 ? -1 : 1, R(0.5f, 1.5f), 1);
            c.Offset = new Vec2(R(-0.5f, 0.5f), 0);
            listeners[c] = c.Node.Add<PartnerSet>();
            all.Add(c);
            return c;
        }
        for (var i = 0; i < 150; i++) Make(i);

        for (var round = 0; round < 40; round++)
        {
            foreach (var c in all)
            {
                // About a fifth of the boxes change in a round and the rest are left alone, so the
                // pass also has to keep contacts that nothing touched.
                if (c.IsDestroyed || random.NextDouble() > 0.2) continue;
                switch (random.Next(8))
                {
                    case 6: c.Node.Layer = 8 + random.Next(4); break;
                    case 7:
                        c.Node.SetParent(random.Next(2) == 0 ? null : bodies[random.Next(bodies.Count)], keepWorld: false);
                        c.Node.LocalPosition = new Vec3(R(-12, 12), R(-4, 4), R(-1, 1));
                        break;
                    case 0: c.Enabled = !c.Enabled; break;
                    case 1: c.IsTrigger = !c.IsTrigger; break;
                    case 2: c.Node.SetActive(!c.Node.ActiveSelf); break;
                    case 3: c.Size = new Vec2(R(0.2f, 2), R(0.2f, 2)); break;
                    // Destroys in a fifth of the draws of 4, about 1 in 40 of the changes; when
                    // the condition fails, 4 goes to the default and moves the box, as 5 does.
                    case 4 when random.NextDouble() < 0.2: World.Destroy(c.Node); break;
                    default: c.Node.LocalPosition += new Vec3(R(-1.5f, 1.5f), R(-1, 1), 0); break;
                }
            }
            bodies[round % bodies.Count].LocalPosition += new Vec3(R(-2, 2), R(-0.5f, 0.5f), 0);
            // A whole body (and the colliders on it) goes out and comes back.
            if (round % 3 == 0) bodies[round * 7 % bodies.Count].SetActive(!bodies[round * 7 % bodies.Count].ActiveSelf);
            if (round % 5 == 0) Make(1000 + round);
            host.Frame();

            // Taken after the frame, when deferred destroys are done and the contacts have been
            // brought up to date with the changes.
            var live = all.Where(c => !c.IsDestroyed).ToList();
            foreach (var c in live)
            {
                var expected = live.Where(o => Pair(c, o)).ToHashSet();
                var heard = listeners[c].Partners;
                if (Live(c)) Assert.True(expected.SetEquals(heard), $"round {round}: {c.Node.Name} hears {string.Join(",", heard.Select(h => h.Node.Name))}, expected {string.Join(",", expected.Select(h => h.Node.Name))}");
                else Assert.Empty(heard);
                Assert.Equal(0, listeners[c].Faults);
            }

            for (var q = 0; q < 20; q++)
            {
                var p = new Vec2(R(-14, 14), R(-5, 5));
                // Even q asks for all layers; odd q leaves 1 or 3 from q % 4 and so asks for layer
                // 9 or 11 alone.
                var mask = q % 2 == 0 ? PhysicsWorld.AllLayers : 1 << (8 + q % 4);
                var expectPoint = live.Where(c => Live(c) && ((mask >> c.Node.Layer) & 1) != 0 && c.RefreshWorldBox().Contains(p))
                    .OrderBy(c => c.WorldZ).Select(c => c.Node.Name).ToList();
                var gotPoint = PhysicsQuery.PointAll(p, mask).Select(h => h.Collider.Node.Name).ToList();
                Assert.Equal(expectPoint, gotPoint);

                var dir = new Vec2(R(-1, 1), R(-1, 1));
                // The plain answer has no order by distance, so names are sorted on both sides and
                // the distances are checked separately for rising order. The single-box ray gets a
                // normalised direction, while RaycastAll takes the raw one.
                var expectRay = live.Where(c => Live(c) && ((mask >> c.Node.Layer) & 1) != 0
                    && c.RefreshWorldBox().Raycast(p, Vec2.Normalize(dir), 20, out _)).Select(c => c.Node.Name).Order().ToList();
                var ray = PhysicsQuery.RaycastAll(p, dir, 20, mask);
                Assert.Equal(expectRay, ray.Select(h => h.Collider.Node.Name).Order().ToList());
                for (var k = 1; k < ray.Count; k++) Assert.True(ray[k - 1].Distance <= ray[k].Distance);
            }
        }
    }
}

/// <summary>
/// Puts one box at positions beyond the 32-bit integer range, or not finite at all, beside a normal
/// one at the origin. The queries have to finish and keep finding the normal box.
/// </summary>
public class PhysicsFarAwayTests
{
    [Theory]
    [InlineData(4294967296f)]
    [InlineData(-4294967296f)]
    [InlineData(1e12f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_box_at_any_distance_takes_a_bounded_place_in_the_grid_and_queries_still_answer(float x)
    {
        using var host = HeadlessHost.Start(HeadlessHost.TestOptions());
        var far = new SceneNode("far") { Layer = 9 };
        far.LocalPosition = new Vec3(x, x, 0);
        far.Add<BoxCollider>().Size = new Vec2(2, 2);
        var near = new SceneNode("near") { Layer = 9 };
        near.Add<BoxCollider>().Size = new Vec2(2, 2);

        host.Frames(2);
        Assert.Equal("near", Assert.Single(PhysicsQuery.PointAll(Vec2.Zero, 1 << 9)).Collider.Node.Name);
        // Near 4294967296 neighbouring floats lie hundreds apart, so the sides of a box 2 wide
        // round to its centre and the probe has to use exactly x. At NaN or infinity there is no
        // place to probe, hence the check.
        if (float.IsFinite(x))
            Assert.Equal("far", Assert.Single(PhysicsQuery.PointAll(new Vec2(x, x), 1 << 9)).Collider.Node.Name);
        // Moved back among the others, it is found where it now is.
        far.LocalPosition = new Vec3(10, 0, 0);
        host.Frames(2);
        Assert.Equal("far", Assert.Single(PhysicsQuery.PointAll(new Vec2(10, 0), 1 << 9)).Collider.Node.Name);
    }
}

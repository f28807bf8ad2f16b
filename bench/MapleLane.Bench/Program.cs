/*
 * Chooses by the first argument between BenchmarkDotNet and a set of quick drivers that print
 * their figures to the console. Scale, Loads, ViewLeak and Probe each start a GameRig of their own
 * and dispose it at the end, so nothing carries over between them. Scale and Loads first have
 * PlaceScaling store an enlarged place, then enter it through the rig. ViewLeak takes weak
 * references on the town map and checks them after moving to a place, while Probe visits each
 * configured place as new.
 */
using BenchmarkDotNet.Running;

namespace MapleLane.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher, or one of the drivers: "soak [minutes of play] [--report FILE]" (the headless soak)
    /// and "probe" (a first visit of every place, frame by frame).
    /// </summary>
    public static int Main(string[] args)
    {
        // A driver gets the arguments after its name. A first word not listed here goes to
        // BenchmarkDotNet with the rest, so its own options work unchanged.
        if (args.Length > 0 && args[0] == "soak") return Soak.Run(args[1..]);
        if (args.Length > 0 && args[0] == "probe") return Probe(args[1..]);
        if (args.Length > 0 && args[0] == "scale") return Scale(args[1..]);
        if (args.Length > 0 && args[0] == "viewleak") return ViewLeak();
        if (args.Length > 0 && args[0] == "loads") return Loads(args[1..]);
        if (args.Length > 0 && args[0] == "holders") return Holders.Run(args.Length > 1 && args[1] == "back");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>"scale N [grow]": a quick look at one size, without BenchmarkDotNet's statistics.</summary>
    static int Scale(string[] args)
    {
        // Arguments go by position, so a later one needs the earlier ones: "600 fixed 200 5" means
        // 600 objects, the place's own width (any word but "grow"), 200 drag frames and 5 drops.
        var n = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
        var grow = args.Length > 1 && args[1] == "grow";
        // Must be above 20, because the drag average leaves out the first 20 frames and an empty
        // average throws.
        var dragFrames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 120;
        using var rig = new GameRig();
        var written = PlaceScaling.Store(rig, GameRig.WidestPlace, n, grow);
        var load = rig.Enter(GameRig.WidestPlace);
        // Each save stores the live place, so the next Enter loads it from records again. Only the
        // last of the three loads is reported, when code and caches are warm.
        for (var again = 0; again < 2; again++)
        {
            rig.Scene.SaveMapArchive();
            load = rig.Enter(GameRig.WidestPlace);
        }
        Console.WriteLine($"{written} records, {rig.Scene.items.Count} live, {rig.Host.Engine.Physics.ColliderCount} colliders, {rig.Host.Engine.Physics.ContactCount} trigger contacts; warm load {load}");
        // Lets the place settle before the idle frames are timed.
        rig.Host.Frames(120);
        var idle = Enumerable.Range(0, 60).Select(_ => rig.Frame()).Average();
        var item = PlaceScaling.PickDragged(rig);
        var p = item.GetPosition();
        item.TouchDown(new MapleLane.Game.Places.TouchEventData(0) { curPos = new Vec2(p.X, p.Y) });
        rig.Frame();
        var x = 0f;
        // ToList runs the frames here, once. The list is read twice further down, and a lazy query
        // would drag the object anew each time.
        var drag = Enumerable.Range(0, dragFrames).Select(_ =>
        {
            x = x > 8 ? -8 : x + 0.05f;
            item.TouchMove(new MapleLane.Game.Places.TouchEventData(0) { curPos = new Vec2(x, 2f) });
            return rig.Frame();
        }).ToList();
        // At least one drop is needed, since the averages below throw on an empty list.
        var drops = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1;
        var ups = new List<double>();
        var afters = new List<double>();
        for (var d = 0; d < drops; d++)
        {
            // The first drop releases the object still held from the drag; each later one waits,
            // picks the object up where it now lies and carries it 1.3 units on.
            if (d > 0)
            {
                rig.Host.Frames(40);
                p = item.GetPosition();
                item.TouchDown(new MapleLane.Game.Places.TouchEventData(0) { curPos = new Vec2(p.X, p.Y) });
                rig.Frame();
                x = x > 8 ? -8 : x + 1.3f;
                item.TouchMove(new MapleLane.Game.Places.TouchEventData(0) { curPos = new Vec2(x, 2f) });
                rig.Frame();
            }
            // Only the TouchUp call is timed here; the frame that follows is timed apart, to show
            // work put off until then.
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            item.TouchUp(new MapleLane.Game.Places.TouchEventData(0) { curPos = new Vec2(x, 2f) });
            ups.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            afters.Add(rig.Frame());
        }
        // With more than three drops the first two count as warm-up: of five, the last three are
        // averaged.
        var up = ups.Skip(drops > 3 ? 2 : 0).Average();
        var after = afters.Skip(drops > 3 ? 2 : 0).Average();
        var t = System.Diagnostics.Stopwatch.GetTimestamp();
        t = System.Diagnostics.Stopwatch.GetTimestamp();
        rig.Scene.SaveMapArchive();
        var save = System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        // Collections of older generations also count for generation 0, so the first difference is
        // the total and the second the full ones within it.
        var gc0 = GC.CollectionCount(0); var gc2 = GC.CollectionCount(2);
        var saves = new List<double>();
        for (var k = 0; k < 8; k++)
        {
            t = System.Diagnostics.Stopwatch.GetTimestamp();
            rig.Scene.SaveMapArchive();
            saves.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        Console.WriteLine($"idle frame {idle:F2} ms, drag frame {drag.Skip(20).Average():F2} ms (max {drag.Max():F2}), drop {up:F2} ms + frame {after:F2} ms, save {save:F1} ms");
        Console.WriteLine($"8 more saves: {string.Join(" ", saves.Select(v => v.ToString("F1")))} ms; {GC.CollectionCount(0) - gc0} collections, {GC.CollectionCount(2) - gc2} of them full; heap {GC.GetTotalMemory(false) / 1048576} MB");
        Console.WriteLine($"log: {rig.Log.Errors} errors, {rig.Log.Warnings} warnings");
        // The filter hides lines naming "charactermodel" from this list only; the totals printed
        // above still include them.
        foreach (var line in rig.Log.Problems.Where(l => !l.Contains("charactermodel", StringComparison.Ordinal)).Take(5)) Console.WriteLine("  " + line);
        return 0;
    }

    /// <summary>"loads N [grow] [REPEATS]": warm loads of one size of the scaling place, one after another (for a profiler).</summary>
    static int Loads(string[] args)
    {
        var n = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
        var grow = args.Length > 1 && args[1] == "grow";
        var repeats = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10;
        using var rig = new GameRig();
        PlaceScaling.Store(rig, GameRig.WidestPlace, n, grow);
        // This load is not printed, so the printed ones all start from a place that has been
        // loaded before.
        rig.Enter(GameRig.WidestPlace);
        for (var r = 0; r < repeats; r++)
        {
            // Saving first makes the following Enter read the place as it stands now.
            rig.Scene.SaveMapArchive();
            var run = rig.Enter(GameRig.WidestPlace);
            Console.WriteLine(run);
        }
        return 0;
    }

    /// <summary>"viewleak": whether the town map's textures are collected once the player is in a place.</summary>
    static int ViewLeak()
    {
        using var rig = new GameRig();
        rig.Flow.ChangeScene(MapleLane.Game.Flow.SceneType.MAP_VIEW);
        rig.Host.RunUntil(() => rig.Flow.mapView?.Instance != null, 60 * 30);
        rig.Host.Frames(120);
        // Only weak references and strings come back, so these locals do not keep the view or its
        // textures alive.
        var (refs, names, view) = MapViewReferences(rig);
        rig.GoTo(GameRig.WidestPlace);
        rig.Host.Frames(120);
        // The second collection frees what the first one left waiting for its finalizer, so a
        // reference still alive after it points to a real holder.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        var ab = MapleLane.Game.Loading.AssetBundleManager.Instance;
        Console.WriteLine("registered: " + string.Join(", ", ab.loadedResources.Select(kv => kv.Key.Split('/').TakeLast(2).Aggregate((a, b) => a + "/" + b) + "=" + kv.Value.quoteNum + (kv.Value.resource != null ? "+res" : ""))));
        Console.WriteLine("common: " + string.Join(", ", ab.commonResources.Keys));
        Console.WriteLine($"map view textures {string.Join(",", names)}: {refs.Count(r => r.IsAlive)} of {refs.Count} sprite references still alive in the place; mapView {(rig.Flow.mapView == null ? "gone" : "kept")}, its node {(view.IsAlive ? "alive" : "collected")}");
        // Keyed by name, so a texture shown by many views counts once. Sizes assume four bytes a
        // pixel: 2048 x 2048 gives 16 MB.
        var shown = new Dictionary<string, long>();
        foreach (var root in MapleLane.Engine.World.Roots)
        {
            foreach (var v in root.GetInChildren<MapleLane.Engine.Rendering.SpriteView>(true))
                if (v.Sprite?.Texture is { } t) shown[t.Name] = (long)t.Width * t.Height * 4;
            foreach (var v in root.GetInChildren<MapleLane.Engine.UI.UiImage>(true))
                if (v.Sprite?.Texture is { } t) shown[t.Name] = (long)t.Width * t.Height * 4;
        }
        Console.WriteLine($"textures referenced in the place: {shown.Values.Sum() / 1048576} MB: " + string.Join(", ", shown.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value / 1048576.0:F1}")));
        return 0;
    }

    /// <summary>Weak references to the town map's textures and its node, taken in a frame of their own so that no local of the caller holds them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (List<WeakReference> Refs, List<string> Names, WeakReference View) MapViewReferences(GameRig rig)
    {
        var root = rig.Flow.mapView!.Instance!;
        var refs = new List<WeakReference>();
        foreach (var v in root.GetInChildren<MapleLane.Engine.Rendering.SpriteView>(true))
            if (v.Sprite != null) refs.Add(new WeakReference(v.Sprite.Texture));
        foreach (var v in root.GetInChildren<MapleLane.Engine.UI.UiImage>(true))
            if (v.Sprite != null) refs.Add(new WeakReference(v.Sprite.Texture));
        // ToList reads the names now, while the textures are alive; evaluated later, the targets
        // could already be collected. Several references may share a texture, so there can be
        // fewer names than references.
        var names = refs.Select(r => ((MapleLane.Engine.Rendering.Texture)r.Target!).Name).Distinct().ToList();
        return (refs, names, new WeakReference(root));
    }

    static int Probe(string[] args)
    {
        using var rig = new GameRig();
        // Counts rounds over the whole list of places, not visits to one place; three when not
        // given.
        var repeats = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3;
        for (var r = 0; r < repeats; r++)
            foreach (var place in rig.Model.mapConfig)
            {
                var run = rig.Enter(place.id);
                Console.WriteLine($"place {place.id}: border {rig.Scene.GetMapBorder():F1}, {rig.Scene.items.Count} objects, first visit {run}");
                rig.Scene.ClearScene();
                // Left unsaved, the place is forgotten with the drawer: the people the visit took out of the drawer
                // went with the place's unsaved list, and the next visit starts as a new town's first visit again.
                rig.Model.mapsData.Remove(place.id);
                rig.Model.storageboxData.Clear();
            }
        Console.WriteLine($"log: {rig.Log.Errors} errors, {rig.Log.Warnings} warnings");
        foreach (var p in rig.Log.Problems.Take(10)) Console.WriteLine("  " + p);
        return 0;
    }
}

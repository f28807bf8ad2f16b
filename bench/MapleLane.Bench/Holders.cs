/*
 * Plays the game by taps from the start screen through the town map into a place, then walks the
 * object graph by reflection and prints the chains of fields that still lead to textures of the
 * screen left behind. Run waits for each view to be complete before Tap presses something on it,
 * because the views are taken from the scene controller as they appear. The walk stops after
 * twelve textures or when nothing is left to visit. The findings are console text only; the return
 * value is 0 whatever is found.
 */
using System.Reflection;
using MapleLane.Engine;
using MapleLane.Engine.UI;
using MapleLane.Game.Screens;

namespace MapleLane.Bench;

/// <summary>What keeps a closed screen's atlases alive: the reference paths from the statics to the town map's textures.</summary>
static class Holders
{
    static void Tap(MapleLane.Engine.Hosting.HeadlessHost host, SceneNode node)
    {
        host.Render();
        var rect = node.Get<RectNode>()!.Rect;
        var canvas = World.Find("Canvas")!.Get<Canvas>()!;
        var at = canvas.CanvasToScreen(node.TransformPoint(rect.Center));
        // Press and release each get a frame of their own, so the game sees the touch down before
        // it is lifted.
        host.Touch(0, at); host.Frame(); host.Release(0, at); host.Frame();
    }

    /// <summary>With <paramref name="back"/> the player also goes back to the town map, and the paths sought lead to the pet hospital's atlases.</summary>
    public static int Run(bool back = false)
    {
        // The process id gives each run its own data folder, so runs side by side do not share
        // saved data.
        var dir = Path.Combine(Path.GetTempPath(), "holders-" + Environment.ProcessId);
        using var rig = new GameRig(dir);
        var host = rig.Host;
        var clr = rig.Client.sceneClr!;
        const int T = 60 * 30;
        host.RunUntil(() => clr.privacyPolicyView is { IsInitComplete: true } || clr.mainView is { IsInitComplete: true }, T);
        // The privacy screen may or may not come up; without it the wait above ended on the main
        // view and there is nothing to confirm.
        if (clr.privacyPolicyView is { } pv) Tap(host, pv.Instance!.Find("Content/BtnConfirm")!);
        host.RunUntil(() => clr.loadingView == null && clr.mainView is { IsInitComplete: true }, T);
        host.Frames(20);
        Tap(host, ((MainView)clr.mainView!).BtnStart!);
        host.RunUntil(() => clr.loadingView == null && clr.mapView is { IsInitComplete: true }, T);
        host.Frames(30);
        Tap(host, ((MapView)clr.mapView!).ScrollArea!.Find("BtnSceneC/Image")!);
        host.RunUntil(() => clr.loadingView == null && clr.gameView is { IsInitComplete: true }, T);
        host.Frames(120);
        if (back)
        {
            Tap(host, clr.gameView!.Instance!.Find("BtnBack")!);
            host.RunUntil(() => clr.loadingView == null && clr.mapView is { IsInitComplete: true }, T);
            host.Frames(120);
        }
        Func<string, bool> sought = back
            ? name => name.Contains("places1", StringComparison.Ordinal) || name.Contains("/hosp_", StringComparison.Ordinal)
            : name => name.Contains("mapview", StringComparison.Ordinal);
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        // Breadth first from every static field of the game's assemblies and from the engine context: the shortest paths.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object O, string Path)>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name!.StartsWith("MapleLane")))
            foreach (var t in asm.GetTypes())
            {
                // An open generic type has no static values to read.
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.FieldType.IsPrimitive) continue;
                    // Reading a static field can run the type's initialiser, which may throw; such
                    // a field is passed over.
                    object? v; try { v = f.GetValue(null); } catch { continue; }
                    if (v != null && seen.Add(v)) queue.Enqueue((v, t.Name + "." + f.Name));
                }
            }
        if (seen.Add(host.Engine)) queue.Enqueue((host.Engine, "engine"));
        var found = 0;
        while (queue.Count > 0 && found < 12)
        {
            // An object is marked as seen when it is queued, so it keeps the first path found,
            // which has the fewest steps, and each texture is printed at most once.
            var (o, path) = queue.Dequeue();
            if (o is MapleLane.Engine.Rendering.Texture tex && sought(tex.Name))
            {
                // A long path loses its beginning, since the end shows what holds the texture
                // directly.
                Console.WriteLine(path.Length > 2000 ? path[^2000..] : path);
                found++;
                continue;
            }
            var type = o.GetType();
            if (type.IsPrimitive || o is string || o is Pointer) continue;
            if (o is Array arr)
            {
                if (type.GetElementType()!.IsPrimitive) continue;
                var i = 0;
                foreach (var e in arr) { if (e != null && !e.GetType().IsPrimitive && seen.Add(e)) queue.Enqueue((e, path + "[" + i + "]")); i++; }
                continue;
            }
            // Reflection does not return a base class's private fields for a derived type, so each
            // level of the hierarchy is asked for its own.
            for (var tt = type; tt != null; tt = tt.BaseType)
                foreach (var f in tt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer) continue;
                    object? v; try { v = f.GetValue(o); } catch { continue; }
                    if (v == null || v.GetType().IsPrimitive || v is string) continue;
                    // A weak reference does not keep its target alive, so following it would
                    // report a false holder.
                    if (v is WeakReference || (v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(WeakReference<>))) continue;
                    if (seen.Add(v)) queue.Enqueue((v, path + "." + f.Name));
                }
        }
        // The count stops at 12, so 12 here means at least that many.
        Console.WriteLine($"{found} paths reach {(back ? "a pet-hospital atlas on the town map" : "a town-map atlas in the place")} ({seen.Count} objects visited)");
        return 0;
    }
}

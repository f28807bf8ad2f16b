using BenchmarkDotNet.Attributes;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Cups;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Water;

namespace MapleLane.Bench;

/// <summary>
/// A frame of the café with its kitchen objects four times over (taps running, pans cooking, cups filling, ovens and
/// cupboards, bins and the packer's kinds), on the headless host with the built content pack.
/// </summary>
[MemoryDiagnoser]
public class KitchenFrameBenchmarks
{
    GameRig? rig;

    [GlobalSetup]
    public void Setup()
    {
        rig = new GameRig();
        rig.Enter(5);
        var scene = rig.Scene;
        var kinds = scene.items.Where(i => i.itemData.id.StartsWith("kitchen_", StringComparison.Ordinal) || i.itemData.id.StartsWith("cup_", StringComparison.Ordinal))
            .Select(i => i.itemData.id).Distinct().ToList();
        for (var copy = 1; copy <= 3; copy++)
            foreach (var id in kinds)
                scene.CreateItem(id, new Vec2(copy * 1.5f, 1.2f + copy), GameConst.LAYER_SCENE);
        // Everything that runs per frame is running: taps open, stoves lit, pans cooking, cups filling.
        foreach (var f in scene.items.OfType<FaucetItem>()) f.SetState(1);
        foreach (var s in scene.items.OfType<MapleLane.Game.Objects.Containers.GasStoveItem>()) s.SetState(1);
        var sausages = scene.items.Where(i => i.itemData.id == "kitchen_sausage").ToList();
        var pans = scene.items.OfType<BurnItem>().ToList();
        for (var i = 0; i < pans.Count && i < sausages.Count; i++) pans[i].AttachItem(sausages[i], MapleLane.Game.Places.DepthType.Front, MapleLane.Game.Objects.Framework.BaseItem.AttachType.Place, false);
        foreach (var c in scene.items.OfType<CupItem>()) { c.state = CupItem.State.AddFill; c.SetFillAmount(0f); }
        for (var i = 0; i < 120; i++) rig.Frame();
        Console.WriteLine($"// café with {scene.items.Count} objects, log: {rig.Log.Errors} errors");
        foreach (var p in rig.Log.Problems.Take(5)) Console.WriteLine("// " + p);
    }


    [Benchmark]
    public void FrameOfTheFullCafe()
    {
        rig!.Host.Engine.MakeCurrent();
        rig.Host.Frame();
        // Cups that filled up start again, so the filling stays in the measure.
        foreach (var c in rig.Scene.items)
            if (c is CupItem cup && cup.state == CupItem.State.Static) { cup.state = CupItem.State.AddFill; cup.SetFillAmount(0f); }
    }

    [GlobalCleanup]
    public void Cleanup() => rig?.Dispose();
}

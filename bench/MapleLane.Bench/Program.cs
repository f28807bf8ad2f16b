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
        if (args.Length > 0 && args[0] == "soak") return Soak.Run(args[1..]);
        if (args.Length > 0 && args[0] == "probe") return Probe(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static int Probe(string[] args)
    {
        using var rig = new GameRig();
        var repeats = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3;
        for (var r = 0; r < repeats; r++)
            foreach (var place in rig.Model.mapConfig)
            {
                var run = rig.Enter(place.id);
                Console.WriteLine($"place {place.id}: border {rig.Scene.GetMapBorder():F1}, {rig.Scene.items.Count} objects, first visit {run}");
                rig.Scene.ClearScene();
                rig.Model.mapsData.Remove(place.id);
            }
        Console.WriteLine($"log: {rig.Log.Errors} errors, {rig.Log.Warnings} warnings");
        foreach (var p in rig.Log.Problems.Take(10)) Console.WriteLine("  " + p);
        return 0;
    }
}

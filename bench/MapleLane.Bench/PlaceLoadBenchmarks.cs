using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace MapleLane.Bench;

/// <summary>
/// A first visit of the widest place (the pet hospital, about 150 objects) from <c>InitMap</c> to the ready report,
/// with the built content pack and warm files, at 60 Hz: every frame lasts 16.7 ms (or its work when longer), the
/// engine's clock is fixed and the driver spins between frames rather than sleeping. The figure is the visit's time as
/// a player sees it; the frames it took and its longest frame are extra columns.
/// </summary>
[Config(typeof(PacedConfig))]
[MemoryDiagnoser]
public class PlaceLoadBenchmarks
{
    GameRig rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new GameRig();
        rig.Enter(GameRig.WidestPlace);
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    /// <summary>The place is new again: its stored records are forgotten, so the visit is built from its layout.</summary>
    [IterationSetup]
    public void Forget() => rig.Model.mapsData.Remove(GameRig.WidestPlace);

    [Benchmark]
    public int FirstVisitOfTheWidestPlaceAt60Hz()
    {
        var run = rig.Enter(GameRig.WidestPlace);
        Extra.Max("paced", "Frames", run.Frames);
        Extra.Max("paced", "Longest frame", run.LongestFrameMs);
        return rig.Scene.items.Count;
    }
}

public sealed class PacedConfig : ManualConfig
{
    public PacedConfig()
    {
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(15).WithInvocationCount(1).WithUnrollFactor(1));
        AddColumn(new ExtraColumn("Frames", "paced"), new ExtraColumn("Longest frame", "paced"));
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}

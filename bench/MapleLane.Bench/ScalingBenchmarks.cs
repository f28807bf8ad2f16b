/*
 * Times frames, drops, loads, saves and reads of one filled place, once per combination of object
 * count and width mode. Setup builds a rig that all the benchmarks of a case share, together with
 * the dragged object and the finger position, so each one starts from the state the last left.
 * Figures that are not timings go into the static Extra store under a key made from the
 * parameters. ExtraColumn rebuilds that key when the summary is printed and looks the figure up.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Bench;

/// <summary>
/// A place of 150 to 5,000 objects, fixed in width or growing with the count: a frame with one object dragged, a drop,
/// the place's load (measured whole; its longest frame and the archive's size are extra columns), save and read.
/// Runs in process so the extra columns can read what the runs recorded.
/// </summary>
[Config(typeof(ScalingConfig))]
[MemoryDiagnoser]
public class ScalingBenchmarks
{
    [Params(150, 600, 1500, 5000)]
    public int Objects;

    [Params(false, true)]
    public bool WidthGrows;

    GameRig rig = null!;
    BaseItem dragged = null!;
    float fingerX;
    const int Place = GameRig.WidestPlace;

    /// <summary>
    /// Must have the same form as the key built in ExtraColumn.GetValue, for example "150/False";
    /// if the two differ, the columns show a dash.
    /// </summary>
    string Key => $"{Objects}/{WidthGrows}";

    [GlobalSetup]
    public void Setup()
    {
        rig = new GameRig();
        PlaceScaling.Forget();
        var written = PlaceScaling.Store(rig, Place, Objects, WidthGrows);
        rig.Enter(Place);
        rig.Scene.SaveMapArchive();
        // The frame count is taken from this second entry, not from the first one above.
        var run = rig.Enter(Place);   // warm: the code has run once
        Extra.Record(Key, "Load frames", run.Frames);
        Extra.Record(Key, "Live objects", rig.Scene.items.Count);
        rig.Scene.SaveMapArchive();
        Extra.Record(Key, "Archive bytes", new FileInfo(Path.Combine(rig.Host.Engine.Services.Paths.DataFolder, Game.Data.SaveManager.ARCHIVE_KEY)).Length);
        // Guards against timing a nearly empty place: with 150 objects asked for, fewer than 75
        // written stops the run.
        if (written < Objects / 2) throw new InvalidOperationException("the place was not filled");
        dragged = PlaceScaling.PickDragged(rig);
        rig.Host.Frames(120);   // everything settles
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark(Description = "Frame, one object dragged")]
    public void DragFrame()
    {
        // The drag is left on between calls, so only a call that finds it ended pays for StartDrag
        // and its extra frame.
        if (!dragged.isDrag) StartDrag();
        // Moves the finger a little each frame so there is always a new position to handle; from
        // -8 to 8 takes about 320 frames before it jumps back.
        fingerX = fingerX > 8 ? -8 : fingerX + 0.05f;
        dragged.TouchMove(new TouchEventData(0) { curPos = new Vec2(fingerX, 2f) });
        rig.Host.Frame();
    }

    void StartDrag()
    {
        var p = dragged.GetPosition();
        dragged.TouchDown(new TouchEventData(0) { curPos = new Vec2(p.X, p.Y) });
        rig.Host.Frame();
    }

    /// <summary>
    /// Runs untimed before each Drop, so that only the release and its frame are measured. A drag
    /// left over from DragFrame is ended first and given 90 frames to settle. The finger moves on
    /// by 1.3 each time, so successive drops land in different spots.
    /// </summary>
    [IterationSetup(Target = nameof(Drop))]
    public void PickUp()
    {
        if (dragged.isDrag) dragged.TouchUp(new TouchEventData(0) { curPos = new Vec2(fingerX, 2f) });
        rig.Host.Frames(90);
        StartDrag();
        fingerX = fingerX > 8 ? -8 : fingerX + 1.3f;
        dragged.TouchMove(new TouchEventData(0) { curPos = new Vec2(fingerX, 2f) });
        rig.Host.Frame();
    }

    /// <summary>Letting go of the dragged object and the frame that follows.</summary>
    [Benchmark(Description = "Drop and its frame")]
    public void Drop()
    {
        dragged.TouchUp(new TouchEventData(0) { curPos = new Vec2(fingerX, 2f) });
        rig.Host.Frame();
    }

    [IterationCleanup(Target = nameof(Drop))]
    public void AfterDrop() => rig.Host.Frames(2);

    [Benchmark(Description = "Save of the archive")]
    public bool Save()
    {
        rig.Scene.SaveMapArchive();
        return rig.Scene.items.Count > 0;
    }

    [Benchmark(Description = "Read of the archive")]
    public int Read()
    {
        rig.Model.LoadArchiveData(true);
        return rig.Model.mapsData.Count;
    }

    /// <summary>
    /// Saves untimed before each load, so the archive holds the scene as the other benchmarks have
    /// left it.
    /// </summary>
    [IterationSetup(Target = nameof(Load))]
    public void BeforeLoad() => rig.Scene.SaveMapArchive();

    /// <summary>The whole load of the stored place at 60 Hz (its longest frame is recorded as a column).</summary>
    [Benchmark(Description = "Load of the stored place")]
    public int Load()
    {
        var run = rig.Enter(Place);
        // Keeps the worst value over all iterations, warm-up included, whereas the timing columns
        // summarise the measured ones.
        Extra.Max(Key, "Load longest frame", run.LongestFrameMs);
        Extra.Max(Key, "Load frames", run.Frames);
        return run.Frames;
    }

    /// <summary>
    /// Entering the place again may leave the old reference stale, so an object is picked afresh
    /// from the scene for later drags.
    /// </summary>
    [IterationCleanup(Target = nameof(Load))]
    public void AfterLoad() => dragged = PlaceScaling.PickDragged(rig);
}

public sealed class ScalingConfig : ManualConfig
{
    public ScalingConfig()
    {
        // One invocation per iteration makes the iteration setup run before every single Drop and
        // Load; with more, a second Drop would have nothing in hand. The unroll factor must be 1
        // too, since the invocation count has to be a multiple of it.
        AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(1).WithIterationCount(6).WithInvocationCount(1).WithUnrollFactor(1));
        // These names must match the strings given to Extra.Record and Extra.Max exactly, as they
        // are half of the lookup key.
        AddColumn(new ExtraColumn("Load longest frame"), new ExtraColumn("Load frames"), new ExtraColumn("Live objects"), new ExtraColumn("Archive bytes"));
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}

/// <summary>Figures a run records beside the timings (in-process runs only).</summary>
public static class Extra
{
    /// <summary>
    /// Static, so the figures outlive each benchmark instance and are still there when the summary
    /// is made; every access takes the lock.
    /// </summary>
    static readonly Dictionary<(string, string), double> values = new();
    public static void Record(string key, string column, double value) { lock (values) values[(key, column)] = value; }
    public static void Max(string key, string column, double value)
    {
        // A missing entry counts as 0, so the first positive value is stored as it is. After 12
        // and then 9, the entry stays 12.
        lock (values) values[(key, column)] = Math.Max(value, values.GetValueOrDefault((key, column)));
    }
    /// <summary>
    /// Returns null for a figure that was not recorded, which keeps it apart from a recorded 0.
    /// </summary>
    public static double? Get(string key, string column) { lock (values) return values.TryGetValue((key, column), out var v) ? v : null; }
}

public sealed class ExtraColumn(string name, string? fixedKey = null) : IColumn
{
    /// <summary>
    /// Built from the name so that the columns have distinct Ids.
    /// </summary>
    public string Id => "Extra." + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => name + " (recorded by the run)";
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // A fixedKey makes the column show one entry for all rows; without it, each row looks up
        // its own parameters.
        var key = fixedKey ?? $"{benchmarkCase.Parameters["Objects"]}/{benchmarkCase.Parameters["WidthGrows"]}";
        var v = Extra.Get(key, name);
        // Small figures keep two decimals and larger ones none: 7.456 prints as 7.46 and 150 as
        // 150.
        return v == null ? "-" : v.Value.ToString(v.Value < 100 ? "F2" : "F0", System.Globalization.CultureInfo.InvariantCulture);
    }
}

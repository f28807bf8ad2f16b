using System.Diagnostics;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Bench;

/// <summary>
/// The real game on the headless host with the built content pack: started, and driven by frames of a fixed 16.7 ms
/// (the engine's clock is fake; the driver never sleeps). Shared by the benchmarks and the soak run.
/// </summary>
public sealed class GameRig : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    public readonly HeadlessHost Host;
    public readonly Client Client;
    public readonly LogCounter Log = new();
    public SceneController Flow => Client.sceneClr!;
    public Scene Scene => Scene.Instance;
    public SceneModel Model => SceneModel.Instance;

    public GameRig(string? dataFolder = null)
    {
        var options = HeadlessHost.TestOptions(dataFolder);
        options.AssetFolder = GamePaths.DefaultAssetFolder();
        options.LogSinks.Add(Log);
        Host = HeadlessHost.Start(options);
        Host.FrameTime = FrameSeconds;
        Client = Client.CreateEntry();
        if (!Host.RunUntil(() => Client.sceneClr != null, 60 * 30))
            throw new InvalidOperationException("the game did not start: " + Log.LastProblem);
    }

    /// <summary>One frame; its work in milliseconds.</summary>
    public double Frame()
    {
        var t = Stopwatch.GetTimestamp();
        Host.Frame();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    /// <summary>
    /// Frames until <paramref name="done"/>, each lasting 16.7 ms of real time (or its work, when longer): the clock of
    /// a display at 60 Hz. Between frames the driver spins rather than sleeps, so no frame lasts longer than it must.
    /// </summary>
    public PacedRun Paced(Func<bool> done, int maxFrames = 3000)
    {
        var run = new PacedRun();
        var start = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (run.Frames >= maxFrames) throw new InvalidOperationException("not done after " + maxFrames + " frames: " + Log.LastProblem);
            var frameStart = Stopwatch.GetTimestamp();
            var pausedBefore = GC.GetTotalPauseDuration();
            var collectionsBefore = GC.CollectionCount(0);
            Host.Frame();
            var work = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            run.Frames++;
            if (work > run.LongestFrameMs)
            {
                run.LongestFramePauseMs = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
                run.LongestFrameCollections = GC.CollectionCount(0) - collectionsBefore;
            }
            run.LongestFrameMs = Math.Max(run.LongestFrameMs, work);
            run.FrameMs.Add(work);
            run.WorkMs += work;
            if (done()) break;
            while (Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds < FrameSeconds * 1000) Thread.SpinWait(20);
        }
        run.TotalMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return run;
    }

    /// <summary>Opens place <paramref name="mapId"/> the way the flow does after its curtain, and runs until it plays.</summary>
    public PacedRun Enter(int mapId)
    {
        var scene = Scene;
        scene.ClearScene();
        Host.Frame();   // the objects of the place left go at the end of a frame, as when the player leaves it
        scene.InitMap(Model.mapConfig.First(m => m.id == mapId));
        return Paced(() => scene.isGameStart);
    }

    /// <summary>Leaves the place through the flow (saving it) and waits for the town map.</summary>
    public void LeaveToMap()
    {
        Flow.ChangeScene(SceneType.MAP_VIEW);
        if (!Host.RunUntil(() => !Scene.isGameStart && Scene.map == null, 60 * 30))
            throw new InvalidOperationException("the place did not close: " + Log.LastProblem);
    }

    /// <summary>Goes to a place through the flow (curtain and all) and waits until it plays.</summary>
    public void GoTo(int mapId)
    {
        Flow.ChangeScene((SceneType)mapId);
        if (!Host.RunUntil(() => Scene.isGameStart && Scene.GetMapId() == mapId, 60 * 30))
            throw new InvalidOperationException($"place {mapId} did not open: " + Log.LastProblem);
    }

    /// <summary>The pet hospital: the widest place of the pack, and the one with the most objects.</summary>
    public const int WidestPlace = 1;

    public IEnumerable<BaseItem> Draggable() =>
        Scene.items.Where(i => i.IsAlive && !i.isDestroy && i.itemData.canDrag && i.parentItem == null && i.archiveData!.layer == 0);

    public void Dispose() => Host.Dispose();
}

public sealed class PacedRun
{
    public int Frames;
    public double TotalMs, WorkMs, LongestFrameMs;
    /// <summary>Of the longest frame: the time the runtime's collections paused it, and how many ran.</summary>
    public double LongestFramePauseMs;
    public int LongestFrameCollections;
    public readonly List<double> FrameMs = new();
    public override string ToString() => $"{TotalMs:F1} ms over {Frames} frames (work {WorkMs:F1} ms, longest frame {LongestFrameMs:F2} ms, {LongestFrameCollections} collections pausing it {LongestFramePauseMs:F1} ms: "
        + string.Join(" ", FrameMs.Select(f => f.ToString("F1", System.Globalization.CultureInfo.InvariantCulture))) + ")";
}

/// <summary>Counts warnings, errors and logged exceptions.</summary>
public sealed class LogCounter : ILogSink
{
    public int Warnings, Errors, Exceptions;
    public string LastProblem = "";
    public readonly List<string> Problems = new();

    public void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Warning) return;
        lock (Problems)
        {
            if (level == LogLevel.Warning) Warnings++; else Errors++;
            if (message.Contains("Exception", StringComparison.Ordinal) || message.Contains("   at ", StringComparison.Ordinal)) Exceptions++;
            LastProblem = message;
            if (Problems.Count < 200) Problems.Add(level + ": " + message);
        }
    }
}

using BenchmarkDotNet.Attributes;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using PlaceScene = MapleLane.Game.Scene.Scene;

namespace MapleLane.Bench;

/// <summary>
/// A first visit of the widest place (the pet hospital, about 150 objects) from <c>InitMap</c> to the ready report,
/// with the built content pack and warm files: map, drawer, every model and effect, object creation, links and sorting.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PlaceLoadBenchmarks
{
    HeadlessHost? host;
    PlaceScene? scene;
    MapData? place;
    readonly LastError errors = new();

    sealed class LastError : MapleLane.Engine.Logging.ILogSink
    {
        public string Last = "";
        public void Write(MapleLane.Engine.Logging.LogLevel level, string message)
        {
            if (level >= MapleLane.Engine.Logging.LogLevel.Warning) Last = message;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var options = HeadlessHost.TestOptions();
        options.AssetFolder = GamePaths.DefaultAssetFolder();
        options.LogSinks.Add(errors);
        host = HeadlessHost.Start(options);
        var client = Client.CreateEntry();
        if (!host.RunUntil(() => client.sceneClr != null, TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the game did not start");
        scene = PlaceScene.Instance;
        place = SceneModel.Instance.mapConfig[0];
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int FirstVisitOfTheWidestPlace()
    {
        host!.Engine.MakeCurrent();
        scene!.ClearScene();
        scene.InitMap(place!);
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (!scene.isGameStart)
        {
            host.Frame();
            // Frames come about once a millisecond: a bare spin would run tens of thousands of empty frames while
            // the bundles open off the main thread, and the entry object's periodic collection with them.
            Thread.Sleep(1);
            if (started.Elapsed.TotalSeconds > 30) throw new InvalidOperationException("the place did not load: " + errors.Last);
        }
        return scene.items.Count;
    }
}

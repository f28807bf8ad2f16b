/*
 * Times two steps of loading content, each from input that Setup prepares once. For the table,
 * Setup writes rows with the game's own writer and scrambles them, and the benchmark undoes that
 * and parses them. For the bundle, it starts a host on the built content folder, and the benchmark
 * opens one model file and makes an object from it.
 */
using BenchmarkDotNet.Attributes;
using MapleLane.Engine;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Game.Data;
using MapleLane.Game.Model;

namespace MapleLane.Bench;

/// <summary>Start-up costs of the content: parsing the item table, and opening a model bundle to make its object.</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    byte[] itemTable = [];
    HeadlessHost? host;
    string modelBundle = "";

    [GlobalSetup]
    public void Setup()
    {
        // 2,000 kinds with the strings and lists a real row carries.
        using var ms = new MemoryStream();
        // The row count goes ahead of the rows, as the table reader expects.
        ParseUtil.WriteInt32(ms, 2000);
        for (var i = 0; i < 2000; i++)
        {
            new ItemData
            {
                id = "kind_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                name = "a kind of object",
                model = "model_" + (i % 300).ToString(System.Globalization.CultureInfo.InvariantCulture),
                scale = 1f,
                scriptType = i % 256,
                canPlaceTypes = [0, 1024],
                clickSound = ["sound_click", "sound_pop"],
                createIds = ["kind_1", "kind_2"],
                scriptParams = "NoUnderWater",
                parmsKey = ["i1"],
                parmsVal = ["1"],
                color = new Rgba32(255, 138, 122, 255),
            }.Write(ms);
        }
        itemTable = TableScramble.Apply(ms.ToArray());

        var options = HeadlessHost.TestOptions();
        options.AssetFolder = GamePaths.DefaultAssetFolder();
        host = HeadlessHost.Start(options);
        modelBundle = Path.Combine(options.AssetFolder, "prefabs/model/table_wood");
        // Stops in the setup with a clear message, where the benchmark would fail on a null
        // bundle.
        if (!File.Exists(modelBundle)) throw new InvalidOperationException("build the content first: " + modelBundle);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int ParseItemTable2000()
    {
        // Decoding gets a copy, so the scrambled bytes stay intact for the next invocation even if
        // it works in place; the copying is part of the measured time.
        var bytes = ConfigManager.DeEncrypt((byte[])itemTable.Clone());
        using var stream = new TableStream(bytes);
        var rows = SceneModel.TryReadTable(stream, SceneModel.ITEM_TABLE, ItemData.MIN_RECORD_BYTES, ItemData.Read, out _);
        return rows!.Length;
    }

    [Benchmark]
    public int OpenModelBundleAndInstantiate()
    {
        host!.Engine.MakeCurrent();
        var bundle = Bundle.Open(modelBundle, "prefabs/model/table_wood", host.Engine, out _)!;
        var proto = (SceneNode)bundle.LoadAsset("table_wood.prefab")!;
        // The prefab is instantiated after this, so the unload must leave loaded assets usable,
        // hence false.
        bundle.Unload(false);
        var node = proto.Instantiate();
        var n = node.ChildCount;
        // Removes the instance at once, so objects do not pile up in the world over the
        // invocations; the child count is read before that.
        World.DestroyImmediate(node);
        return n;
    }
}

/*
 * Builds a town in memory and times the archive and a drag frame against it. Setup starts a
 * headless host, makes ten kinds and a minimal place, then fills the shared SceneModel with stored
 * records and drawer records next to a list of live objects. The three benchmarks work on that one
 * model and list. Setup also leaves one object touched and one archive saved, which DragFrame and
 * Read depend on.
 */
using BenchmarkDotNet.Attributes;
using MapleLane.Engine;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Bench;

/// <summary>
/// Six full places of 150 objects each (the loaded one live, five stored), a drawer of 20: writing the whole archive,
/// reading it back, and a frame of the loaded place while one object is dragged.
/// </summary>
[MemoryDiagnoser]
public class ArchiveBench
{
    const int PerPlace = 150;
    HeadlessHost host = null!;
    SceneModel model = null!;
    readonly List<BaseItem> live = new();
    BaseItem dragged = null!;
    float fingerX;

    /// <summary>
    /// The least the objects' place has to offer: lookups go through a dictionary that Setup fills
    /// under each object's index, an unknown index gives null, and ChangeItem swaps nothing.
    /// </summary>
    sealed class BenchPlace : IItemPlace
    {
        public readonly Dictionary<uint, BaseItem> items = new();
        public int GetMapId() => 1;
        public BaseItem? GetItem(uint index) => items.GetValueOrDefault(index);
        public void AttachItemToLayer(BaseItem item, int layer)
        {
            item.Node.SetParent(null, keepWorld: true);
            item.SetLayer(layer, 1);
        }
        public BaseItem? ChangeItem(BaseItem item, string id) => null;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Start(HeadlessHost.TestOptions());
        model = SceneModel.Instance;
        var kinds = new ItemData[10];
        for (var k = 0; k < kinds.Length; k++)
            kinds[k] = new ItemData { id = "kind" + k, model = "kind" + k, scale = 1, dirX = 1, canDrag = true, placeType = 1, canDestroy = true };
        model.itemConfig = kinds;
        var place = new BenchPlace();
        ItemContext.Current.place = place;
        // The fixed seed repeats the same layout on each run, so results can be compared.
        var random = new Random(3);
        // One counter numbers everything, so no index occurs twice: 1001 to 1150 are live, 1151 to
        // 1900 stored and 1901 to 1920 in the drawer.
        uint index = 1000;
        for (var i = 0; i < PerPlace; i++)
        {
            var root = new SceneNode("item" + i);
            var m = new SceneNode("Model");
            m.SetParent(root, keepWorld: false);
            m.Add<SpriteView>();
            m.Add<BoxCollider>().Size = new Vec2(0.6f, 0.6f);
            root.Add<RigidBody>();
            var item = root.Add<BaseItem>();
            var data = BaseItem.CreateBasicData(kinds[i % kinds.Length], 0, 0, 0, false);
            data.index = ++index;
            data.mapId = 1;
            item.Init(data);
            // Assigned after Init, so this position stands and not the zero coordinates of the
            // record.
            root.Position = new Vec3((float)random.NextDouble() * 60 - 30, (float)random.NextDouble() * 6 - 3, 0);
            place.items[data.index] = item;
            live.Add(item);
        }
        for (var p = 2; p <= 6; p++)
        {
            var list = new List<ItemArchiveData>();
            // The initialiser runs in written order, so the index is raised before the links are
            // computed from it: the first record gets 1151, lists 1152 and 1153 in createIndexs
            // and has 1154 as its front node.
            for (var i = 0; i < PerPlace; i++)
                list.Add(new ItemArchiveData
                {
                    index = ++index, mapId = p, x = i * 0.37f, y = -2.5f, dirX = 1, itemData = kinds[i % kinds.Length],
                    createIndexs = i % 5 == 0 ? [index + 1, index + 2] : [],
                    frontNodes = i % 7 == 0 ? [new ChildNodeData(index + 3, 1)] : null,
                });
            model.mapsData.Add(p, list);
            model.mapBasicData.Add(p, p * 1.5f);
        }
        for (var i = 0; i < 20; i++)
            model.storageboxData.Add(new ItemArchiveData { index = ++index, dirX = 1, layer = 9, itemData = kinds[0], headId = 3, hairId = 4 });
        model.maxItemIndex = index;
        dragged = live[0];
        host.Frames(2);
        // No TouchUp follows, so the object stays held and DragFrame only has to move it.
        dragged.TouchDown(new TouchEventData(0) { curPos = new Vec2(dragged.Node.Position.X, dragged.Node.Position.Y) });
        // BenchmarkDotNet runs the setup separately for each benchmark, so Read cannot count on
        // Save having run and needs the archive written here.
        if (!model.SaveArchiveData(1, live, 3f, model.maxItemIndex)) throw new InvalidOperationException("the setup save failed");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Archive save, six places of 150 objects")]
    public bool Save() => model.SaveArchiveData(1, live, 3f, model.maxItemIndex);

    [Benchmark(Description = "Archive read, six places of 150 objects")]
    public int Read()
    {
        model.LoadArchiveData(true);
        return model.mapsData.Count;
    }

    [Benchmark(Description = "Frame of a place with 150 objects, one dragged")]
    public void DragFrame()
    {
        // Moves 0.05 a frame and jumps to -20 once past 20, so a full sweep takes about 800
        // frames.
        fingerX = fingerX > 20 ? -20 : fingerX + 0.05f;
        dragged.TouchMove(new TouchEventData(0) { curPos = new Vec2(fingerX, 1f) });
        host.Frame();
    }
}

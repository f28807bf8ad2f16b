/*
 * Exercises a place from its layout nodes to live objects. Rig fills the shared scene and model
 * singletons with a map, a drawer and item kinds; the loader calls then turn layout entries into
 * records and collect the models those kinds need. Preload supplies a template for each collected
 * model, after which objects can be created, linked, replaced or changed. That order matters:
 * Preload fills the loaders that exist when it runs, and a kind without a loaded model cannot be
 * changed to. The remaining tests cover the place's light and the characters kept in the drawer.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Places;

/// <summary>Layout reading, the preload walk, the factory and registry, and the light, on a place built in code.</summary>
public class PlaceLoadingTests
{
    /// <summary>A place with a map and a drawer built in code, models preloaded from code-built templates.</summary>
    static Scene Rig(params ItemData[] kinds)
    {
        // The model and scene are singletons, so each test starts its host first and then calls
        // Rig to put in its own kinds, map and drawer.
        var model = SceneModel.Instance;
        model.itemConfig = kinds;
        var scene = Scene.Instance;
        var root = new SceneNode("Map");
        // Records read from this map's layout take over its id 2, and characters stored with mapId
        // 2 count as being in this place.
        var map = new Map { mapId = 2, map = root };
        map.sceneLayer = Items.Child(root, "SceneLayer");
        map.sceneLayerItem = Items.Child(map.sceneLayer, "Item");
        map.distLayer = Items.Child(root, "DistLayer");
        map.distLayerItem = Items.Child(map.distLayer, "Item");
        scene.map = map;
        var box = new StorageBox { storageBox = new SceneNode("StorageBox") };
        box.itemTrans = Items.Child(box.storageBox, "Item");
        scene.storageBox = box;
        // The scene layer, the distant layer and the drawer each get their own depth root, so
        // objects are layered separately in each.
        DepthManager.Instance.Init(new DepthSystem(map.sceneLayer), new DepthSystem(map.distLayer), new DepthSystem(box.storageBox));
        return scene;
    }

    /// <summary>Marks every walked model as loaded, with a template of a root and a "Model" child.</summary>
    static void Preload(Scene scene)
    {
        // Walks the loaders registered so far, so it has to run after the AddModelLoader or
        // AddItemModelLoader calls and before objects are created. A kind left out of those calls
        // stays without a model.
        foreach (var (name, loader) in scene.modelLoaderDic)
        {
            var t = new SceneNode(name);
            var m = Items.Child(t, "Model");
            m.Add<SpriteView>();
            m.Add<BoxCollider>();
            loader.resource = t;
        }
    }

    /// <summary>
    /// The layout is encoded in node names and positions: a top-level name is a kind id, while a
    /// nested one is "id,side,attachType".
    /// </summary>
    static SceneNode Entry(SceneNode parent, string name, float x, float y)
    {
        var n = Items.Child(parent, name);
        n.Position = new Vec3(x, y, 0);
        return n;
    }

    /// <summary>
    /// Top-level entries are read from last to first, but children in their own order directly
    /// after their parent. "nope" is skipped, ball comes next, then table with its cup, its apple
    /// and the cup under the apple, giving list positions 0 to 4.
    /// </summary>
    [Fact]
    public void A_first_visit_reads_the_layout_last_entry_first_each_followed_by_its_children_and_links_them_once_all_exist()
    {
        using var host = LogLines.Host(out var log);
        var scene = Rig(Items.Kind("table"), Items.Kind("cup"), Items.Kind("apple"), Items.Kind("ball"));
        var layout = scene.map!.sceneLayerItem!;
        var table = Entry(layout, "table", 3, 1.2f);
        Entry(table, "cup,front,1", 2.5f, 2.9f);
        var apple = Entry(table, "apple,ahead,1", 3.5f, 2.9f);
        Entry(apple, "cup,behind,2", 3.5f, 3.2f);
        Entry(table, "nothing,front,1", 4, 2.9f);     // unknown id: skipped with its subtree
        Entry(table, "cup,front", 4, 2.9f);           // two fields: skipped
        Entry(layout, "ball", 8, 1.6f);
        Entry(layout, "nope", 9, 1.2f);

        scene.AddItemModelLoader(layout, GameConst.LAYER_SCENE);
        var list = SceneModel.Instance.itemArchiveData;
        Assert.Equal(["ball", "table", "cup", "apple", "cup"], list.Select(r => r.itemData.id));
        Assert.Equal((8f, 1.6f), (list[0].x, list[0].y));
        Assert.All(list, r => Assert.Equal(2, r.mapId));
        // Links between records are stored as indexes, so these must be unique; the two cups share
        // an id and can be told apart by index alone.
        Assert.Equal(list.Count, list.Select(r => r.index).Distinct().Count());
        Assert.Equal([list[2].index], list[1].frontNodes!.Select(n => n.index));
        Assert.Equal([list[3].index], list[1].aheadNodes!.Select(n => n.index));
        // The last field of the name, 2 in "cup,behind,2", arrives as the link's attachType.
        Assert.Equal([(list[4].index, 2)], list[3].behindNodes!.Select(n => (n.index, n.attachType)));
        Assert.True(log.Has("ID为nope的物件不存在"));
        Assert.True(log.Has("ID为nothing,front,1的物件不存在"));
        Assert.True(log.Has("ID为cup,front的物件不存在"));

        Preload(scene);
        // A parent's links name records that come later in the list, so they can be resolved once
        // the objects exist. The table ends with the cup and the apple as children, in link order.
        scene.InitItems();
        var live = scene.items;
        Assert.Equal(5, live.Count);
        var t = scene.GetItem(list[1].index)!;
        Assert.Equal([list[2].index, list[3].index], t.childItems.Select(c => c.archiveData!.index));
        Assert.Same(scene.GetItem(list[3].index), scene.GetItem(list[4].index)!.parentItem);
        Assert.Null(scene.GetItem(list[0].index)!.parentItem);
    }

    /// <summary>
    /// The fields are character id, place, x and y, and the digits ending the id become the
    /// record's index: "character12,2,4,1.5" gives index 12 in place 2 at x 4. A name that does not
    /// parse completely adds no record and is logged.
    /// </summary>
    [Theory]
    [InlineData("character3,0,12.5,1.2", true, 3u, 0)]
    [InlineData("character12,2,4,1.5", true, 12u, 2)]
    [InlineData("character,2,4,1.5", false, 0u, 0)]        // no digits
    [InlineData("character4,2,x,1.5", false, 0u, 0)]       // x not a number
    [InlineData("character4,2,4", false, 0u, 0)]           // three fields
    [InlineData("character4,two,4,1", false, 0u, 0)]
    public void Drawer_entries_name_the_character_its_place_and_position(string name, bool read, uint index, int mapId)
    {
        // The kinds include "character" and "character4", so the rejected names fail because of
        // their format and not because the kind is unknown.
        var kinds = new[] { Items.Kind("character3"), Items.Kind("character12"), Items.Kind("character"), Items.Kind("character4") };
        using var host = LogLines.Host(out var log);
        var scene = Rig(kinds);
        // The node sits at 0,0, so an x of 12.5 in the record can come from the name alone.
        Entry(scene.storageBox!.itemTrans!, name, 0, 0);
        scene.AddItemModelLoader(scene.storageBox.itemTrans!, GameConst.LAYER_STORAGE_BOX);
        var box = SceneModel.Instance.storageboxData;
        if (!read)
        {
            Assert.Empty(box);
            Assert.True(log.Has("ID为" + name + "的物件不存在"));
            return;
        }
        var r = Assert.Single(box);
        Assert.Equal((index, mapId, GameConst.LAYER_STORAGE_BOX), (r.index, r.mapId, r.layer));
        var parts = name.Split(',');
        Assert.Equal(float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), r.x);
    }

    /// <summary>
    /// cup_red and cup_blue list each other, and cup_red also lists itself, so the walk has to
    /// remember visited kinds in order to end. The creator box leads to apple through its record's
    /// stringParam, which is why the record is passed along with the kind.
    /// </summary>
    [Fact]
    public void The_walk_loads_each_model_once_and_ends_on_kinds_that_name_each_other()
    {
        using var host = LogLines.Host(out var log);
        var scene = Rig(
            Items.Kind("cup_red", d => { d.model = "cup"; d.changeIds = ["cup_blue", "cup_red"]; d.effect = "efc_splash"; }),
            Items.Kind("cup_blue", d => { d.model = "cup"; d.changeIds = ["cup_red"]; d.createIds = ["ghost"]; d.dragEfc = "efc_splash"; }),
            Items.Kind("box", d => { d.scriptType = ItemScriptTypeConst.ITEM_CREATOR_C; }),
            Items.Kind("apple"));
        MapleLane.Game.App.ClientConfig.showLog = true;
        var creator = BaseItem.CreateBasicData(SceneModel.Instance.GetItemData("box")!, 0, 0, 0, true);
        creator.stringParam = "apple";
        scene.AddModelLoader(SceneModel.Instance.GetItemData("cup_red"), null, "");
        scene.AddModelLoader(creator.itemData, creator, "");

        // Loaders are keyed by model and needed ids by kind: the two cups share the model "cup",
        // so four kinds need three loaders. Keys are sorted because their order is not part of the
        // check.
        Assert.Equal(["apple", "box", "cup"], scene.modelLoaderDic.Keys.Order());
        Assert.Equal(["apple", "box", "cup_blue", "cup_red"], scene.needLoadItemIds.Order());
        // One kind names the effect as effect and the other as dragEfc, yet it is queued once.
        Assert.Equal(["assets/effect/efc_splash"], scene.preLoadRess);
        Assert.True(log.Has("物件ID为ghost的物件不存在"));
    }

    [Theory]
    [InlineData(73, 0, DepthType.Behind)]
    [InlineData(5, 1, DepthType.Front)]
    [InlineData(123, 0, DepthType.Behind)]
    [InlineData(2, 1, DepthType.Ahead)]
    [InlineData(0, 9, DepthType.Front)]
    public void Kinds_without_a_class_here_live_as_plain_objects_parented_by_their_layer(int scriptType, int layer, DepthType depth)
    {
        using var host = LogLines.Host(out var log);
        var scene = Rig(Items.Kind("thing", d => d.scriptType = scriptType));
        MapleLane.Game.App.ClientConfig.showLog = true;
        scene.AddModelLoader(SceneModel.Instance.GetItemData("thing"), null, "");
        Preload(scene);
        var item = scene.CreateItem("thing", new Vec2(2, 3), layer)!;
        Assert.IsType<BaseItem>(item);
        // Type 0 means no script was asked for, so the plain object is expected and nothing is
        // logged; the other types log the missing class.
        Assert.Equal(scriptType != 0, log.Has("无法找到的脚本类型：" + scriptType + " 物件ID：thing"));
        Assert.Equal(depth, item.depthSystem!.depthType);
        var parent = layer switch { 1 => scene.map!.distLayerItem, 9 => scene.storageBox!.itemTrans, _ => scene.map!.sceneLayerItem };
        Assert.Same(parent, item.Node.Parent);
        Assert.Equal(new Vec2(2, 3), new Vec2(item.Node.Position.X, item.Node.Position.Y));
        Assert.Null(scene.CreateItem("missing", Vec2.Zero, 0));
    }

    [Fact]
    public void A_duplicate_index_keeps_the_later_object_and_cleans_the_earlier_ones_links()
    {
        using var host = LogLines.Host(out var log);
        var scene = Rig(Items.Kind("maker"), Items.Kind("cup"));
        scene.AddModelLoader(SceneModel.Instance.GetItemData("maker"), null, "");
        scene.AddModelLoader(SceneModel.Instance.GetItemData("cup"), null, "");
        Preload(scene);
        var maker = scene.CreateItem("maker", Vec2.Zero, 0)!;
        var first = scene.CreateItem("cup", Vec2.Zero, 0)!;
        // The maker now holds the first cup's index in createIndexs, giving the replacement a link
        // to clean up.
        maker.AddCreateItem(first);
        var again = BaseItem.CreateBasicData(SceneModel.Instance.GetItemData("cup")!, 0, 5, 1, false);
        // Reusing the index forces the collision. The later object takes over the entry, so two
        // items remain: the maker and the new cup.
        again.index = first.archiveData!.index;
        var later = scene.InitItem(again, false)!;

        Assert.True(log.Has("场景出现了重复的物件" + again.index + " cup cup"));
        Assert.False(first.IsAlive);
        Assert.Same(later, scene.GetItem(again.index));
        Assert.Equal(2, scene.items.Count);
        // The link is removed even though a live object has the same index again, so the maker
        // does not adopt the replacement as something it created.
        Assert.Empty(maker.archiveData!.createIndexs);
    }

    [Fact]
    public void A_change_keeps_index_and_place_and_refuses_a_kind_whose_model_is_not_loaded()
    {
        using var host = LogLines.Host(out _);
        var scene = Rig(Items.Kind("cup"), Items.Kind("cup_full"), Items.Kind("cake"));
        scene.AddModelLoader(SceneModel.Instance.GetItemData("cup"), null, "");
        scene.AddModelLoader(SceneModel.Instance.GetItemData("cup_full"), null, "");
        Preload(scene);
        var cup = scene.CreateItem("cup", new Vec2(1, 2), 0)!;
        var record = cup.archiveData!;
        // cake exists as a kind but was never given a loader. The refusal must come before
        // anything is altered, leaving the record's kind and the old object intact.
        Assert.Null(scene.ChangeItem(cup, "cake"));
        Assert.Same(record.itemData, SceneModel.Instance.GetItemData("cup"));
        Assert.True(cup.IsAlive);

        // Moving the node after creation shows that the new object takes the current position, 4
        // and 2.5, and not the 1 and 2 it was created with.
        cup.Node.Position = new Vec3(4, 2.5f, 0);
        var full = scene.ChangeItem(cup, "cup_full")!;
        Assert.Equal(record.index, full.archiveData!.index);
        Assert.Equal(new Vec2(4, 2.5f), new Vec2(full.Node.Position.X, full.Node.Position.Y));
        Assert.False(cup.IsAlive);
        Assert.Same(full, scene.GetItemById("cup_full"));
        Assert.Null(scene.GetItemById("cup"));
    }

    /// <summary>
    /// The level is base + sun share * sun + the sum of open lamps. With base 0.25 and share 0.5,
    /// full sun gives 0.75; lamps of 0.2 and 0.05 raise it to 1. Closing the first leaves 0.8, and
    /// without sun 0.25 + 0.05 = 0.3 remains.
    /// </summary>
    [Fact]
    public void The_light_is_the_base_light_the_sun_share_and_every_lamp_that_is_on()
    {
        using var host = LogLines.Host(out _);
        var scene = Rig();
        scene.mapData = new MapData(6, 0.25f, 0.5f, 0);
        var light = LightManager.Instance;
        scene.ChangeSunLight(1);
        Assert.Equal(0.75f, light.sceneLightVal, 5);
        scene.CloseLamp(7);                         // never opened: nothing changes
        Assert.Equal(0.75f, light.sceneLightVal, 5);
        scene.OpenLamp(7, 0.1f);
        // Lamps are stored by id, so reopening 7 replaces 0.1 with 0.2 instead of adding to it;
        // otherwise the total would be 1.1.
        scene.OpenLamp(7, 0.2f);                    // the same lamp again: one entry, the latest value
        scene.OpenLamp(8, 0.05f);
        Assert.Equal(2, scene.openLamps.Count);
        Assert.Equal(1f, light.sceneLightVal, 5);
        scene.CloseLamp(7);
        Assert.Equal(0.8f, light.sceneLightVal, 5);
        scene.ChangeSunLight(0);
        Assert.Equal(0.3f, light.sceneLightVal, 5);
    }

    [Fact]
    public void The_characters_of_the_loaded_place_leave_the_drawer_for_it_and_the_others_wait_there()
    {
        using var host = LogLines.Host(out _);
        var scene = Rig(Items.Kind("character1", d => d.scriptType = 1), Items.Kind("character2", d => d.scriptType = 1), Items.Kind("character3", d => d.scriptType = 1));
        var model = SceneModel.Instance;
        // Each pair is a character index and the place it belongs to. Rig's map has id 2, so
        // loading moves the first record to the scene list and rewrites its layer, while those for
        // places 0 and 4 stay in the drawer in their order.
        var records = new[] { (1, 2), (2, 0), (3, 4) }.Select(p =>
        {
            var r = BaseItem.CreateBasicData(model.GetItemData("character" + p.Item1)!, GameConst.LAYER_STORAGE_BOX, 0, 0, true);
            r.index = (uint)p.Item1;
            r.mapId = p.Item2;
            return r;
        }).ToArray();
        model.storageboxData.AddRange(records);
        model.isSBArchiveExist = true;
        scene.LoadModel();

        Assert.Equal([records[0]], model.itemArchiveData);
        Assert.Equal(GameConst.LAYER_SCENE, records[0].layer);
        Assert.Equal([records[1], records[2]], model.storageboxData);
        Assert.All(model.storageboxData, r => Assert.Equal(GameConst.LAYER_STORAGE_BOX, r.layer));
    }
}

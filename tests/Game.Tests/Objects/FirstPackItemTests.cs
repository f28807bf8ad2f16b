/*
 * Boots the game far enough to read its configuration, loads the model of each configured kind
 * through ResourceLoader, and builds an item from each one. Every item is packed to JSON, unpacked
 * into a new record, built again and packed again, and both texts must be equal. A few named kinds
 * are then checked for platforms, special points and depth, and a chair is placed on a table to
 * see how the link is saved. The order is fixed: configuration, then templates, then the current
 * place, then the items.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Objects;

/// <summary>Every kind of the built content pack initialises from its real template and survives a save round trip.</summary>
public class FirstPackItemTests
{
    [Fact]
    public void Every_kind_initialises_from_its_template_and_packs_the_same_after_a_round_trip()
    {
        using var game = GameDriver.Boot(new GameSetup { Consent = false, Ready = (_, log) => log.Has("start-up: configuration read") });
        var (host, log) = (game.Host, game.Log);
        var kinds = SceneModel.Instance.itemConfig;

        // A failed load is stored as null, so the count still reaches the number of kinds and the
        // wait ends instead of hanging. The failure then surfaces when that template is used.
        var loaded = new Dictionary<string, SceneNode?>();
        foreach (var k in kinds)
        {
            var loader = new ResourceLoader(AssetBundleManager.MODEL_PATH + k.model, k.model + ".prefab", dontDestroySprite: true);
            var id = k.id;
            // Handlers are bound before Load is called, so a load that finishes at once is not
            // missed.
            loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(e => loaded[id] = ((ResourceLoader)e.sender!).resource as SceneNode));
            loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(_ => loaded[id] = null));
            loader.Load();
        }
        game.Until(() => loaded.Count == kinds.Length);

        // Only what the objects log counts here; start-up has its own checks.
        var startUpLines = log.All.Length;
        var place = new FakePlace { mapId = 2 };
        ItemContext.Current.place = place;
        var items = new Dictionary<string, BaseItem>();
        uint index = 1000;
        foreach (var k in kinds)
        {
            var record = BaseItem.CreateBasicData(k, GameConst.LAYER_SCENE, 1.25f, -2.5f, false);
            // The index is raised before use, so the first item gets 1001 and no two kinds share
            // one.
            record.index = ++index;
            record.mapId = 2;
            var item = Make(loaded[k.id]!, record);
            item.SetPosition(record.x, record.y, 0);
            items[k.id] = item;

            Assert.NotNull(item.model);
            Assert.NotNull(item.coll);
            Assert.NotEmpty(item.sprites!);
            // Platforms exist exactly when the kind lists at least one type that can be placed; a
            // null or empty list must give none.
            Assert.Equal(k.canPlaceTypes is { Length: > 0 }, item.platforms != null);

            var json = Pack(item);
            var back = BaseItem.UnpackData(JsonNode.Parse(json)!.AsObject(), k)!;
            var again = Make(loaded[k.id]!, back);
            // The position is set by hand for both items, as Init is followed by SetPosition in
            // each case. Comparing the packed text also catches a change in key order or number
            // format.
            again.SetPosition(back.x, back.y, 0);
            Assert.Equal(json, Pack(again));
        }

        Assert.Equal(["Platform", "PlatformShelf1", "PlatformShelf2"], items["bookshelf_mint"].platforms!.Select(p => p.Name));
        Assert.All(items["bookshelf_mint"].platforms!, p => Assert.Equal(LayerConst.PLATFORM, p.Find("Surface")!.Layer));
        Assert.NotNull(items["sofa_coral"].frontMask);
        Assert.Equal(0.0015f, items["sofa_coral"].depthSystem!.thickness, 6);
        Assert.Equal("SitPoint", items["chair_wood"].GetSitPoint().Name);
        Assert.Equal("LiePoint", items["sofa_coral"].GetLiePoint().Name);
        Assert.Equal("StackPoint", items["cup_coral"].GetStackPoint().Name);

        var chair = items["chair_wood"];
        Assert.True(items["table_wood"].CanPlaceItem(chair));
        Assert.True(items["table_wood"].AttachItem(chair, MapleLane.Game.Places.DepthType.Front, BaseItem.AttachType.Place, false));
        Assert.Equal("Platform", chair.Node.Parent!.Name);
        var table = JsonNode.Parse(Pack(items["table_wood"]))!.AsObject();
        // A child is saved in its parent's FRONT_NODES as its index, a comma and 1, for instance
        // "1001,1" for index 1001.
        Assert.Equal(chair.archiveData!.index + ",1", (string?)table[AttributeName.FRONT_NODES]);

        Assert.DoesNotContain(log.All.Skip(startUpLines), l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }

    static BaseItem Make(SceneNode template, ItemArchiveData record)
    {
        // Works on a copy, since each template is used twice: for the first item and for the one
        // rebuilt from its saved data.
        var node = template.Instantiate();
        var item = node.Add<BaseItem>();
        item.Init(record);
        return item;
    }

    static string Pack(BaseItem item)
    {
        var obj = new JsonObject();
        item.PackData(obj);
        return obj.ToJsonString();
    }
}

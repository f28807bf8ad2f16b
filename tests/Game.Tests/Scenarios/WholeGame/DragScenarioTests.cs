/*
 * Loads two real item templates, puts them in a hand-built place and drives one through touch
 * calls and host frames, as a finger would. The order matters: configuration, templates, current
 * place and ground must exist before Make builds the items. After the drop the test checks the
 * physical rest position, the parent link and the records written by SaveArchiveData.
 */
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.WholeGame;

/// <summary>The first pack's real templates on the headless host, in a place built in code.</summary>
public class DragScenarioTests
{
    [Fact]
    public void A_cup_dragged_onto_the_wooden_table_stands_on_its_top_and_is_saved_there()
    {
        // Item kinds come from the configuration, so boot waits for its log line and no further.
        using var game = GameDriver.Boot(new GameSetup { Consent = false, Ready = (_, log) => log.Has("start-up: configuration read") });
        var (host, log) = (game.Host, game.Log);
        var templates = new Dictionary<string, SceneNode?>();
        foreach (var id in new[] { "table_wood", "cup_coral" })
        {
            var kind = SceneModel.Instance.GetItemData(id)!;
            var loader = new ResourceLoader(AssetBundleManager.MODEL_PATH + kind.model, kind.model + ".prefab", dontDestroySprite: true);
            // Handlers are bound before Load so that no event is missed. A failed load stores
            // null, which still counts towards the two entries awaited, so the wait ends and the
            // test fails at Make.
            loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(e => templates[id] = ((ResourceLoader)e.sender!).resource as SceneNode));
            loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(_ => templates[id] = null));
            loader.Load();
        }
        game.Until(() => templates.Count == 2);

        var place = new FakePlace { mapId = 1 };
        ItemContext.Current.place = place;
        PlaySet.Ground();
        var table = Make(templates["table_wood"]!, "table_wood", 1001, new Vec2(0, PlaySet.GroundTop));
        var cup = Make(templates["cup_coral"]!, "cup_coral", 1002, new Vec2(4, PlaySet.GroundTop));
        // Keyed by the same index that Make puts in the record.
        place.items[1001] = table;
        place.items[1002] = cup;
        host.Frames(2);

        var touch = new TouchEventData(0) { curPos = new Vec2(4, PlaySet.GroundTop + 0.2f) };
        cup.TouchDown(touch);
        // The drag aims at the table's first platform area, 0.3 right of its centre and 0.2 below.
        var area = table.platforms![0].Get<BoxCollider>()!.RefreshWorldBox().Center;
        // Moves in 30 even steps with a frame after each, so physics sees the whole path: step 15
        // is halfway, step 30 exactly the target.
        for (var i = 1; i <= 30; i++)
        {
            touch.curPos = Vec2.Lerp(new Vec2(4, PlaySet.GroundTop + 0.2f), new Vec2(area.X + 0.3f, area.Y - 0.2f), i / 30f);
            cup.TouchMove(touch);
            host.Frame();
        }
        host.Frames(20);
        // Checked while the cup is still held, since releasing it is what should turn this contact
        // into a parent.
        Assert.Contains(cup.platformColls, c => c.item == table);
        cup.TouchUp(touch);
        host.Frames(120);

        var top = table.platforms[0].Find("Surface")!.Get<BoxCollider>()!.RefreshWorldBox();
        Assert.Same(table, cup.parentItem);
        // The cup rests 0.05 above the centre of the surface box, compared to two decimals.
        Assert.Equal(top.Center.Y + 0.05f, cup.Node.Position.Y, 2);
        Assert.True(cup.IsStatic());

        // The table goes first, so stored[0] is its record and stored[1] the cup's.
        var records = new List<BaseItem> { table, cup };
        Assert.True(SceneModel.Instance.SaveArchiveData(1, records, 0f, 1002));
        var stored = SceneModel.Instance.mapsData[1];
        // The cup may be listed in any of the four node groups, so the first one that is not null
        // is read.
        Assert.Equal("1002,1", ItemArchiveData.PackNodeData(stored[0].frontNodes ?? stored[0].aheadNodes ?? stored[0].behindNodes ?? stored[0].backNodes));
        Assert.True(stored[1].resetPlace);
        game.NoErrors();
    }

    /// <summary>
    /// Needs a loaded template. The index and map are set before Init receives the record, and the
    /// position is applied to the node afterwards.
    /// </summary>
    static BaseItem Make(SceneNode template, string id, uint index, Vec2 at)
    {
        var kind = SceneModel.Instance.GetItemData(id)!;
        var record = BaseItem.CreateBasicData(kind, GameConst.LAYER_SCENE, at.X, at.Y, false);
        record.index = index;
        record.mapId = 1;
        var item = template.Instantiate().Add<BaseItem>();
        item.Init(record);
        item.SetPosition(at.X, at.Y, 0);
        return item;
    }
}

using MapleLane.Game.Constants;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Scenarios.WholeGame;

/// <summary>Every place of the built content pack, entered through the flow controller on the headless host.</summary>
public class PlaceScenarioTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_place_loads_from_its_template_with_its_objects_drawn_in_order_and_comes_back_from_the_archive(int mapId)
    {
        using var game = GameDriver.Boot(new GameSetup { Consent = false });
        var (host, log, client) = (game.Host, game.Log, game.Client);
        var clr = client.sceneClr!;
        var scene = Scene.Instance;
        Assert.Same(scene, clr.scene);
        Assert.Equal(0, scene.GetMapId());

        clr.ChangeScene((SceneType)mapId);
        game.Until(() => scene.isGameStart);
        Assert.Equal(mapId, scene.GetMapId());
        Assert.True(scene.GetMapBorder() > 20f);
        // The drawer's people are live objects too, but belong to no place while they wait there.
        var placed = scene.items.Where(i => i.archiveData!.layer != GameConst.LAYER_STORAGE_BOX).ToList();
        Assert.True(placed.Count >= 10, $"place {mapId} has {placed.Count} objects");
        // What rides in a transport carries the transport's place id instead.
        Assert.All(placed, i => Assert.Contains(i.archiveData!.mapId, new[] { mapId, GameConst.MAP_ELEVATOR, GameConst.MAP_ESTATE_CAR, GameConst.MAP_CABLE_CAR }));
        // Layout entries were all read: nothing of the template's layout stays besides the live objects.
        host.Frames(2);
        Assert.All(scene.map!.sceneLayerItem!.Children, c => Assert.NotNull(c.Get<MapleLane.Game.Objects.Framework.BaseItem>()));
        // Things laid on furniture hang on it, and are drawn in front of it.
        var hung = scene.items.Where(i => i.parentItem != null).ToList();
        if (mapId != 6) Assert.NotEmpty(hung);
        // (A present wrapped in a gift box hangs behind it, and so does what a transport carries.)
        Assert.All(hung.Where(c => c.attachType != MapleLane.Game.Objects.Framework.BaseItem.AttachType.Pack && c.parentItem is not ITransportItem),
            c => Assert.True(c.Node.Position.Z < c.parentItem!.Node.Position.Z));
        game.NoErrors();

        // Leaving stores the place; coming back builds it from the stored records, same objects, same indices.
        var indices = scene.items.Select(i => i.archiveData!.index).OrderBy(i => i).ToArray();
        clr.ChangeScene(SceneType.MAP_VIEW);
        game.Until(() => !scene.isGameStart && scene.map == null);
        Assert.True(SceneModel.Instance.mapsData.ContainsKey(mapId));
        clr.ChangeScene((SceneType)mapId);
        game.Until(() => scene.isGameStart);
        Assert.Equal(indices, scene.items.Select(i => i.archiveData!.index).OrderBy(i => i).ToArray());
        Assert.Equal(hung.Count, scene.items.Count(i => i.parentItem != null));
    }

    static (GameDriver Game, SceneController Clr, Scene Scene) Boot(out LogLines log)
    {
        var game = GameDriver.Boot(new GameSetup { Consent = false });
        log = game.Log;
        return (game, game.Clr, game.Scene);
    }

    [Fact]
    public void A_place_left_before_the_game_restarts_comes_back_with_the_same_objects_from_the_save()
    {
        using var game = GameDriver.InPlace(2);
        var indices = game.Scene.items.Select(i => i.archiveData!.index).Order().ToArray();
        game.Leave();
        game.Restart();
        Assert.True(SceneModel.Instance.mapsData.ContainsKey(2));
        game.Enter(2);
        Assert.Equal(indices, game.Scene.items.Select(i => i.archiveData!.index).Order().ToArray());
    }

    [Fact]
    public void Leaving_a_place_before_it_started_keeps_its_stored_objects_and_the_drawer()
    {
        var (game, clr, scene) = Boot(out var log);
        using var gameScope = game;
        clr.ChangeScene(SceneType.SCENE_2);
        game.Until(() => scene.isGameStart);
        clr.ChangeScene(SceneType.MAP_VIEW);
        game.Until(() => scene.map == null);
        var model = SceneModel.Instance;
        var stored = model.mapsData[2].ToArray();
        Assert.NotEmpty(stored);

        // Back to the place; it is torn down while its models are still loading.
        clr.ChangeScene(SceneType.SCENE_2);
        game.Until(() => scene.storageBox?.itemTrans != null && scene.modelLoaderDic.Count > 0);
        Assert.False(scene.isGameStart);
        scene.ClearScene();
        Assert.Equal(stored, model.mapsData[2]);

        // The next visit builds it from those records.
        clr.ChangeScene(SceneType.SCENE_2);
        game.Until(() => scene.isGameStart);
        // People are stored with the drawer's list, wherever they stand.
        // What rides in a transport is stored with the transport's list.
        Assert.Equal(stored.Length, scene.items.Count(i => i.archiveData!.layer != GameConst.LAYER_STORAGE_BOX && i.itemData.scriptType != ItemScriptTypeConst.CHARACTER
            && i.archiveData.mapId == 2));
    }

    [Fact]
    public void A_stored_but_empty_list_reads_the_layout_again_as_a_visited_place()
    {
        var (game, clr, scene) = Boot(out _);
        using var gameScope = game;
        SceneModel.Instance.mapsData[4] = new List<ItemArchiveData>();
        clr.ChangeScene(SceneType.SCENE_4);
        game.Until(() => scene.isGameStart);
        Assert.False(SceneModel.Instance.isEmptyScene);
        Assert.NotEmpty(scene.items);
        Assert.Contains(scene.items, i => i.archiveData!.layer == GameConst.LAYER_DIST);
    }

    [Fact]
    public void A_place_whose_map_does_not_load_is_given_up_for_the_town_map_with_the_archive_untouched()
    {
        var (game, clr, scene) = Boot(out var log);
        using var gameScope = game;
        game.ExpectError("prefabs/map/map7").ExpectError("place 7 is given up");
        var model = SceneModel.Instance;
        model.mapConfig[0] = new MapData(7, 0, 0, 10);
        clr.ChangeScene(SceneType.SCENE_1);
        game.Until(() => log.Has("place 7 is given up"));
        game.Until(() => clr.sceneType == SceneType.MAP_VIEW && scene.map == null);
        Assert.False(scene.isGameStart);
        Assert.Empty(model.mapsData);
        Assert.Equal(0, scene.GetMapId());
    }
}

using MapleLane.Engine;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using MapleLane.Game.App;
using MapleLane.Game.Loading;
using MapleLane.Game.Model;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Loading;

/// <summary>The built content pack beside the test binaries, read the way the game reads it.</summary>
public class ContentPackTests
{
    [Fact]
    public void Start_up_reads_both_tables_and_every_kinds_model_loads_cleanly()
    {
        using var host = LogLines.Host(out var log, GamePaths.DefaultAssetFolder());
        Client.CreateEntry();
        Assert.True(host.RunUntil(() => log.Has("start-up: configuration read"), TimeSpan.FromSeconds(20)), string.Join("\n", log.All));
        var kinds = SceneModel.Instance.itemConfig;
        Assert.Contains(kinds, k => k.id == "table_wood");
        Assert.NotNull(AssetBundleManager.Instance.font);
        Assert.Equal(3, AssetBundleManager.Instance.font!.Faces.Count);

        var loaded = new Dictionary<string, object?>();
        foreach (var k in kinds)
        {
            var loader = new ResourceLoader(AssetBundleManager.MODEL_PATH + k.model, k.model + ".prefab", dontDestroySprite: true);
            var id = k.id;
            loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(e => loaded[id] = ((ResourceLoader)e.sender!).resource));
            loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(_ => loaded[id] = null));
            loader.Load();
        }
        Assert.True(host.RunUntil(() => loaded.Count == kinds.Length, TimeSpan.FromSeconds(20)));
        foreach (var k in kinds)
        {
            var proto = Assert.IsType<SceneNode>(loaded[k.id]);
            var view = proto.Instantiate().Find("Model")?.Get<SpriteView>();
            Assert.NotNull(view?.Sprite);
        }
        // Screens whose templates the pack does not ship yet are reported as such and are no fault of the models.
        Assert.DoesNotContain(log.All, l => (l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal))
            && !l.Contains("the content pack has no template prefabs/ui/", StringComparison.Ordinal));
    }
}

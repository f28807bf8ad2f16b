/*
 * Loads content through the game's own loaders and managers and checks that models, sounds and
 * pooled effects really arrive. Each test boots a host, asks for the content, steps frames while
 * the work goes on, and then looks at the result and at the log. The log matters as much as the
 * result, because a missing clip or a damaged effect may be reported there without stopping the
 * game.
 */
using MapleLane.Engine;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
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
        // Boot returns once the configuration line is in the log, which is what makes itemConfig
        // ready to read. Consent is withheld, so the later start-up steps, such as the archive
        // load, stay out of the way.
        using var game = GameDriver.Boot(new GameSetup { Consent = false, Ready = (_, log) => log.Has("start-up: configuration read") });
        var (host, log) = (game.Host, game.Log);
        var kinds = SceneModel.Instance.itemConfig;
        Assert.Contains(kinds, k => k.id == "table_wood");
        Assert.NotNull(AssetBundleManager.Instance.font);
        Assert.Equal(3, AssetBundleManager.Instance.font!.Faces.Count);

        // Filled by kind id, with null standing for a failed load. Failures count towards the
        // total too, so the wait below ends either way and the type check then stops at the kind
        // that failed.
        var loaded = new Dictionary<string, object?>();
        foreach (var k in kinds)
        {
            var loader = new ResourceLoader(AssetBundleManager.MODEL_PATH + k.model, k.model + ".prefab", dontDestroySprite: true);
            var id = k.id;
            loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(e => loaded[id] = ((ResourceLoader)e.sender!).resource));
            loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(_ => loaded[id] = null));
            loader.Load();
        }
        game.Until(() => loaded.Count == kinds.Length);
        foreach (var k in kinds)
        {
            var proto = Assert.IsType<SceneNode>(loaded[k.id]);
            // People and shoes copy every sprite from the character template when they are made; a garment shows
            // its folded look on a child of its model.
            if (k.scriptType is ItemScriptTypeConst.CHARACTER or ItemScriptTypeConst.SHOES) continue;
            // A model without a "Model" child gives an empty list, so it fails the next check
            // instead of throwing here.
            var views = proto.Instantiate().Find("Model")?.GetInChildren<SpriteView>(true) ?? [];
            Assert.Contains(views, v => v.Sprite != null);
        }
        Assert.DoesNotContain(log.All, l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }
}

public class ContentPackSoundTests
{
    [Fact]
    public void EveryClipTheGameNamesPlaysFromTheBuiltPack()
    {
        using var host = LogLines.Host(out var log, GamePaths.DefaultAssetFolder());
        MainScene.Build();
        var audio = MapleLane.Game.Services.AudioManager.Instance;
        // Clip names are collected by reflection, so a new string constant starting with "sound_"
        // is tested without editing this list. Constants ending in an underscore are only the
        // front part of numbered names and cannot be played as they are, so a few full names such
        // as sound_cat_1 are added by hand.
        var names = typeof(MapleLane.Game.Constants.AudioConst).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(n => !n.EndsWith('_') && n.StartsWith("sound_", StringComparison.Ordinal))
            .Concat(["sound_cat_1", "sound_shit_3", "sound_btn_reset_2", "sound_bug_point_4"])
            .ToList();
        foreach (var n in names)
        {
            audio.PlaySound(n);
            host.Frames(7); // past the repeat window and the ring of players
        }
        audio.PlayMusic(MapleLane.Game.Constants.AudioConst.MAIN_VIEW);
        var played = ((MapleLane.Engine.Audio.RecordingAudioDevice)host.Engine.Audio).PlayedClips();
        // Clips are counted once each, plus one for the music: 30 names would need 31 different
        // clips. Two names that led to the same clip would therefore fail the test.
        Assert.Equal(names.Count + 1, played.Distinct().Count());
        // The text searched for says that the audio file cannot be found.
        Assert.DoesNotContain(log.All, l => l.Contains("无法找到该音频文件", StringComparison.Ordinal));
    }
}

public class ContentPackEffectTests
{
    [Theory]
    [InlineData("efc_blink_1", 3f)]
    [InlineData("efc_explode_1", 1f)]
    [InlineData("efc_water_fall", 3f)]
    [InlineData("efc_water_wave", 3f)]
    public void EachPooledEffectPlaysAtItsPlaceAndGoesBack(string effect, float lifeTime)
    {
        using var game = GameDriver.Boot(new GameSetup { Consent = false, Ready = (_, log) => log.Has("start-up: configuration read") });
        var (host, log) = (game.Host, game.Log);
        var path = MapleLane.Game.Constants.PathConst.EFFECT + effect;
        SceneNode? template = null;
        var failed = false;
        var loader = new ResourceLoader(path, effect + ".prefab");
        loader.Bind(LoadEvent.LOAD_COMPLETE, new EventObjectHandler(e => template = ((ResourceLoader)e.sender!).resource as SceneNode));
        loader.Bind(LoadEvent.LOAD_ERROR, new EventObjectHandler(_ => failed = true));
        loader.Load();
        // The wait watches for failure as well, so a load error ends it at once and shows up as a
        // missing template.
        game.Until(() => template != null || failed);
        Assert.NotNull(template);

        // The pool is registered under the same path that StartEffect is given next; that path is
        // the key which joins the two calls.
        MapleLane.Game.Services.GamePoolManager.Instance.InitPrefabPool(path, template!, 1, 50, 1, 10);
        var shown = MapleLane.Game.Services.EffectManager.Instance.StartEffect(path, new Vec3(2, 1, -1), lifeTime);
        Assert.NotNull(shown);
        // A few frames give the emitters time to put out particles before they are counted.
        host.Frames(6);
        var emitters = shown!.GetInChildren<ParticleEmitter>();
        Assert.NotEmpty(emitters);
        Assert.Contains(emitters, e => e.ParticleCount > 0);
        Assert.Equal(new Vec3(2, 1, -1), shown.Position);
        // Runs out the life at sixty frames a second with a small margin: 3 seconds give 185
        // frames, on top of the six above. The effect must then be inactive, having gone back by
        // itself.
        host.Frames((int)(lifeTime * 60) + 5);
        Assert.False(shown.ActiveInHierarchy);
        // Every error fails the test, but a warning does so only if it mentions effects or
        // particles in any letter case, since start-up may log warnings about other things.
        Assert.DoesNotContain(log.All, l => l.StartsWith("Error", StringComparison.Ordinal)
            || (l.StartsWith("Warning", StringComparison.Ordinal) && (l.Contains("effect", StringComparison.OrdinalIgnoreCase) || l.Contains("particle", StringComparison.OrdinalIgnoreCase))));
    }
}

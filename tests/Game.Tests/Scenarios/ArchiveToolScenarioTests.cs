/*
 * Runs the archive command-line tool against a save produced by playing the game headlessly, then
 * against damaged input. The first test boots the client, visits a place and returns to the town
 * map, after which the save file is dumped, checked, edited and checked again. Run captures the
 * two output streams and the exit code: 0 for success, 1 for an unusable archive or one that would
 * lose records, 2 for wrong arguments.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Tests.Fixtures;
using PlaceScene = MapleLane.Game.Scene.Scene;

namespace MapleLane.Game.Tests.Scenarios;

/// <summary>"archive dump" and "archive check" on an archive the game itself wrote.</summary>
public class ArchiveToolScenarioTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Keeping the writers apart matters for dump: JSON goes to the first and the summary to the
    /// second, so the first can be parsed as it stands.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = ArchiveTool.Run(args, o, e, assetFolder: GamePaths.DefaultAssetFolder());
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void A_saved_archive_dumps_as_json_with_its_summary_and_checks_clean_until_a_record_of_an_unknown_kind_is_added()
    {
        using var host = LogLines.Host(out var log, GamePaths.DefaultAssetFolder());
        var client = Client.CreateEntry();
        Assert.True(host.RunUntil(() => client.sceneClr != null, Limit), string.Join("\n", log.All));
        var clr = client.sceneClr!;
        var scene = PlaceScene.Instance;
        clr.ChangeScene(SceneType.SCENE_4);
        Assert.True(host.RunUntil(() => scene.isGameStart, Limit), string.Join("\n", log.All));
        // People are stored with the drawer's list, wherever they stand.
        var count = scene.items.Count(i => i.archiveData!.layer != GameConst.LAYER_STORAGE_BOX && i.itemData.scriptType != ItemScriptTypeConst.CHARACTER);
        clr.ChangeScene(SceneType.MAP_VIEW);
        Assert.True(host.RunUntil(() => scene.map == null, Limit));
        var path = ClientConfig.GetPersistentPath(SaveManager.ARCHIVE_KEY);
        Assert.True(File.Exists(path));

        var (code, json, summary) = Run("dump", path);
        Assert.Equal(0, code);
        var root = JsonNode.Parse(json)!.AsObject();
        Assert.Equal([SceneModel.MAPS_DATA, SceneModel.SB_DATA, SceneModel.ELEVATOR_DATA, SceneModel.ESTATE_CAR_DATA, SceneModel.CABLE_CAR_DATA, SceneModel.MAP_BASIC_DATA_JSON],
            root.Select(p => p.Key).ToArray());
        Assert.Contains('\n', json.TrimEnd());
        Assert.Contains($"place 4: {count} objects", summary);
        Assert.Contains("drawer: ", summary);
        Assert.Contains(SceneModel.CABLE_CAR_DATA + ": 0 objects", summary);

        var (clean, report, _) = Run("check", path);
        Assert.Equal(0, clean);
        Assert.Contains($"place 4: {count} of {count} records read", report);

        // A record of a kind the item table does not know is named as dropped.
        var records = root[SceneModel.MAPS_DATA]![0]!["data"]!.AsArray();
        // A JsonNode can have one parent, so the record is cloned before being added to the same
        // array. Changing just the id keeps the rest of the record valid, so the unknown kind is
        // what gets it dropped.
        var stranger = records[0]!.DeepClone().AsObject();
        stranger[AttributeName.ID] = "no_such_kind";
        records.Add(stranger);
        var broken = Path.Combine(Path.GetDirectoryName(path)!, "edited");
        File.WriteAllBytes(broken, Compressor.Compress(root.ToJsonString()));
        var (dirty, dropped, _) = Run("check", broken);
        Assert.Equal(1, dirty);
        // The added record raises the total but not the number read: with 10 saved objects this
        // would be "10 of 11".
        Assert.Contains($"place 4: {count} of {count + 1} records read", dropped);
        Assert.Contains("no_such_kind", dropped);
        Assert.Contains("would drop 1 records", dropped);
    }

    /// <summary>
    /// The inputs fail at successive stages: plain text is not compressed, a compressed but
    /// truncated document gets past unpacking and fails as JSON, and a missing path also gives 1.
    /// An unknown command or none at all gives 2.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_an_archive_is_refused_and_bad_arguments_give_the_usage()
    {
        var dir = Path.Combine(Path.GetTempPath(), "maple-lane-archive-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var plain = Path.Combine(dir, "archive_1.0");
        File.WriteAllText(plain, "{\"mapsData\":[]}");
        var (code, _, err) = Run("dump", plain);
        Assert.Equal(1, code);
        Assert.Contains("not a compressed archive", err);
        File.WriteAllBytes(plain, Compressor.Compress("{\"mapsData\":["));
        Assert.Contains("is not JSON", Run("check", plain).Err);
        Assert.Equal(1, Run("dump", Path.Combine(dir, "missing")).Code);
        Assert.Equal(2, Run("show").Code);
        Assert.Equal(2, Run().Code);
    }
}

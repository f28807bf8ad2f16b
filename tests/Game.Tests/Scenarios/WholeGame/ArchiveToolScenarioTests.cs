/*
 * Exercises the archive tool's dump and check commands, called in-process with text writers in
 * place of the console. One test lets the game write a save, compares the tool's counts with the
 * scene and then adds a record of an unknown kind. The others feed it damaged files, wrong
 * arguments and an empty data folder. Across them the exit status is 0 for an answered request, 1
 * for a file that can't be used and 2 for a wrong command line.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Platform;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Places;
using MapleLane.Game.Tests.Fixtures;

namespace MapleLane.Game.Tests.Scenarios.WholeGame;

/// <summary>"archive dump" and "archive check" on an archive the game itself wrote.</summary>
public class ArchiveToolScenarioTests
{
    /// <summary>
    /// Standard output and error are kept apart because the tool divides its answer: dump puts the
    /// JSON on the first and the summary on the second.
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
        using var game = GameDriver.Boot(new GameSetup { Consent = false });
        var (host, log, client) = (game.Host, game.Log, game.Client);
        var clr = client.sceneClr!;
        var scene = Scene.Instance;
        clr.ChangeScene(SceneType.SCENE_4);
        game.Until(() => scene.isGameStart);
        // People are stored with the drawer's list, wherever they stand.
        var count = scene.items.Count(i => i.archiveData!.layer != GameConst.LAYER_STORAGE_BOX && i.itemData.scriptType != ItemScriptTypeConst.CHARACTER);
        // The count is taken while the place is still open. Once the map is gone, the save file
        // must exist.
        clr.ChangeScene(SceneType.MAP_VIEW);
        game.Until(() => scene.map == null);
        var path = ClientConfig.GetPersistentPath(SaveManager.ARCHIVE_KEY);
        Assert.True(File.Exists(path));

        var (code, json, summary) = Run("dump", path);
        Assert.Equal(0, code);
        // Parsing would fail if any summary text had leaked into the JSON output.
        var root = JsonNode.Parse(json)!.AsObject();
        // Compares the top-level keys as a sequence, so their order matters as well as their
        // presence.
        Assert.Equal([SceneModel.MAPS_DATA, SceneModel.SB_DATA, SceneModel.ELEVATOR_DATA, SceneModel.ESTATE_CAR_DATA, SceneModel.CABLE_CAR_DATA, SceneModel.MAP_BASIC_DATA_JSON],
            root.Select(p => p.Key).ToArray());
        // Trailing white space is trimmed first, so the line break must lie inside the JSON: it is
        // spread over lines.
        Assert.Contains('\n', json.TrimEnd());
        Assert.Contains($"place 4: {count} objects", summary);
        Assert.Contains("drawer: ", summary);
        Assert.Contains(SceneModel.CABLE_CAR_DATA + ": 0 objects", summary);

        var (clean, report, _) = Run("check", path);
        Assert.Equal(0, clean);
        Assert.Contains($"place 4: {count} of {count} records read", report);

        // A record of a kind the item table does not know is named: the game keeps it unread for a later build.
        var records = root[SceneModel.MAPS_DATA]![0]!["data"]!.AsArray();
        // A JSON node can have only one parent, so the record is cloned before it is added. Apart
        // from its id the copy is a valid record, which leaves the unknown kind as the only
        // difference.
        var stranger = records[0]!.DeepClone().AsObject();
        stranger[AttributeName.ID] = "no_such_kind";
        records.Add(stranger);
        var broken = Path.Combine(Path.GetDirectoryName(path)!, "edited");
        File.WriteAllBytes(broken, Compressor.Compress(root.ToJsonString()));
        var (dirty, dropped, _) = Run("check", broken);
        // An unknown kind is reported but is no failure. With 40 saved objects the line reads 40
        // of 41 records, and the status stays 0.
        Assert.Equal(0, dirty);
        Assert.Contains($"place 4: {count} of {count + 1} records read, 1 of a kind this build does not know kept unread", dropped);
        Assert.Contains("kept: ID：no_such_kind", dropped);
    }

    [Fact]
    public void A_file_that_is_not_an_archive_is_refused_and_bad_arguments_give_the_usage()
    {
        using var folder = new TempFolder("archive");
        var dir = folder.Path;
        var plain = Path.Combine(dir, "archive_1.0");
        File.WriteAllText(plain, "{\"mapsData\":[]}");
        var (code, _, err) = Run("dump", plain);
        Assert.Equal(1, code);
        Assert.Contains("not a compressed save", err);
        // This text is compressed properly but cut off, so it passes decompression and is refused
        // only by the JSON parser.
        File.WriteAllBytes(plain, Compressor.Compress("{\"mapsData\":["));
        Assert.Contains("not JSON", Run("check", plain).Err);
        Assert.Equal(1, Run("dump", Path.Combine(dir, "missing")).Code);
        // An unknown verb and an empty command line are errors of usage, told apart from the
        // unreadable file above by status 2.
        Assert.Equal(2, Run("show").Code);
        Assert.Equal(2, Run().Code);
    }

    /// <summary>
    /// The first column also steers the test: names starting with "raw:" select a file built in
    /// code, and for the other rows the second column is compressed and written.
    /// </summary>
    public static TheoryData<string, string, bool> BadFiles => new()
    {
        // what, the file's text (compressed) or a marker for raw bytes, whether a good backup lies beside it
        { "a key twice in a record", """{"mapsData":[{"key":"1","data":[{"0":1,"0":2,"1":"x"}]}]}""", false },
        { "a broken character in a record", """{"mapsData":[{"key":"1","data":[{"0":1,"1":"\ud800"}]}]}""", false },
        { "a key twice at the top", """{"mapsData":[],"mapsData":[]}""", true },
        { "a place listed twice", """{"mapsData":[{"key":"1","data":[]},{"key":"1","data":[]}]}""", true },
        { "a root that is a list", "[]", false },
        { "raw:bomb", "", true },
        { "raw:zero", "", false },
        { "raw:folder", "", true },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Both_tools_answer_every_bad_file_in_one_line_with_a_status_and_say_what_the_game_does(string what, string text, bool backup)
    {
        var dir = Path.Combine(Path.GetTempPath(), "maple-lane-archive-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, SaveManager.ARCHIVE_KEY);
            switch (what)
            {
                // One byte over the size limit once unpacked, though the file itself is small
                // because zeros compress well.
                case "raw:bomb": File.WriteAllBytes(file, Compressor.Compress(new byte[Compressor.MaxSaveBytes + 1])); break;
                // The path now points outside the test folder and nothing is written to it. This
                // row must keep its backup flag false, or the line below would try to create a
                // file beside the device.
                case "raw:zero": file = "/dev/zero"; break;
                case "raw:folder": Directory.CreateDirectory(file); break;
                default: File.WriteAllBytes(file, Compressor.Compress(text)); break;
            }
            if (backup) File.WriteAllBytes(file + ".bak", Compressor.Compress("""{"mapsData":[]}"""));
            foreach (var verb in new[] { "dump", "check" })
            {
                var (code, _, err) = Run(verb, "--data-dir", dir, file);
                // Rows without the raw prefix and without a backup are left out here: a key twice
                // in a record, the broken character and the list as root.
                var damaged = what.StartsWith("raw:", StringComparison.Ordinal) || backup;
                if (!damaged) continue;     // records of a readable document are the check's business, below
                Assert.Equal(1, code);
                // Empty pieces are dropped by the split, so Single proves that the error output is
                // one line.
                var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                // A device is no save at all: it is left as it is, as for a missing file.
                Assert.Contains(backup ? "reads its backup" : what == "raw:zero" ? "a device, not a plain file; it is left as it is): the game starts a new town" : "starts an empty town", line);
            }
            // For these rows either status 0 or 1 will do; what is ruled out is an exception or
            // the usage status. The report may be on either stream, so both are searched.
            if (!what.StartsWith("raw:", StringComparison.Ordinal) && !backup)
            {
                var dump = Run("dump", file);
                Assert.True(dump.Code is 0 or 1, what);
                var check = Run("check", file);
                Assert.True(check.Code is 0 or 1, what);
                Assert.Contains("archive check", check.Out + check.Err);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_save_the_tools_say_so_plainly_for_the_data_folder_given()
    {
        using var folder = new TempFolder("archive");
        // The folder is named but not created, so the tool has to cope with a data folder that
        // doesn't exist.
        var dir = Path.Combine(folder.Path, "none");
        var (code, _, err) = Run("check", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Equal($"archive check: there is no save yet in {dir}: the game starts a new town\n", err.Replace("\r", ""));
        // Having no save is a normal answer for check but a failure for dump, which has nothing to
        // print. This call also covers the form with an equals sign, and the next one an option
        // without its value.
        Assert.Equal(1, Run("dump", $"--data-dir={dir}").Code);
        Assert.Equal(2, Run("dump", "--data-dir").Code);
    }
}

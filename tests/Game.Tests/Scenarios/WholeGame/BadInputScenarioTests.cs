/*
 * Boots the game several times on one temporary folder, damages what lies there between runs, and
 * checks the log lines, the model and the files left behind. A run goes through Start, then Visit,
 * whose return to the town map saves; each run sits in its own block so the game is disposed
 * before the archive is edited or reread. The tools run in-process with their output captured.
 * Work that may block on a pipe goes through Answers, which turns a hang into a failure.
 * SaveManager, SceneModel and PngCodec are reached through statics, so each test sets or clears
 * them around its own runs.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Platform;
using MapleLane.Game.Constants;
using MapleLane.Game.Data;
using MapleLane.Game.Flow;
using MapleLane.Game.Model;
using MapleLane.Game.Tests.Fixtures;
using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Scenarios.WholeGame;

/// <summary>
/// The real game and content on the headless host, and the real tools, given input that is wrong in ways a save editor,
/// a damaged disk or a stray named pipe make: each answers at once with one line, and the player's town is kept.
/// </summary>
public sealed class BadInputScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own folder. Nothing creates it
    /// here: a test that places files before its first boot must create it itself.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "maple-lane-badinput-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Called by xUnit after each test. A folder that was never created raises
    /// DirectoryNotFoundException, which is an IOException and is swallowed too.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Path of the save; the tests append ".bak" for its backup and ".bad" for the copy kept aside.
    /// </summary>
    string Archive => Path.Combine(data, SaveManager.ARCHIVE_KEY);

    /// <summary>A run of the game on the test's data folder, consent given, the archive read; the test checks its error lines itself.</summary>
    (GameDriver Game, SceneController Clr, LogLines Log) Start()
    {
        // Consent is set straight on SaveManager before boot. Ready needs both the controller and
        // the archive line, so a caller may inspect SceneModel at once. The caller owns the
        // returned game and must dispose it before touching the archive.
        var game = GameDriver.Boot(new GameSetup
        {
            Consent = false,
            BeforeBoot = _ => SaveManager.Instance.IsAcceptPrivacyPolicy = true,
            Ready = (c, log) => c.sceneClr != null && log.Has("the save archive was read"),
            ErrorsCheckedByTest = true,
        }, data);
        return (game, game.Clr, game.Log);
    }

    /// <summary>Enters the place, then leaves it for the town map (which saves); the indices of the objects it showed.</summary>
    static uint[] Visit(HeadlessHost host, SceneController clr, LogLines log, int mapId)
    {
        var scene = Scene.Instance;
        clr.ChangeScene((SceneType)mapId);
        Assert.True(host.RunUntil(() => scene.isGameStart, GameDriver.Budget), string.Join("\n", log.All));
        // Taken while the place is still open, and sorted so that two visits can be compared
        // whatever order the items were created in.
        var shown = scene.items.Select(i => i.archiveData!.index).OrderBy(i => i).ToArray();
        clr.ChangeScene(SceneType.MAP_VIEW);
        // Waits until the map is gone as well, so the place has been left completely before the
        // caller goes on or ends the run.
        Assert.True(host.RunUntil(() => !scene.isGameStart && scene.map == null, GameDriver.Budget));
        return shown;
    }

    /// <summary>
    /// Notices that do not begin with "Error", such as the one about a save without a backup, must
    /// be looked up in log.All instead.
    /// </summary>
    static string[] Errors(LogLines log) => log.All.Where(l => l.StartsWith("Error", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Needs mkfifo on the machine, an existing parent folder and a free path, since mkfifo fails
    /// on a name already taken. The last check proves that the game's own classifier sees a pipe,
    /// which the later assertions rely on.
    /// </summary>
    static void MakePipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        Assert.Equal(FileKind.NamedPipe, RegularFile.KindOf(path));
    }

    /// <summary>Runs <paramref name="work"/> elsewhere and fails, instead of hanging the run, when it blocks.</summary>
    static T Answers<T>(Func<T> work, string what)
    {
        // The work runs on a pool thread and gets 20 seconds. If it throws, for instance from a
        // failed assertion inside it, Wait rethrows that wrapped in an AggregateException, so the
        // test still fails.
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), what + " blocked");
        return task.Result;
    }

    /// <summary>
    /// Returns a dummy 0 so that the lambda binds to the generic overload, and not to this one
    /// again.
    /// </summary>
    static void Answers(Action work, string what) => Answers(() => { work(); return 0; }, what);

    static (int Code, string Out, string Err) Tool(Func<TextWriter, TextWriter, int> run)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = run(o, e);
        return (code, o.ToString(), e.ToString());
    }

    static (int Code, string Out, string Err) ArchiveCommand(params string[] args) =>
        Tool((o, e) => ArchiveTool.Run(args, o, e, assetFolder: GamePaths.DefaultAssetFolder()));

    /// <summary>
    /// Plays once to get a valid save, spoils four records and one camera in it, then compares what
    /// the check tool reports with what the next run of the game does.
    /// </summary>
    [Fact]
    public void Records_at_a_position_outside_any_place_are_kept_aside_unread_named_once_and_the_place_opens()
    {
        // Declared outside the block because the last assertion compares it with the second run.
        uint[] before;
        {
            var (game, clr, log) = Start();
            using var running = game;
            var host = game.Host;
            before = Visit(host, clr, log, 1);
        }
        var root = ArchiveDocument.Read(Compressor.UnCompress(File.ReadAllBytes(Archive)), out _)!;
        var place = root[SceneModel.MAPS_DATA]!.AsArray().Single(p => (string?)p!["key"] == "1")!;
        // Records that hold nothing and hang on nothing, so only they go.
        static bool Alone(JsonNode r) =>
            new[] { AttributeName.FRONT_NODES, AttributeName.AHEAD_NODES, AttributeName.BEHIND_NODES, AttributeName.BACK_NODES, AttributeName.CREATE_INDEXS }
                .All(k => r[k] is null || r[k]!.ToString().Length == 0)
            && new[] { AttributeName.PUT_PARENT_ITEM_INDEX, AttributeName.CREATE_PARENT_INDEX }.All(k => r[k] is null || r[k]!.ToString() == "0");
        // These are live nodes of root, so the edits below reach the text written back. ToArray
        // fixes the choice before any value changes.
        var alone = place["data"]!.AsArray().Where(r => Alone(r!)).Take(3).ToArray();
        var person = root[SceneModel.SB_DATA]!.AsArray().First(r => Alone(r!))!;
        Assert.Equal(3, alone.Length);
        // Numbers and numeric strings are both covered, on X, Y and PLACE_X. 4294967296 is 2^32,
        // one more than a uint holds; 1e300 is far above the float maximum of about 3.4e38.
        alone[0]![AttributeName.X] = 1e12;
        alone[1]![AttributeName.X] = 4294967296L;
        alone[2]![AttributeName.Y] = "1e300";
        person[AttributeName.PLACE_X] = "4294967296";
        // A camera that is no number a camera can take: the game reads the other cameras and says so once.
        var cameras = root[SceneModel.MAP_BASIC_DATA_JSON]![SceneModel.MAP_BASIC_DATA]!.AsArray();
        cameras.Add(new JsonObject { [SceneModel.MAP_ID] = 6, [SceneModel.CAMERA_X] = "1e300" });
        // Added after the unreadable camera on purpose: finding 3.5 for place 5 later shows that
        // reading went on past the bad entry.
        cameras.Add(new JsonObject { [SceneModel.MAP_ID] = 5, [SceneModel.CAMERA_X] = 3.5 });
        // Goes through text because an index may be stored as a number or as a string.
        var bad = alone.Append(person).Select(r => uint.Parse(r![AttributeName.INDEX]!.ToString(), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Kept so that the ".bad" copy can be compared byte for byte.
        var edited = Compressor.Compress(root.ToJsonString());
        File.WriteAllBytes(Archive, edited);

        // The tool tells the same story as the game.
        var (code, report, _) = ArchiveCommand("check", "--data-dir", data);
        Assert.Equal(1, code);
        // Three objects and one person make four lines; the camera is counted apart.
        Assert.Equal(4, report.Split('\n').Count(l => l.StartsWith("  dropped: ", StringComparison.Ordinal) && l.Contains("a position outside any place", StringComparison.Ordinal)));
        Assert.Contains("archive check: the game would drop 4 records and 1 camera positions", report);
        Assert.Contains("  dropped: the camera of place 6 in the save cannot be read", report);

        {
            var (game, clr, log) = Start();
            using var running = game;
            var host = game.Host;
            var lines = log.All.Where(l => l.Contains("a position outside any place", StringComparison.Ordinal)).ToArray();
            Assert.Equal(4, lines.Length);
            // Accepts the index bare or quoted. The trailing comma keeps index 12 from matching a
            // line about 123.
            foreach (var index in bad)
                Assert.Single(lines, l => l.Contains($"\"0\":{index},", StringComparison.Ordinal) || l.Contains($"\"0\":\"{index}\"", StringComparison.Ordinal));
            // The file as it was is kept aside before the next save leaves those records out.
            Assert.Equal(edited, File.ReadAllBytes(Archive + ".bad"));
            Assert.Single(log.All, l => l.Contains("the camera of place 6 in the save cannot be read", StringComparison.Ordinal));
            Assert.Equal(3.5f, SceneModel.Instance.mapBasicData[5]);
            Assert.DoesNotContain(log.All, l => l.Contains("reading stopped there", StringComparison.Ordinal));
            var shown = Visit(host, clr, log, 1);
            // Exactly the spoiled objects are missing. An index in bad that the first visit did
            // not show, as the person's may be, has no effect on Except.
            Assert.Equal(before.Except(bad).Order(), shown.Order());
        }
    }

    /// <summary>
    /// Starts the bare host once for each of three paths, as only start-up and the writing of
    /// preferences matter here.
    /// </summary>
    [Fact]
    public void A_named_pipe_as_the_preferences_their_kept_copy_or_the_log_file_is_left_as_it_is_and_start_up_goes_on()
    {
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, JsonFilePreferences.FileName);
        foreach (var pipe in new[] { prefs, prefs + JsonFilePreferences.BackupSuffix, Path.Combine(data, "maple-lane.log") })
        {
            // Empties the folder between cases so that one pipe is tested at a time. Deleting a
            // pipe unlinks it without opening it, so this cannot block.
            foreach (var f in Directory.GetFileSystemEntries(data)) File.Delete(f);
            MakePipe(pipe);
            var log = new LogLines();
            var o = HeadlessHost.TestOptions(data);
            o.LogToFile = true;
            o.LogSinks.Add(log);
            // Opening a pipe with nobody at the other end can wait forever, hence the time limit
            // around start-up.
            using (var host = Answers(() => HeadlessHost.Start(o), "start-up"))
            {
                // Start-up ran on a pool thread, so the engine is made current here before
                // SaveManager.Instance is used.
                host.Engine.MakeCurrent();
                // Changes a preference, which gives the host something to store; the file is read
                // back after the host is disposed.
                SaveManager.Instance.IsAcceptPrivacyPolicy = true;
                host.Frames(2);
            }
            Assert.Equal(FileKind.NamedPipe, RegularFile.KindOf(pipe));
            // Without its file the log still goes to the terminal, which says why.
            if (pipe.EndsWith(".log", StringComparison.Ordinal)) { Assert.Empty(Errors(log)); continue; }
            var line = Assert.Single(Errors(log));
            Assert.Contains($"{pipe} is a named pipe, not a plain file; it is left as it is", line);
            // The other file goes on as before: the preferences are stored when only their copy is a pipe.
            if (pipe != prefs) Assert.Contains("isAcceptPrivacyPolicy", File.ReadAllText(prefs));
            else Assert.False(File.Exists(prefs + JsonFilePreferences.BackupSuffix));
        }
    }

    /// <summary>
    /// First the save itself is a pipe, then only its backup, with a normal run in between to
    /// produce a real save.
    /// </summary>
    [Fact]
    public void A_named_pipe_as_the_save_file_is_a_missing_town_never_replaced_and_as_its_backup_saves_go_on_without_one()
    {
        Directory.CreateDirectory(data);
        MakePipe(Archive);
        // The whole run is timed, because both reading at start and saving on the way out touch
        // the pipe.
        Answers(() =>
        {
            var (game, clr, log) = Start();
            using var running = game;
            var host = game.Host;
            Assert.Single(Errors(log), l => l.Contains("it is a named pipe, not a plain file; it is left as it is", StringComparison.Ordinal));
            Assert.Empty(SceneModel.Instance.mapsData);
            Visit(host, clr, log, 1);
            Assert.Contains(log.All, l => l.Contains("保存数据时发生异常", StringComparison.Ordinal) && l.Contains("named pipe", StringComparison.Ordinal));
        }, "a run with a pipe as the save file");
        Assert.Equal(FileKind.NamedPipe, RegularFile.KindOf(Archive));
        // No backup may be made from something that was never a readable save.
        Assert.False(File.Exists(Archive + ".bak"));

        File.Delete(Archive);
        {
            var (game, clr, log) = Start();
            using var running = game;
            var host = game.Host;
            Visit(host, clr, log, 1);
        }
        File.Delete(Archive + ".bak");
        MakePipe(Archive + ".bak");
        // Compared at the end to prove that the save was rewritten although no backup could be
        // made.
        var saved = File.ReadAllBytes(Archive);
        Answers(() =>
        {
            var (game, clr, log) = Start();
            using var running = game;
            var host = game.Host;
            Assert.Empty(Errors(log));
            Assert.NotEmpty(SceneModel.Instance.mapsData);
            // Place 2 has not been visited yet, so this save has new content to write.
            Visit(host, clr, log, 2);
            Assert.Empty(Errors(log));
            Assert.Contains(log.All, l => l.Contains("this save keeps no backup", StringComparison.Ordinal));
        }, "a run with a pipe as the backup");
        Assert.Equal(FileKind.NamedPipe, RegularFile.KindOf(Archive + ".bak"));
        Assert.NotEqual(saved, File.ReadAllBytes(Archive));
    }

    [Fact]
    public void The_tools_refuse_a_named_pipe_or_a_file_for_a_folder_in_one_line()
    {
        Directory.CreateDirectory(data);
        var pipe = Path.Combine(data, "pipe");
        MakePipe(pipe);
        // The first item of each pair names the command in the failure message if it blocks.
        var runs = new (string What, Func<TextWriter, TextWriter, int> Run)[]
        {
            ("archive dump FILE", (o, e) => ArchiveTool.Run(["dump", pipe], o, e, assetFolder: GamePaths.DefaultAssetFolder())),
            ("archive check FILE", (o, e) => ArchiveTool.Run(["check", pipe], o, e, assetFolder: GamePaths.DefaultAssetFolder())),
            ("tables dump FILE", (o, e) => TableDump.Run(pipe, o, e)),
        };
        foreach (var (what, run) in runs)
        {
            var (code, _, err) = Answers(() => Tool(run), what);
            Assert.Equal(1, code);
            // Empty entries are removed, so the final line break does not count as a second line.
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("named pipe, not a plain file", err);
        }
        // The player's save and its backup as pipes: the game would start a new town and leave them.
        var folder = Path.Combine(data, "player");
        Directory.CreateDirectory(folder);
        MakePipe(Path.Combine(folder, SaveManager.ARCHIVE_KEY));
        var (c1, _, e1) = Answers(() => ArchiveCommand("check", "--data-dir", folder), "archive check");
        Assert.Equal(1, c1);
        Assert.Contains("named pipe, not a plain file; it is left as it is): the game starts a new town", e1);

        var notAFolder = Path.Combine(data, "file");
        File.WriteAllText(notAFolder, "x");
        // Runs without a time limit, since a plain file does not block as a pipe can.
        var (c2, _, e2) = ArchiveCommand("check", "--data-dir", notAFolder);
        Assert.Equal(1, c2);
        Assert.Contains($"the data folder {notAFolder} is a plain file, not a folder", e2);
        Assert.DoesNotContain("no save yet", e2);
    }

    /// <summary>
    /// Makes the decoding of one model's images fail and checks that only its objects are missing
    /// from the place, while their records remain.
    /// </summary>
    [Fact]
    public void An_image_library_that_throws_while_decoding_a_model_ends_that_load_with_one_line_and_the_place_opens()
    {
        string model;
        // first holds what the place showed, stored what the save holds for it; the failing run
        // must shrink the former and leave the latter alone.
        uint[] first, stored;
        {
            var (game, clr, log) = Start();
            using var running = game;
            var host = game.Host;
            first = Visit(host, clr, log, 1);
            stored = SceneModel.Instance.mapsData[1].Select(d => d.index).Order().ToArray();
            // Picks the model with the fewest records: with counts 5, 2 and 1 it takes the last.
            // Other objects then remain to show that the place still opens.
            model = SceneModel.Instance.mapsData[1].GroupBy(d => d.itemData.model).OrderBy(g => g.Count()).First().Key;
        }
        var bundle = PathConst.MODEL + model;
        // The slash stops a model whose name merely begins with this one from failing too. Null
        // lets decoding go on. The exception is nested, as the runtime does when a static
        // constructor fails, and the log line must name the inner cause.
        PngCodec.Fault.Value = name => name.StartsWith(bundle + "/", StringComparison.Ordinal)
            ? new TypeInitializationException("SkiaSharp.SKData", new DllNotFoundException("libSkiaSharp cannot be loaded")) : null;
        try
        {
            var (game, clr, log) = Start();
            using var running = game;
            var host = game.Host;
            var shown = Visit(host, clr, log, 1);
            Assert.True(shown.Length > 0 && shown.Length < first.Length);
            var line = Assert.Single(Errors(log), l => l.Contains(bundle, StringComparison.Ordinal));
            Assert.Contains("DllNotFoundException: libSkiaSharp cannot be loaded", line);
            // Its objects stay in the save, as for a bundle that is missing.
            Assert.Equal(stored, SceneModel.Instance.mapsData[1].Select(d => d.index).Order());
        }
        finally
        {
            // The hook is static, so it is cleared even when an assertion fails; otherwise later
            // decoding could meet the same fault.
            PngCodec.Fault.Value = null;
        }
    }
}

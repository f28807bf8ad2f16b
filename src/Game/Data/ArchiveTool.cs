/*
 * Runs the two archive commands, from argument parsing to exit status. Run asks
 * ArchiveDocument.Choose which file the game would load and gives each outcome its own message. A
 * dump then goes through Pretty and Summary. A check starts a temporary headless host, loads the
 * item table and hands each record list to SceneModel's own parser, while a Collector catches the
 * reasons it logs. The item table has to be loaded before the lists are read, and the lists share
 * one Collector, which is emptied before each.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Assets;
using MapleLane.Engine.Hosting;
using MapleLane.Engine.Logging;
using MapleLane.Engine.Platform;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;

namespace MapleLane.Game.Data;

/// <summary>
/// "archive dump [FILE]" prints a save archive as indented JSON (standard output) and a summary of its places, drawer
/// entries and transport lists (standard error, so the JSON stays clean for other tools). "archive check [FILE]" reads
/// the archive exactly as the game would (the same damage rules, the same fall-back to the backup "FILE.bak") and names
/// each record the game would drop or keep unread, and why. FILE defaults to the player's archive in the data folder
/// ("--data-dir DIR" as for the game). Neither command writes anything; every bad file gets one line and exit status 1.
/// </summary>
public static class ArchiveTool
{
    public const string USAGE = "usage: MapleLane archive dump|check [--data-dir DIR] [--assets DIR] [FILE]";
    const int ExitOk = 0;
    const int ExitFailed = 1;
    /// <summary>
    /// Kept apart from ExitFailed so that a script can tell a mistyped command from a bad archive.
    /// </summary>
    const int ExitUsage = 2;

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    /// <summary>
    /// Both Summary and Check walk this array, so a transport list added here is covered by both,
    /// in this order.
    /// </summary>
    static readonly string[] TransportKeys = [SceneModel.ELEVATOR_DATA, SceneModel.ESTATE_CAR_DATA, SceneModel.CABLE_CAR_DATA];

    /// <summary>Runs the command; <paramref name="dataFolder"/> and <paramref name="assetFolder"/> default to the game's own.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter? errors = null, string? dataFolder = null, string? assetFolder = null)
    {
        errors ??= Console.Error;
        string? verb = null, file = null;
        // Options may stand before or after the verb, but a plain word before it is a usage error.
        // Once the verb is set, the next plain word is the file, even if it reads like a verb:
        // "dump check" dumps a file named check. A second file or an unknown "--" option ends in
        // usage.
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Accepts both spellings: "--data-dir=X" yields X from the same argument, while
            // "--data-dir X" moves the loop's own index on, so that X is not parsed again as a
            // file. It yields null when nothing follows, which the callers turn into a usage
            // error.
            string? Value(string option)
            {
                if (a.StartsWith(option + "=", StringComparison.Ordinal)) return a[(option.Length + 1)..];
                return ++i < args.Count ? args[i] : null;
            }
            if (a == "--data-dir" || a.StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                dataFolder = Value("--data-dir");
                if (string.IsNullOrWhiteSpace(dataFolder)) return Usage(errors);
            }
            else if (a == "--assets" || a.StartsWith("--assets=", StringComparison.Ordinal))
            {
                assetFolder = Value("--assets");
                if (string.IsNullOrWhiteSpace(assetFolder)) return Usage(errors);
            }
            else if (verb == null && a is "dump" or "check") verb = a;
            else if (verb != null && file == null && !a.StartsWith("--", StringComparison.Ordinal)) file = a;
            else return Usage(errors);
        }
        if (verb == null) return Usage(errors);
        var label = "archive " + verb;
        var folder = dataFolder ?? GamePaths.DefaultDataFolder();
        // Only matters when the default archive is meant; a named FILE does not depend on the data
        // folder. A missing folder passes, because it simply means there is no save yet.
        if (file == null && RegularFile.KindOf(folder) is not (FileKind.Folder or FileKind.Missing))
        {
            errors.WriteLine($"{label}: the data folder {folder} is {RegularFile.Describe(RegularFile.KindOf(folder))}, not a folder: the game cannot keep a save there");
            return ExitFailed;
        }
        // A named file is used as given and not joined to the data folder; its backup is then
        // looked for beside it.
        var path = file ?? Path.Combine(folder, SaveManager.ARCHIVE_KEY);
        var backup = path + ".bak";
        var source = ArchiveDocument.Choose(path, backup, out var root, out var fileProblem, out var backupProblem);
        switch (source)
        {
            // Must come before the plain Missing case: a non-empty problem text means the path
            // could not be read, not that there is simply no save.
            case ArchiveSource.Missing when fileProblem.Length > 0:
                errors.WriteLine($"{label}: {path} cannot be read ({fileProblem}): the game starts a new town and cannot save over it");
                return ExitFailed;
            case ArchiveSource.Missing:
                errors.WriteLine(file == null
                    ? $"{label}: there is no save yet in {folder}: the game starts a new town"
                    : $"{label}: there is no file {path}");
                // Having no save yet is a normal state, so checking the default archive succeeds.
                // A dump has nothing to print, and a file named by the user should exist, so those
                // fail.
                return verb == "check" && file == null ? ExitOk : ExitFailed;
            case ArchiveSource.None:
                errors.WriteLine($"{label}: {path} cannot be read ({fileProblem}); its backup {Path.GetFileName(backup)} cannot be read either "
                                 + $"({backupProblem}): the game keeps the file aside and starts an empty town");
                return ExitFailed;
            case ArchiveSource.Backup:
                errors.WriteLine($"{label}: {path} cannot be read ({fileProblem}); the game keeps it aside and reads its backup "
                                 + $"{Path.GetFileName(backup)} instead" + (verb == "check" ? ", checked below" : ""));
                // A dump never prints the backup in place of the requested file. A check does go
                // on with the backup, but its result is ignored and the status stays 1, because
                // the main file is unreadable.
                if (verb == "dump") return ExitFailed;
                Check(root!, output, errors, assetFolder ?? GamePaths.DefaultAssetFolder());
                return ExitFailed;
        }
        if (verb == "dump")
        {
            output.Write(Pretty(root!, path));
            output.Write('\n');
            errors.Write(Summary(root!));
            return ExitOk;
        }
        return Check(root!, output, errors, assetFolder ?? GamePaths.DefaultAssetFolder());
    }

    static int Usage(TextWriter errors)
    {
        errors.WriteLine("MapleLane: " + USAGE);
        return ExitUsage;
    }

    /// <summary>Indented JSON; a text with a broken character cannot be re-encoded, so the file's own text is printed then.</summary>
    static string Pretty(JsonObject root, string path)
    {
        try { return root.ToJsonString(Indented); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Reads and unpacks the file a second time, since the parsed document no longer holds
            // its text; MaxSaveBytes is passed as the limit for the read. If this fails too, the
            // reason is returned as the printed text.
            try { return Compressor.UnCompress(CappedFile.ReadAll(path, Compressor.MaxSaveBytes)); }
            catch (Exception again) when (again is IOException or InvalidDataException or DecoderFallbackException or UnauthorizedAccessException)
            {
                return "(the document cannot be printed: " + again.Message + ")";
            }
        }
    }

    /// <summary>The archive's document, or null (said on <paramref name="errors"/>) when the game would not read it.</summary>
    public static JsonObject? ReadDocument(string path, TextWriter errors, string label)
    {
        // Works on the one path it is given, whereas Run hands both the file and its backup to
        // Choose.
        var root = ArchiveDocument.ReadFile(path, out var problem);
        if (root == null) errors.WriteLine($"{label}: {path} cannot be read ({problem})");
        return root;
    }

    /// <summary>Which places, drawer entries and transport lists the document holds, one line each.</summary>
    public static string Summary(JsonObject root)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        // A missing list, or one of the wrong kind, becomes null and counts as 0. An entry that is
        // not an object is counted in the total but gets no line of its own.
        var places = root[SceneModel.MAPS_DATA] as JsonArray;
        sb.Append("places: ").Append((places?.Count ?? 0).ToString(inv)).Append('\n');
        if (places != null)
            foreach (var p in places)
                if (p is JsonObject place)
                    sb.Append("  place ").Append(Text(place["key"])).Append(": ")
                      .Append(((place["data"] as JsonArray)?.Count ?? 0).ToString(inv)).Append(" objects\n");
        var box = root[SceneModel.SB_DATA] as JsonArray;
        sb.Append("drawer: ").Append((box?.Count ?? 0).ToString(inv)).Append(" entries");
        if (box != null && box.Count > 0)
        {
            sb.Append(" (");
            for (var i = 0; i < box.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                // An entry that is not an object becomes null and still takes its place in the
                // list, as "? of place ?", so the number of items matches the count printed before
                // them.
                var r = box[i] as JsonObject;
                sb.Append(Text(r?[AttributeName.ID])).Append(" of place ").Append(Text(r?[AttributeName.MAP_ID]));
            }
            sb.Append(')');
        }
        sb.Append('\n');
        foreach (var key in TransportKeys)
            sb.Append(key).Append(": ").Append(((root[key] as JsonArray)?.Count ?? 0).ToString(inv)).Append(" objects\n");
        var basic = root[SceneModel.MAP_BASIC_DATA_JSON] as JsonObject;
        if (basic != null) sb.Append("next object index after: ").Append(Text(basic[SceneModel.MAX_ITEM_INDEX])).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Strings are printed without their quotes and other values as JSON text, so "5" and 5 look
    /// the same; a missing or null value becomes "?".
    /// </summary>
    static string Text(JsonNode? node) => node == null ? "?"
        : node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();

    /// <summary>Reads every record list with the game's own reader and reports what it leaves out.</summary>
    static int Check(JsonObject root, TextWriter output, TextWriter errors, string assetFolder)
    {
        var sink = new Collector();
        // The host gets a uniquely named temporary data folder, preferences in memory and no log
        // output, so the check does not work in the player's folder and messages reach only the
        // sink.
        var options = new HostOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "maple-lane-archive-check-" + Guid.NewGuid().ToString("N")),
            AssetFolder = assetFolder,
            LogToConsole = false,
            LogToFile = false,
            InMemoryPreferences = true,
            Seed = 1,
        };
        options.LogSinks.Add(sink);
        // Remembered so that the finally block can make it current again for a caller that already
        // runs inside an engine context.
        var previous = EngineContext.CurrentOrNull;
        try
        {
            using var host = HeadlessHost.Start(options);
            // The table goes into SceneModel.Instance, the model the lists are parsed with below.
            // Without it the records cannot be judged, so the check stops here.
            if (!LoadItemTable(assetFolder, errors)) return ExitFailed;
            sink.lines.Clear();
            var model = SceneModel.Instance;
            var dropped = 0;
            var problems = new List<string>();
            if (root[SceneModel.MAPS_DATA] is JsonArray places)
                foreach (var p in places)
                {
                    ArchiveDocument.TryPlaceId(p!["key"], out var id);
                    // Each place is an owner of its own, so records kept unread are counted per
                    // place and not mixed with those of another.
                    dropped += CheckList(model, "place " + id.ToString(CultureInfo.InvariantCulture), SceneModel.PlaceOwner(id), p["data"], sink, output);
                }
            dropped += CheckList(model, SceneModel.SB_DATA, SceneModel.SB_DATA, root[SceneModel.SB_DATA], sink, output);
            foreach (var key in TransportKeys) dropped += CheckList(model, key, key, root[key], sink, output);
            // Camera positions are not in the record lists, so they are tested one by one and
            // counted apart from the dropped records. Only the reason is wanted; the values read
            // are discarded.
            if (root[SceneModel.MAP_BASIC_DATA_JSON]?[SceneModel.MAP_BASIC_DATA] is JsonArray cameras)
                foreach (var c in cameras)
                    if (!SceneModel.TryReadCamera((JsonObject)c!, out _, out _, out var why)) problems.Add("  dropped: " + why);
            foreach (var p in problems) output.WriteLine(p);
            output.WriteLine(dropped == 0 && problems.Count == 0
                ? "archive check: the game reads every record"
                : $"archive check: the game would drop {dropped.ToString(CultureInfo.InvariantCulture)} records"
                  + (problems.Count > 0 ? $" and {problems.Count.ToString(CultureInfo.InvariantCulture)} camera positions" : ""));
            return dropped == 0 && problems.Count == 0 ? ExitOk : ExitFailed;
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when this runs.
            // Only then is the earlier context restored and the folder deleted.
            previous?.MakeCurrent();
            // Clean-up is best effort: a folder that was never created or is still in use must not
            // change the result of the check.
            try { Directory.Delete(options.DataFolder, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Reads one list as the game does; returns how many records it would drop (kept records of unknown kinds do not count).</summary>
    static int CheckList(SceneModel model, string label, string owner, JsonNode? node, Collector sink, TextWriter output)
    {
        // A list that is absent or not an array prints no line and counts as nothing dropped.
        if (node is not JsonArray array) return 0;
        sink.lines.Clear();
        var list = new List<ItemArchiveData>();
        // The model's count of kept records may already hold some for this owner, so only the
        // difference after parsing belongs to this list.
        var keptBefore = model.CarriedCount(owner);
        model.ParseItemArchiveData(array, list, owner);
        var kept = model.CarriedCount(owner) - keptBefore;
        // What was neither read nor kept was dropped: of 10 records with 7 read and 2 kept, 1 is
        // dropped.
        var dropped = array.Count - list.Count - kept;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine($"{label}: {list.Count.ToString(inv)} of {array.Count.ToString(inv)} records read"
                         + (kept > 0 ? $", {kept.ToString(inv)} of a kind this build does not know kept unread for later" : ""));
        // Sorting depends on the wording of the logged message. If the parser's "kept for later"
        // text changes, kept records would be labelled as dropped here, though the counts would
        // stay right.
        foreach (var line in sink.lines) output.WriteLine((line.Contains("kept for later", StringComparison.Ordinal) ? "  kept: " : "  dropped: ") + line);
        return dropped;
    }

    static bool LoadItemTable(string assetFolder, TextWriter errors)
    {
        var full = AssetPaths.Resolve(assetFolder, ConfigManager.CONFIG_BUNDLE, out var why);
        // If the path cannot be resolved, the reason from Resolve stands; otherwise Open replaces
        // it with its own. The message below thus names the step that failed.
        var bundle = full == null ? null : Bundle.Open(full, ConfigManager.CONFIG_BUNDLE, null, out why);
        if (bundle == null)
        {
            errors.WriteLine($"archive check: the item table cannot be read from {assetFolder}: {why}");
            return false;
        }
        foreach (var asset in bundle.LoadAllTextAssets())
        {
            // The asset's name comes without the extension that ITEM_TABLE carries, so it is added
            // before comparing. The first match decides: if it is damaged, no other asset is
            // tried.
            if (!string.Equals(asset.Name + ".bytes", SceneModel.ITEM_TABLE, StringComparison.OrdinalIgnoreCase)) continue;
            // Decoding gets a copy, so the bytes held by the bundle stay as they were whatever
            // DeEncrypt does to its input.
            using var ms = new TableStream(ConfigManager.DeEncrypt((byte[])asset.Bytes.Clone()));
            if (SceneModel.Instance.ParseItemConfig(ms)) return true;
            errors.WriteLine($"archive check: the item table of {assetFolder} is damaged");
            return false;
        }
        errors.WriteLine($"archive check: {assetFolder} holds no item table");
        return false;
    }

    sealed class Collector : ILogSink
    {
        public readonly List<string> lines = new();

        public void Write(LogLevel level, string message)
        {
            // Lower levels are ignored, so a reason shows up in the report only if the parser logs
            // it as a warning or higher.
            if (level >= LogLevel.Warning) lines.Add(message);
        }
    }
}

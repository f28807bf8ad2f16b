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
/// every record list as the game would, with the built item table, and names each record the game would drop and why.
/// FILE defaults to the player's archive in the data folder. Neither command writes anything.
/// </summary>
public static class ArchiveTool
{
    public const string USAGE = "usage: MapleLane archive dump|check [FILE]";
    const int ExitOk = 0;
    const int ExitFailed = 1;
    const int ExitUsage = 2;

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    static readonly string[] TransportKeys = [SceneModel.ELEVATOR_DATA, SceneModel.ESTATE_CAR_DATA, SceneModel.CABLE_CAR_DATA];

    /// <summary>Runs the command; <paramref name="dataFolder"/> and <paramref name="assetFolder"/> default to the game's own.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter? errors = null, string? dataFolder = null, string? assetFolder = null)
    {
        errors ??= Console.Error;
        if (args.Count is < 1 or > 2 || args[0] is not ("dump" or "check"))
        {
            errors.WriteLine("MapleLane: " + USAGE);
            return ExitUsage;
        }
        var path = args.Count == 2 ? args[1] : Path.Combine(dataFolder ?? GamePaths.DefaultDataFolder(), SaveManager.ARCHIVE_KEY);
        var root = ReadDocument(path, errors, "archive " + args[0]);
        if (root == null) return ExitFailed;
        if (args[0] == "dump")
        {
            output.Write(root.ToJsonString(Indented));
            output.Write('\n');
            errors.Write(Summary(root));
            return ExitOk;
        }
        return Check(root, output, errors, assetFolder ?? GamePaths.DefaultAssetFolder());
    }

    /// <summary>The archive's document, or null (said on <paramref name="errors"/>) when it is not gzip, not text or not a JSON object.</summary>
    public static JsonObject? ReadDocument(string path, TextWriter errors, string label)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"{label}: cannot read {path}: {e.Message}");
            return null;
        }
        string text;
        try { text = Compressor.UnCompress(bytes); }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or IOException)
        {
            errors.WriteLine($"{label}: {path} is not a compressed archive ({e.Message}); the game keeps it aside and reads its backup instead");
            return null;
        }
        try
        {
            if (JsonNode.Parse(text) is JsonObject obj) return obj;
            errors.WriteLine($"{label}: {path} does not hold a JSON object; the game keeps it aside and reads its backup instead");
        }
        catch (JsonException e)
        {
            errors.WriteLine($"{label}: {path} is not JSON ({e.Message}); the game keeps it aside and reads its backup instead");
        }
        return null;
    }

    /// <summary>Which places, drawer entries and transport lists the document holds, one line each.</summary>
    public static string Summary(JsonObject root)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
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

    static string Text(JsonNode? node) => node == null ? "?"
        : node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();

    /// <summary>Reads every record list with the game's own reader and reports what it leaves out.</summary>
    static int Check(JsonObject root, TextWriter output, TextWriter errors, string assetFolder)
    {
        var sink = new Collector();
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
        var previous = EngineContext.CurrentOrNull;
        try
        {
            using var host = HeadlessHost.Start(options);
            if (!LoadItemTable(assetFolder, errors)) return ExitFailed;
            sink.lines.Clear();
            var model = SceneModel.Instance;
            var dropped = 0;
            var problems = new List<string>();
            if (root[SceneModel.MAPS_DATA] is JsonArray places)
                foreach (var p in places)
                {
                    if (p is not JsonObject place || !int.TryParse(Text(place["key"]), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    {
                        problems.Add($"{SceneModel.MAPS_DATA}: an entry without a place number stops the game's reading of the later places");
                        break;
                    }
                    dropped += CheckList(model, "place " + Text(place["key"]), place["data"], sink, output);
                }
            dropped += CheckList(model, SceneModel.SB_DATA, root[SceneModel.SB_DATA], sink, output);
            foreach (var key in TransportKeys) dropped += CheckList(model, key, root[key], sink, output);
            foreach (var p in problems) output.WriteLine(p);
            output.WriteLine(dropped == 0 && problems.Count == 0
                ? "archive check: the game reads every record"
                : $"archive check: the game would drop {dropped.ToString(CultureInfo.InvariantCulture)} records");
            return dropped == 0 && problems.Count == 0 ? ExitOk : ExitFailed;
        }
        finally
        {
            previous?.MakeCurrent();
            try { Directory.Delete(options.DataFolder, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static int CheckList(SceneModel model, string label, JsonNode? node, Collector sink, TextWriter output)
    {
        if (node == null) return 0;
        if (node is not JsonArray array)
        {
            output.WriteLine($"{label}: not a list; the game reads it as empty");
            return 1;
        }
        sink.lines.Clear();
        var list = new List<ItemArchiveData>();
        model.ParseItemArchiveData(array, list);
        var dropped = array.Count - list.Count;
        output.WriteLine($"{label}: {list.Count.ToString(CultureInfo.InvariantCulture)} of {array.Count.ToString(CultureInfo.InvariantCulture)} records read");
        foreach (var line in sink.lines) output.WriteLine("  dropped: " + line);
        return dropped;
    }

    static bool LoadItemTable(string assetFolder, TextWriter errors)
    {
        var full = AssetPaths.Resolve(assetFolder, ConfigManager.CONFIG_BUNDLE, out var why);
        var bundle = full == null ? null : Bundle.Open(full, ConfigManager.CONFIG_BUNDLE, null, out why);
        if (bundle == null)
        {
            errors.WriteLine($"archive check: the item table cannot be read from {assetFolder}: {why}");
            return false;
        }
        foreach (var asset in bundle.LoadAllTextAssets())
        {
            if (!string.Equals(asset.Name + ".bytes", SceneModel.ITEM_TABLE, StringComparison.OrdinalIgnoreCase)) continue;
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
            if (level >= LogLevel.Warning) lines.Add(message);
        }
    }
}

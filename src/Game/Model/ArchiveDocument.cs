using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using MapleLane.Engine.Platform;
using MapleLane.Game.Data;

namespace MapleLane.Game.Model;

/// <summary>Where the game takes its archive from at start-up.</summary>
public enum ArchiveSource
{
    /// <summary>No save file: a new town.</summary>
    Missing,
    /// <summary>The save file itself.</summary>
    File,
    /// <summary>The save file is damaged; the backup of the last save is read instead.</summary>
    Backup,
    /// <summary>Neither the save file nor its backup can be read: an empty town, the damaged file kept aside.</summary>
    None,
}

/// <summary>
/// The rules that make a save document readable, shared by the game and the archive tool so both tell the same story.
/// A document is damaged when its text is not JSON, or it is JSON of a shape the game never writes: a root that is not
/// an object, a list that is not an array, a place that is not an object or lacks a decimal "key" or a "data" array, a
/// place listed twice, a key twice at the document's level, a broken character (a lone surrogate half) there, or
/// camera and counter values that are not numbers. A damaged document is not read at all: the backup stands in.
/// Within a readable document, each record is checked on its own (<see cref="CheckRecord"/>).
/// </summary>
public static class ArchiveDocument
{
    static readonly string[] ListKeys = [SceneModel.SB_DATA, SceneModel.ELEVATOR_DATA, SceneModel.ESTATE_CAR_DATA, SceneModel.CABLE_CAR_DATA];

    /// <summary>Decides, as the game does, which document to read; <paramref name="fileProblem"/> and <paramref name="backupProblem"/> say why one was not.</summary>
    public static ArchiveSource Choose(string filePath, string backupPath, out JsonObject? root, out string fileProblem, out string backupProblem)
    {
        root = null;
        fileProblem = backupProblem = "";
        if (!System.IO.File.Exists(filePath) && !Directory.Exists(filePath)) return ArchiveSource.Missing;
        // A named pipe or a device there is no save: it is left as it is (reading it could block) and the town is new.
        if (RegularFile.IsNeitherFileNorFolder(filePath))
        {
            fileProblem = NotPlain(filePath);
            return ArchiveSource.Missing;
        }
        root = ReadFile(filePath, out fileProblem);
        if (root != null) return ArchiveSource.File;
        root = ReadFile(backupPath, out backupProblem);
        return root != null ? ArchiveSource.Backup : ArchiveSource.None;
    }

    /// <summary>Why the file at the path is no save: what stands there instead, left as it is.</summary>
    public static string NotPlain(string path) =>
        $"it is {RegularFile.Describe(RegularFile.KindOf(path))}, not a plain file; it is left as it is";

    /// <summary>The document of a save file, or null with the reason (missing, a folder, too large, not gzip, not UTF-8, damaged).</summary>
    public static JsonObject? ReadFile(string path, out string problem)
    {
        if (Directory.Exists(path)) { problem = "it is a folder"; return null; }
        if (!System.IO.File.Exists(path)) { problem = "there is none"; return null; }
        byte[] bytes;
        try
        {
            bytes = CappedFile.ReadAll(path, Compressor.MaxSaveBytes);
        }
        catch (NotPlainFileException)
        {
            problem = NotPlain(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        string text;
        try
        {
            text = Compressor.UnCompress(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            problem = "not a compressed save: " + e.Message;
            return null;
        }
        catch (System.Text.DecoderFallbackException)
        {
            problem = "its text is not UTF-8";
            return null;
        }
        return Read(text, out problem);
    }

    /// <summary>The document's root when the text is a readable archive; null with the reason when it is damaged.</summary>
    public static JsonObject? Read(string text, out string problem)
    {
        problem = "";
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root)
            {
                problem = "the document is not a JSON object";
                return null;
            }
            problem = Shape(root);
            return problem.Length == 0 ? root : null;
        }
        // Json: not JSON; Argument: a key twice (found when an object is first opened); InvalidOperation: a broken string.
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            problem = "damaged JSON: " + e.Message;
            return null;
        }
    }

    static string Shape(JsonObject root)
    {
        foreach (var (key, _) in root)
            if (!IsWritable(key)) return "a key of the document holds a broken character";
        if (root.TryGetPropertyValue(SceneModel.MAPS_DATA, out var maps))
        {
            if (maps is not JsonArray places) return $"\"{SceneModel.MAPS_DATA}\" is not a list";
            var ids = new HashSet<int>();
            for (var i = 0; i < places.Count; i++)
            {
                if (places[i] is not JsonObject place) return $"place entry {i.ToString(CultureInfo.InvariantCulture)} is not an object";
                foreach (var _ in place) { }
                if (!TryPlaceId(place["key"], out var id)) return $"place entry {i.ToString(CultureInfo.InvariantCulture)} has no decimal place number";
                if (!ids.Add(id)) return $"place {id.ToString(CultureInfo.InvariantCulture)} is listed twice";
                if (place["data"] is not JsonArray) return $"place {id.ToString(CultureInfo.InvariantCulture)} has no record list";
            }
        }
        foreach (var key in ListKeys)
            if (root.TryGetPropertyValue(key, out var list) && list is not JsonArray) return $"\"{key}\" is not a list";
        if (!root.TryGetPropertyValue(SceneModel.MAP_BASIC_DATA_JSON, out var basicNode)) return "";
        if (basicNode is not JsonObject basic) return $"\"{SceneModel.MAP_BASIC_DATA_JSON}\" is not an object";
        foreach (var _ in basic) { }
        if (basic.TryGetPropertyValue(SceneModel.MAX_ITEM_INDEX, out var max) && !IsNumber(max)) return "the object counter is not a number";
        if (!basic.TryGetPropertyValue(SceneModel.MAP_BASIC_DATA, out var camerasNode)) return "";
        if (camerasNode is not JsonArray cameras) return "the camera list is not a list";
        foreach (var c in cameras)
        {
            if (c is not JsonObject camera) return "a camera entry is not an object";
            foreach (var _ in camera) { }
            if (camera.TryGetPropertyValue(SceneModel.MAP_ID, out var m) && !IsNumber(m)) return "a camera entry's place is not a number";
            if (camera.TryGetPropertyValue(SceneModel.CAMERA_X, out var x) && !IsNumber(x)) return "a camera entry's position is not a number";
        }
        return "";
    }

    /// <summary>A place number: a decimal integer, as text or as a JSON number.</summary>
    public static bool TryPlaceId(JsonNode? node, out int id)
    {
        id = 0;
        if (node == null) return false;
        var text = node.GetValueKind() switch
        {
            JsonValueKind.String => node.GetValue<string>(),
            JsonValueKind.Number => node.ToJsonString(),
            _ => null,
        };
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);
    }

    static bool IsNumber(JsonNode? node) => node != null && node.GetValueKind() switch
    {
        JsonValueKind.Number => true,
        JsonValueKind.String => double.TryParse(node.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v),
        _ => false,
    };

    /// <summary>
    /// Null when the record can be read and written back; otherwise why not: it is not an object, holds a key twice
    /// or a broken character anywhere inside.
    /// </summary>
    public static string? CheckRecord(JsonNode? element)
    {
        if (element is not JsonObject record) return "the record is not an object";
        try
        {
            return Writable(record, 0);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            return e.Message;
        }
    }

    static string? Writable(JsonNode? node, int depth)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonObject obj:
                foreach (var (k, v) in obj)
                {
                    if (!IsWritable(k)) return "a key holds a broken character";
                    if (Writable(v, depth + 1) is { } why) return why;
                }
                return null;
            case JsonArray array:
                foreach (var v in array)
                    if (Writable(v, depth + 1) is { } why) return why;
                return null;
            default:
                return node.GetValueKind() == JsonValueKind.String && !IsWritable(node.GetValue<string>())
                    ? "a text holds a broken character" : null;
        }
    }

    /// <summary>False for text with a lone surrogate half: it cannot be written as UTF-8.</summary>
    public static bool IsWritable(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }

    /// <summary>A record's text for a log line, never failing and never longer than a line.</summary>
    public static string Describe(JsonNode? node)
    {
        string text;
        try { text = node?.ToJsonString() ?? "null"; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return "(a record that cannot be written out)"; }
        return text.Length <= 300 ? text : text[..300] + "…";
    }
}

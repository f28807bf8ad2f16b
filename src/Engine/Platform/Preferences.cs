using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using MapleLane.Engine.Logging;

namespace MapleLane.Engine.Platform;

/// <summary>Stored preferences: integers, floats and strings by key; a missing key reads as 0, 0.0 or "".</summary>
public interface IPreferences
{
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes to storage now.</summary>
    void Save();
}

/// <summary>Preferences kept in memory only (tests, or a data folder that cannot be written).</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    public int GetInt(string key, int fallback = 0) => Ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => Floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => Strings.TryGetValue(key, out var v) ? v : fallback;
    public bool HasKey(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    public void SetInt(string key, int value) { Remove(key); Ints[key] = value; Changed(); }
    public void SetFloat(string key, float value) { Remove(key); Floats[key] = value; Changed(); }
    public void SetString(string key, string value) { Remove(key); Strings[key] = value ?? ""; Changed(); }
    public void DeleteKey(string key) { if (Remove(key)) Changed(); }
    public void DeleteAll() { Ints.Clear(); Floats.Clear(); Strings.Clear(); Changed(); }

    bool Remove(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    protected virtual void Changed() { }
    public virtual void Save() { }
}

/// <summary>
/// Preferences in a JSON file of the data folder, rewritten atomically after every change; the previous good file is
/// kept beside it ("preferences.json.bak", the same content written just before). A file that cannot be read (not JSON, not an object of the three typed
/// sections, a key twice, a value of the wrong type, a directory in its place) is moved aside, never deleted, and the
/// kept copy stands in when it is readable; otherwise the game starts with defaults.
/// </summary>
public sealed class JsonFilePreferences : MemoryPreferences
{
    public const string FileName = "preferences.json";
    public const string BackupSuffix = ".bak";
    /// <summary>A preferences file is a few hundred bytes; anything far larger is not one.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    readonly string path;
    readonly Logger log;

    public JsonFilePreferences(string folder, Logger log)
    {
        path = System.IO.Path.Combine(folder, FileName);
        this.log = log;
        Load();
    }

    public string FilePath => path;
    string BackupPath => path + BackupSuffix;

    /// <summary>True when the file (or, failing it, the kept copy) was read; false when the game runs on defaults.</summary>
    public bool WasRead { get; private set; }

    void Load()
    {
        // A named pipe or a device in the place of either file is never read (that could block) nor replaced.
        if (RegularFile.IsNeitherFileNorFolder(BackupPath))
        {
            keepBackup = false;
            log.Error($"the preferences' kept copy {BackupPath} is {RegularFile.Describe(RegularFile.KindOf(BackupPath))}, not a plain file; "
                      + "it is left as it is and no copy is kept this run");
        }
        if (RegularFile.IsNeitherFileNorFolder(path))
        {
            readOnly = true;
            var what = $"preferences file {path} is {RegularFile.Describe(RegularFile.KindOf(path))}, not a plain file; it is left as it is and nothing is stored this run";
            if (keepBackup && File.Exists(BackupPath) && TryRead(BackupPath, out _))
            {
                WasRead = true;
                log.Error($"{what}; read its kept copy {BackupPath}");
            }
            else log.Error($"{what}; started with defaults");
            return;
        }
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            // No file at all: a first start, or a file lost since; the kept copy of the last good one stands in.
            var why = "";
            if (keepBackup && File.Exists(BackupPath) && TryRead(BackupPath, out why))
            {
                log.Warning($"preferences file {path} is missing; read its kept copy {BackupPath}");
                WasRead = true;
                Save();
            }
            else if (keepBackup && File.Exists(BackupPath))
                log.Error($"preferences file {path} is missing and its kept copy cannot be read ({why}); using defaults");
            return;
        }
        if (TryRead(path, out var error))
        {
            WasRead = true;
            return;
        }
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string moved;
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
            moved = "moved it to " + aside;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            moved = $"could not move it aside ({moveError.Message}), it is left as it is";
            readOnly = true;
        }
        var backupError = "";
        if (keepBackup && File.Exists(BackupPath) && TryRead(BackupPath, out backupError))
        {
            WasRead = true;
            log.Error($"preferences file {path} is damaged ({error}); {moved}; read its kept copy {BackupPath}");
            Save();
        }
        else
            log.Error($"preferences file {path} is damaged ({error}); {moved}; started with defaults"
                      + (keepBackup && File.Exists(BackupPath) ? $" (its kept copy cannot be read either: {backupError})" : ""));
    }

    /// <summary>Reads the file into the three tables; on any fault they are left empty and the reason is given.</summary>
    bool TryRead(string file, out string error)
    {
        error = "";
        try
        {
            var bytes = CappedFile.ReadAll(file, MaxFileBytes);
            var root = JsonNode.Parse(bytes) as JsonObject ?? throw new JsonException("the file is not a JSON object");
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var floats = new Dictionary<string, float>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (section, value) in root)
            {
                if (value is not JsonObject entries) throw new JsonException($"section '{section}' is not an object");
                foreach (var (k, v) in entries)
                {
                    if (!seen.Add(k)) throw new JsonException($"key '{k}' is stored twice");
                    var kind = v?.GetValueKind() ?? JsonValueKind.Null;
                    switch (section)
                    {
                        case "ints" when kind == JsonValueKind.Number: ints[k] = v!.GetValue<int>(); break;
                        case "floats" when kind == JsonValueKind.Number: floats[k] = v!.GetValue<float>(); break;
                        case "strings" when kind == JsonValueKind.String: strings[k] = CheckedText(v!.GetValue<string>(), k); break;
                        case "ints" or "floats" or "strings": throw new JsonException($"key '{k}' of '{section}' holds a {kind}");
                        default: throw new JsonException($"unknown section '{section}'");
                    }
                }
            }
            foreach (var (k, v) in ints) Ints[k] = v;
            foreach (var (k, v) in floats) Floats[k] = v;
            foreach (var (k, v) in strings) Strings[k] = v;
            return true;
        }
        // Argument: a key twice in one object; Format/Overflow/InvalidOperation: a number of the wrong size or type.
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException
                                      or ArgumentException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Ints.Clear(); Floats.Clear(); Strings.Clear();
            error = e.Message;
            return false;
        }
    }

    /// <summary>A text that can be written back: a lone surrogate half would make every later save fail.</summary>
    static string CheckedText(string text, string key)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) throw new JsonException($"key '{key}' holds a broken character");
        }
        return text;
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    bool readOnly;
    bool keepBackup = true;

    protected override void Changed() => Save();

    public override void Save()
    {
        if (readOnly) return;
        var root = new JsonObject
        {
            ["ints"] = ToObject(Ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(Floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(Strings, v => JsonValue.Create(v)),
        };
        try
        {
            // The copy first, then the file: a crash between the two leaves one of them whole and current.
            var bytes = JsonSerializer.SerializeToUtf8Bytes(root, Indented);
            if (keepBackup) AtomicFile.Write(BackupPath, bytes);
            AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot write preferences file {path}: {e.Message}");
        }
    }

    static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode> make)
    {
        var o = new JsonObject();
        foreach (var k in d.Keys.Order(StringComparer.Ordinal))
            o[k] = make(d[k]);
        return o;
    }
}

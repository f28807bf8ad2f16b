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
/// Preferences in a JSON file of the data folder, rewritten atomically after every change.
/// A file that cannot be read is moved aside (never deleted) and the game starts with defaults.
/// </summary>
public sealed class JsonFilePreferences : MemoryPreferences
{
    public const string FileName = "preferences.json";
    readonly string path;
    readonly Logger log;

    public JsonFilePreferences(string folder, Logger log)
    {
        path = System.IO.Path.Combine(folder, FileName);
        this.log = log;
        Load();
    }

    public string FilePath => path;

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject
                ?? throw new JsonException("the file is not a JSON object");
            foreach (var (k, v) in root["ints"] as JsonObject ?? new JsonObject())
                Ints[k] = v!.GetValue<int>();
            foreach (var (k, v) in root["floats"] as JsonObject ?? new JsonObject())
                Floats[k] = v!.GetValue<float>();
            foreach (var (k, v) in root["strings"] as JsonObject ?? new JsonObject())
                Strings[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or NullReferenceException)
        {
            Ints.Clear(); Floats.Clear(); Strings.Clear();
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: false);
                log.Error($"preferences file {path} is damaged ({e.Message}); moved it to {aside} and started with defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Error($"preferences file {path} is damaged ({e.Message}) and could not be moved aside ({moveError.Message}); using defaults without overwriting it");
                readOnly = true;
            }
        }
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    bool readOnly;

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
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(root, Indented));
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

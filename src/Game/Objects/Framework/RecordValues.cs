using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using MapleLane.Engine;

namespace MapleLane.Game.Objects.Framework;

/// <summary>
/// Encodings of a saved object record. Writers produce one exact form; readers accept a JSON number in any spelling
/// (integer, fraction, exponent) or a numeric string for every numeric key. All text uses the invariant culture.
/// </summary>
public static class RecordValues
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Fixed point with exactly five decimals.</summary>
    public static string Text5(float v) => v.ToString("F5", Inv);

    /// <summary>Fixed point with exactly two decimals.</summary>
    public static string Text2(float v) => v.ToString("F2", Inv);

    /// <summary>An index is written as an exact unsigned integer.</summary>
    public static JsonNode Index(uint v) => JsonValue.Create(v);

    public static JsonNode Int(int v) => JsonValue.Create(v);

    public static JsonNode Number(float v) => JsonValue.Create(v);

    public static JsonNode String(string v) => JsonValue.Create(v);

    /// <summary>The key's numeric value; false when absent or not a number.</summary>
    public static bool TryNumber(JsonObject obj, string key, out double value)
    {
        value = 0;
        if (!obj.TryGetPropertyValue(key, out var node) || node == null) return false;
        switch (node.GetValueKind())
        {
            case JsonValueKind.Number:
                return TryParse(node.ToJsonString(), out value);
            case JsonValueKind.String:
                return TryParse(node.GetValue<string>(), out value);
            default:
                return false;
        }
    }

    /// <summary>Parses a decimal number in the invariant culture (fraction and exponent allowed); finite values only.</summary>
    public static bool TryParse(string? text, out double value)
    {
        if (double.TryParse(text, NumberStyles.Float, Inv, out value) && double.IsFinite(value)) return true;
        value = 0;
        return false;
    }

    /// <summary>
    /// The key's numeric value; null when the key is absent. A key that is present but holds something that is not a
    /// number in the invariant culture ("abc", "3,14159", true, a list) makes the record unreadable: it is never read as 0,
    /// which would move or re-number the object.
    /// </summary>
    static double? Required(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node == null) return null;
        if (TryNumber(obj, key, out var v)) return v;
        var text = node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.GetValueKind().ToString();
        if (text.Length > 40) text = text[..40] + "…";
        throw new FormatException($"key \"{key}\" holds \"{text}\", which is not a number");
    }

    public static float Float(JsonObject obj, string key)
    {
        if (Required(obj, key) is not { } v) return 0f;
        var f = (float)v;
        return float.IsFinite(f) ? f : throw new FormatException($"key \"{key}\" holds a number too large for a position");
    }

    /// <summary>
    /// Farthest from the origin a saved position may lie: a thousand times the widest place. Nothing the game does puts
    /// an object there, so a position beyond it (or one that is no number at all) is damage, not a place.
    /// </summary>
    public const double MaxPosition = 100_000;

    /// <summary>A world position (x, y or the position to go back to); a value beyond <see cref="MaxPosition"/> makes the record unreadable.</summary>
    public static float Position(JsonObject obj, string key)
    {
        if (Required(obj, key) is not { } v) return 0f;
        if (Math.Abs(v) > MaxPosition)
            throw new FormatException($"key \"{key}\" holds {v.ToString("R", Inv)}, a position outside any place");
        return (float)v;
    }

    public static int Int(JsonObject obj, string key) => Required(obj, key) is { } v ? ToInt(v) : 0;

    public static uint Index(JsonObject obj, string key) => Required(obj, key) is { } v ? ToIndex(v) : 0u;

    /// <summary>A whole number from any numeric value: truncated toward zero, clamped to the 32-bit range.</summary>
    public static int ToInt(double v) => v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;

    /// <summary>An index from any numeric value; a negative value goes through a signed conversion, as older saves did.</summary>
    public static uint ToIndex(double v)
    {
        if (v < 0) return unchecked((uint)ToInt(v));
        return v >= uint.MaxValue ? uint.MaxValue : (uint)v;
    }

    /// <summary>A flag: JSON true, a non-zero number or the text "true".</summary>
    public static bool Flag(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node == null) return false;
        return node.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.Number or JsonValueKind.String when TryNumber(obj, key, out var v) => v != 0,
            JsonValueKind.String => string.Equals(node.GetValue<string>(), "true", StringComparison.OrdinalIgnoreCase),
            _ => false,
        };
    }

    /// <summary>A string value; null when absent or not a string.</summary>
    public static string? Str(JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var node) && node?.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : null;

    /// <summary>A colour from three integer keys, each taken modulo 256 (negative values wrap too), alpha 255.</summary>
    public static Rgba32 Color(JsonObject obj, string r, string g, string b) =>
        new(Channel(Int(obj, r)), Channel(Int(obj, g)), Channel(Int(obj, b)), 255);

    public static byte Channel(int v) => (byte)(((v % 256) + 256) % 256);
}

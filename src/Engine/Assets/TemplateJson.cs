/*
 * Reads optional values out of template JSON without making each component reader check kinds
 * itself. The keyed readers look a property up and hand back the caller's fallback, or null for
 * String, when it is absent or of another kind. Vector and Color take the value itself, since they
 * accept several shapes. The keyed readers need a JSON object, because TryGetProperty throws
 * InvalidOperationException on other kinds.
 */
using System.Globalization;
using System.Text.Json;

namespace MapleLane.Engine.Assets;

/// <summary>Small readers for template values; a value of the wrong kind gives the default.</summary>
public static class TemplateJson
{
    public static bool Bool(JsonElement o, string key, bool fallback) =>
        o.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>
    /// A number that is not a whole 32-bit value, such as 2.5, gives the fallback instead of being
    /// rounded.
    /// </summary>
    public static int Int(JsonElement o, string key, int fallback) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public static float Float(JsonElement o, string key, float fallback) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public static string? String(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>[x, y] or [x, y, z]; a single number means (n, n, n) when <paramref name="scalarFillsAll"/>, else (0, 0, n).</summary>
    public static Vec3 Vector(JsonElement v, Vec3 fallback, bool scalarFillsAll)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            var n = v.GetSingle();
            return scalarFillsAll ? new Vec3(n) : new Vec3(0, 0, n);
        }
        if (v.ValueKind != JsonValueKind.Array) return fallback;
        var len = v.GetArrayLength();
        if (len < 2 || len > 3) return fallback;
        // Each missing or non-numeric element takes its own part of the fallback: [4, 7] over (1,
        // 1, 1) gives (4, 7, 1).
        float At(int i, float d) => i < len && v[i].ValueKind == JsonValueKind.Number ? v[i].GetSingle() : d;
        return new Vec3(At(0, fallback.X), At(1, fallback.Y), At(2, fallback.Z));
    }

    /// <summary>"#rrggbb", "#rrggbbaa" or [r, g, b(, a)] with channels 0..1.</summary>
    public static ColorF Color(JsonElement v, ColorF fallback, TemplateReadContext? ctx = null)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            try { return Rgba32.FromHex(s).ToColorF(); }
            catch (FormatException) { ctx?.Warn($"colour '{s}' is not #rrggbb"); return fallback; }
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // The length test comes first because indexing past the array throws; [1, 0, 0]
            // therefore gets alpha 1.
            float At(int i) => i < v.GetArrayLength() && v[i].ValueKind == JsonValueKind.Number ? v[i].GetSingle() : 1f;
            return new ColorF(At(0), At(1), At(2), At(3));
        }
        return fallback;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point a dot on every system, and "R" gives text that
    /// parses back to the same float.
    /// </summary>
    public static string Format(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}

/*
 * Indexes a mapping's fields by name and hands them out through typed readers. A bad value is
 * reported through the error callback and comes back as null, a fallback or a filler, so one pass
 * can collect many problems. Each reader records the name it asked for, and Finish reports the
 * fields left over, so call it after the last read. Nested readers share the callback and pass
 * failure upwards, but each needs its own Finish.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace MapleLane.Tools.SoundSynth;

/// <summary>Reads the fields of one YAML mapping, reporting bad, missing and unknown fields as "file:line: message".</summary>
internal sealed class Fields
{
    readonly YamlMappingNode node;
    readonly string file;
    readonly Action<string> error;
    readonly Dictionary<string, YamlNode> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, YamlNode> keys = new(StringComparer.Ordinal);
    /// <summary>
    /// Names asked for, whether or not the mapping has them.
    /// </summary>
    readonly HashSet<string> used = new(StringComparer.Ordinal);

    /// <summary>
    /// Once true it stays true; check it after reading, because a returned fallback can hide a bad
    /// value.
    /// </summary>
    public bool Failed { get; private set; }

    readonly Fields? parent;
    readonly int? line;

    /// <param name="node">The mapping whose fields are read.</param>
    /// <param name="file">The file it comes from, for error lines.</param>
    /// <param name="error">Takes each error line.</param>
    /// <param name="parent">The mapping this one is nested in, if any.</param>
    /// <param name="line">The line that names this mapping (a recipe's clip name), when not its first field.</param>
    public Fields(YamlMappingNode node, string file, Action<string> error, Fields? parent = null, int? line = null)
    {
        this.parent = parent;
        this.line = line;
        this.node = node;
        this.file = file;
        this.error = error;
        foreach (var (key, value) in node.Children)
        {
            if (key is YamlScalarNode { Value: { } name })
            {
                values[name] = value;
                keys[name] = key;
            }
            else Report(key, "a field name must be plain text");
        }
    }

    /// <summary>
    /// Used for missing fields, which have no node of their own to point at.
    /// </summary>
    public int Line => line ?? LineOf(node);

    public string File => file;

    /// <summary>
    /// Capped before the cast so that a huge line number cannot wrap to a negative one.
    /// </summary>
    public static int LineOf(YamlNode n) => (int)Math.Min(int.MaxValue, n.Start.Line);

    public void Report(YamlNode at, string message) => Report(LineOf(at), message);

    /// <summary>The fields of a nested mapping; its problems also fail this one.</summary>
    public Fields Child(YamlMappingNode child) => new(child, file, error, this);

    public void Report(int line, string message)
    {
        // Marks this reader and every ancestor, so a fault two levels down also fails the
        // outermost mapping.
        for (var f = this; f != null; f = f.parent) f.Failed = true;
        error($"{file}:{line.ToString(CultureInfo.InvariantCulture)}: {message}");
    }

    /// <summary>
    /// Does not mark the field as used: one tested only here is still reported by Finish.
    /// </summary>
    public bool Has(string key) => values.ContainsKey(key);

    public YamlNode? Node(string key)
    {
        used.Add(key);
        return values.GetValueOrDefault(key);
    }

    public YamlNode? Required(string key)
    {
        var n = Node(key);
        if (n == null) Report(Line, $"missing field '{key}'");
        return n;
    }

    /// <summary>
    /// Null means either absent or not text; only the second is reported.
    /// </summary>
    public string? Text(string key)
    {
        var n = Node(key);
        if (n == null) return null;
        if (n is YamlScalarNode { Value: { } s }) return s;
        Report(n, $"'{key}' must be text");
        return null;
    }

    public double? Number(string key, double min, double max)
    {
        var n = Node(key);
        return n == null ? null : ToNumber(n, key, min, max);
    }

    /// <summary>
    /// The fallback also replaces a rejected value, after the report: with fallback 1 and range 0
    /// to 2, a 5 is reported and gives 1. The fallback itself is not range-checked.
    /// </summary>
    public double Number(string key, double fallback, double min, double max) => Number(key, min, max) ?? fallback;

    public bool Flag(string key, bool fallback)
    {
        var n = Node(key);
        if (n == null) return fallback;
        if (n is YamlScalarNode { Value: "true" or "yes" }) return true;
        if (n is YamlScalarNode { Value: "false" or "no" }) return false;
        Report(n, $"'{key}' must be true or false");
        return fallback;
    }

    /// <summary>A number, or a list of numbers, as a list.</summary>
    public List<double>? Numbers(string key, double min, double max, int minCount, int maxCount)
    {
        var n = Node(key);
        if (n == null) return null;
        // A bad list item is reported and replaced by min, which keeps the count right: [1, x, 3]
        // with minCount 3 gives one error, not a second about the count. A bad single value
        // returns null instead.
        var list = new List<double>();
        if (n is YamlSequenceNode seq)
            foreach (var item in seq.Children)
                list.Add(ToNumber(item, key, min, max) ?? min);
        else if (ToNumber(n, key, min, max) is { } one)
            list.Add(one);
        else
            return null;
        // A lone number counts as a list of one, so it fails here when minCount is 2.
        if (list.Count < minCount || list.Count > maxCount)
        {
            var expected = minCount == maxCount
                ? minCount.ToString(CultureInfo.InvariantCulture)
                : $"{minCount.ToString(CultureInfo.InvariantCulture)} to {maxCount.ToString(CultureInfo.InvariantCulture)}";
            Report(n, $"'{key}' needs {expected} values");
            return null;
        }
        return list;
    }

    public double? ToNumber(YamlNode n, string key, double min, double max)
    {
        // Non-finite values must stop here, because NaN compares false with both bounds and would
        // pass the range check below.
        if (n is not YamlScalarNode { Value: { } s }
            || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            || !double.IsFinite(v))
        {
            Report(n, $"'{key}' must be a number");
            return null;
        }
        // Both bounds are allowed values.
        if (v < min || v > max)
        {
            Report(n, $"'{key}' is {s}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }
        return v;
    }

    /// <summary>Reports every field that no reader asked for.</summary>
    public void Finish()
    {
        // Walks the key nodes rather than the values, so the error points at the line of the
        // unknown name.
        foreach (var (key, at) in keys)
            if (!used.Contains(key))
                Report(at, $"unknown field '{key}'");
    }
}

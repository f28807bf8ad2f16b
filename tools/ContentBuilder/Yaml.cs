/*
 * Parses a whole YAML file once, in the constructor, and then turns its nodes into typed values.
 * Callers start at Root and pass each node to a reader with a label for the message. A reader
 * returns the value or throws a BuildException carrying the node's line, so the first bad value
 * ends the read unless the caller catches it.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace MapleLane.ContentBuilder;

/// <summary>Reads YAML sources with their line numbers, for errors as "file:line: message".</summary>
sealed class YamlSource
{
    public YamlSource(string file, string displayName)
    {
        File = displayName;
        var stream = new YamlStream();
        try
        {
            using var reader = new StringReader(System.IO.File.ReadAllText(file));
            stream.Load(reader);
        }
        catch (YamlException e)
        {
            throw new BuildException(displayName, (int)e.Start.Line, "YAML: " + e.Message);
        }
        // Only the first document counts. A file with none gets an empty scalar as root, so
        // Mapping(Root, ...) reports an ordinary error instead of meeting null.
        Root = stream.Documents.Count > 0 ? stream.Documents[0].RootNode : new YamlScalarNode("");
    }

    public string File { get; }
    public YamlNode Root { get; }

    public BuildException Error(YamlNode node, string message) => new(File, (int)node.Start.Line, message);

    public YamlMappingNode Mapping(YamlNode node, string what) =>
        node as YamlMappingNode ?? throw Error(node, $"{what} must be a mapping");

    public YamlSequenceNode Sequence(YamlNode node, string what) =>
        node as YamlSequenceNode ?? throw Error(node, $"{what} must be a list");

    public string Scalar(YamlNode node, string what) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw Error(node, $"{what} must be a single value");

    /// <summary>
    /// Value is the same text for 5 and "5"; only the style tells them apart.
    /// </summary>
    public static bool IsQuoted(YamlScalarNode s) => s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted;

    public int Int(YamlNode node, string what)
    {
        var s = Scalar(node, what);
        // A sign and outer spaces parse; "1.0", "1,000" and numbers beyond int's range do not.
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Error(node, $"{what}: '{s}' is not a whole number");
    }

    public float Float(YamlNode node, string what)
    {
        var s = Scalar(node, what);
        // The finite check turns away "NaN" and values too large for a float.
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Error(node, $"{what}: '{s}' is not a number");
    }

    public bool Bool(YamlNode node, string what)
    {
        var s = Scalar(node, what);
        return s switch
        {
            "true" or "yes" => true,
            "false" or "no" => false,
            _ => throw Error(node, $"{what}: '{s}' is not true or false"),
        };
    }

    /// <summary>
    /// Runs lazily: a bad key throws only when the loop reaches it, after earlier entries were
    /// handed out.
    /// </summary>
    public IEnumerable<(string Key, YamlNode KeyNode, YamlNode Value)> Entries(YamlMappingNode m)
    {
        foreach (var kv in m.Children)
        {
            if (kv.Key is not YamlScalarNode key) throw Error(kv.Key, "a key must be a plain name");
            yield return (key.Value ?? "", kv.Key, kv.Value);
        }
    }
}

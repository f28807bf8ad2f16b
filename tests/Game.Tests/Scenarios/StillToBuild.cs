using MapleLane.Game.Places;

namespace MapleLane.Game.Tests.Scenarios;

/// <summary>
/// What the whole-game scenarios may still see logged as an error because it is not built yet. Delete a script type
/// here as soon as its class is in the factory (the test of this file fails until you do), and a bundle once the content
/// pack has it; never add an entry: the lists only shrink. Every other error line fails the scenarios and the smoke run.
/// </summary>
static class StillToBuild
{
    /// <summary>Script types the factory maps to a class that is not in this build yet.</summary>
    public static readonly HashSet<int> ScriptTypes =
    [
    ];

    /// <summary>Bundles the content pack does not hold yet.</summary>
    public static readonly string[] Bundles =
    [
    ];

    const string UnknownScriptType = "无法找到的脚本类型：";

    /// <summary>True for an error line that names only something listed above.</summary>
    public static bool IsExpected(string line)
    {
        var at = line.IndexOf(UnknownScriptType, StringComparison.Ordinal);
        if (at >= 0)
        {
            var digits = new string(line[(at + UnknownScriptType.Length)..].TakeWhile(char.IsDigit).ToArray());
            return int.TryParse(digits, out var type) && ScriptTypes.Contains(type) && ItemFactory.ScriptClasses.ContainsKey(type);
        }
        foreach (var b in Bundles)
            if (line.Contains(b, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The error lines of a log that are not expected.</summary>
    public static string[] UnexpectedErrors(IEnumerable<string> lines) =>
        lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal) && !IsExpected(l)).ToArray();
}

public class StillToBuildTests
{
    [Fact]
    public void The_list_names_exactly_the_mapped_script_types_whose_class_is_not_built_yet()
    {
        using var host = Fixtures.LogLines.Host(out var log);
        var builtListed = new List<string>();
        var unbuiltUnlisted = new List<string>();
        foreach (var (type, name) in ItemFactory.ScriptClasses)
        {
            if (type == 0) continue;
            var node = new MapleLane.Engine.SceneNode("probe");
            var kind = Fixtures.Items.Kind("probe" + type, d => d.scriptType = type);
            var item = ItemFactory.AddItemScript(node, kind);
            var built = item.GetType() != typeof(MapleLane.Game.Objects.Framework.BaseItem);
            if (built && StillToBuild.ScriptTypes.Contains(type)) builtListed.Add($"{type} ({name})");
            if (!built && !StillToBuild.ScriptTypes.Contains(type)) unbuiltUnlisted.Add($"{type} ({name})");
        }
        Assert.True(builtListed.Count == 0, "built now, delete from StillToBuild.ScriptTypes: " + string.Join(", ", builtListed));
        Assert.True(unbuiltUnlisted.Count == 0, "no class but not listed: " + string.Join(", ", unbuiltUnlisted));
        Assert.All(StillToBuild.ScriptTypes, t => Assert.True(ItemFactory.ScriptClasses.ContainsKey(t), $"{t} is not a mapped type"));
    }
}

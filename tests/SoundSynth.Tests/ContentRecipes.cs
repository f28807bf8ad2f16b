using System.Reflection;
using MapleLane.Game.Constants;

namespace MapleLane.Tools.SoundSynth.Tests;

/// <summary>The game's recipe folder, read and rendered once for all tests that look at every clip.</summary>
public sealed class ContentRecipes
{
    public string Folder { get; }
    public List<string> Errors { get; } = [];
    public List<Recipe> Recipes { get; }
    public Dictionary<string, short[]> Samples { get; } = new(StringComparer.Ordinal);

    public ContentRecipes()
    {
        Folder = Path.Combine(RepositoryRoot(), "content", "audio");
        Recipes = SoundSynth.LoadRecipes(Folder, Errors.Add) ?? [];
        foreach (var recipe in Recipes) Samples[recipe.Name] = SoundSynth.Render(recipe);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MapleLane.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (with MapleLane.sln) is not above the test folder");
    }

    /// <summary>Every clip name the game plays: the constants (the two prefixes with their numbers) and the names built in code.</summary>
    public static List<string> RequiredNames()
    {
        var names = new List<string>();
        foreach (var field in typeof(AudioConst).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (!field.IsLiteral || field.GetRawConstantValue() is not string value) continue;
            if (value == AudioConst.CAT_ || value == AudioConst.SHIT)
                for (var i = 1; i <= 3; i++) names.Add(value + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else
                names.Add(value);
        }
        names.AddRange([
            "sound_btn_reset_2",
            "sound_bug_point_1", "sound_bug_point_2", "sound_bug_point_3", "sound_bug_point_4",
            "sound_mask_maker_1", "sound_mask_maker_2",
            "sound_rolling_door_open", "sound_rolling_door_close",
            "sound_roulette_1", "sound_roulette_success", "sound_roulette_failure",
            "sound_telescope_1",
        ]);
        return names;
    }
}

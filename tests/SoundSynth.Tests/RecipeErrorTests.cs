namespace MapleLane.Tools.SoundSynth.Tests;

public sealed class RecipeErrorTests
{
    public static TheoryData<string, int, string> BadRecipes => new()
    {
        { "sound_a:\n  layers:\n    - {wave: sinus, length: 0.1, pitch: 440}\n", 3, "unknown waveform 'sinus'" },
        { "sound_a:\n  layers:\n    - {length: 0.1, pitch: 440}\n", 3, "missing field 'wave'" },
        { "sound_a:\n  layers:\n    - {wave: sine, pitch: 440}\n", 3, "missing field 'length'" },
        { "sound_a:\n  layers:\n    - {wave: sine, length: 0.1}\n", 3, "missing field 'pitch'" },
        { "sound_a:\n  peak: -3\n  layrs: []\n", 1, "missing field 'layers'" },
        { "sound_a:\n  peak: -3\n  layrs: []\n  layers:\n    - {wave: sine, length: 0.1, pitch: 440}\n", 3, "unknown field 'layrs'" },
        { "sound_a:\n  peak: -1\n  layers:\n    - {wave: sine, length: 0.1, pitch: 440}\n", 2, "'peak' is -1, outside -60 to -3" },
        { "sound_a:\n  layers:\n    - wave: sine\n      length: 0.1\n      pitch: high\n", 5, "'pitch' must be a number" },
        { "sound_a:\n  layers:\n    - {wave: sine, length: 0.1, pitch: 440, repeat: {count: 2}}\n", 3, "missing field 'spacing'" },
        { "sound_a:\n  loop: true\n  layers:\n    - {wave: sine, pitch: 440}\n", 1, "a loop needs a 'length'" },
        { "sound_a:\n  layers:\n    - {wave: sine, length: 0.1, pitch: 440, curve: wobbly}\n", 3, "unknown curve 'wobbly'" },
        { "music_a:\n  tempo: 100\n  beats: 4\n  tracks:\n    - {wave: sine, notes: \"C4:1 H4:1\"}\n", 5, "'H4' is not a note name" },
        { "music_a:\n  tempo: 100\n  beats: 4\n  tracks:\n    - {wave: sine, notes: \"C4:1 D4:2\"}\n", 5, "does not fit a whole number of times into 4" },
        { "music_a:\n  tempo: 100\n  beats: 4\n  tracks:\n    - wave: sine\n      start: 1\n      notes: \"C4:4\"\n", 6, "a track has no 'start'" },
        { "music_a:\n  beats: 4\n  tracks:\n    - {wave: sine, notes: \"C4:4\"}\n", 1, "missing field 'tempo'" },
        { "Sound A:\n  layers: []\n", 1, "is not a clip name" },
        { "sound_a:\n  layers:\n    - {wave: sine\n", 4, "" },
        { "sound_a:\n  layers:\n    - {wave: sine, length: 0.1, pitch: 440}\nsound_a:\n  layers: []\n", 4, "Duplicate key" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void ABadRecipeIsReportedWithFileAndLine(string yaml, int line, string message)
    {
        var errors = new List<string>();
        Assert.Null(RecipeReader.Read(yaml, "audio/sounds.yaml", errors.Add));
        Assert.Contains(errors, e => e.StartsWith($"audio/sounds.yaml:{line}: ", StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void ANameUsedTwiceAcrossFilesFailsTheBuild()
    {
        var root = Directory.CreateTempSubdirectory("soundsynth");
        try
        {
            const string recipe = "sound_a:\n  layers:\n    - {wave: sine, length: 0.1, pitch: 440}\n";
            File.WriteAllText(Path.Combine(root.FullName, "a.yaml"), recipe);
            File.WriteAllText(Path.Combine(root.FullName, "b.yaml"), "\n" + recipe);
            var errors = new List<string>();
            Assert.False(SoundSynth.BuildAll(root.FullName, Path.Combine(root.FullName, "out"), errors.Add));
            var error = Assert.Single(errors);
            Assert.StartsWith(Path.Combine(root.FullName, "b.yaml") + ":2: 'sound_a' already has a recipe at ", error);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}

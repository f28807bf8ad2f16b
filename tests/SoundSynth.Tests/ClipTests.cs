namespace MapleLane.Tools.SoundSynth.Tests;

public sealed class ClipTests(ContentRecipes content) : IClassFixture<ContentRecipes>
{
    static readonly double MaxPeak = 32768 * Math.Pow(10, SoundSynth.MaxPeakDb / 20);

    [Fact]
    public void EveryClipTheGamePlaysHasARecipe()
    {
        Assert.Empty(content.Errors);
        var names = ContentRecipes.RequiredNames();
        Assert.Equal(124, names.Count);
        var missing = names.Where(n => !content.Samples.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "no recipe for " + string.Join(", ", missing));
    }

    [Fact]
    public void EveryClipIsAudibleShortAndAtMostMinusThreeDbfs()
    {
        foreach (var recipe in content.Recipes)
        {
            var samples = content.Samples[recipe.Name];
            var peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(peak <= MaxPeak, $"{recipe.Name} peaks at {peak}");
            Assert.True(peak > MaxPeak / 10, $"{recipe.Name} is nearly silent ({peak})");
            var seconds = samples.Length / (double)SoundSynth.SampleRate;
            var limit = recipe is MusicRecipe ? 60 : 3.5;
            Assert.True(seconds is > 0.05 && seconds <= limit, $"{recipe.Name} lasts {seconds:0.00} s");
        }
    }

    [Fact]
    public void OneShotsStartAndEndAtSilence()
    {
        foreach (var recipe in content.Recipes.OfType<SoundRecipe>().Where(r => !r.Loop))
        {
            var s = content.Samples[recipe.Name];
            Assert.True(Math.Abs((int)s[0]) <= 16 && Math.Abs((int)s[^1]) <= 16, $"{recipe.Name} starts at {s[0]} and ends at {s[^1]}");
            // The fade keeps the first and last milliseconds soft, not only the very first sample.
            Assert.True(s.Take(20).Max(x => Math.Abs((int)x)) < MaxPeak / 4, $"{recipe.Name} jumps in at its start");
            Assert.True(s.TakeLast(20).Max(x => Math.Abs((int)x)) < MaxPeak / 4, $"{recipe.Name} is cut off at its end");
        }
    }

    [Fact]
    public void LoopsJoinWithoutAClick()
    {
        var loops = content.Recipes.Where(r => r is MusicRecipe or SoundRecipe { Loop: true }).ToList();
        Assert.Contains(loops, r => r.Name == "music_main_view");
        Assert.Contains(loops, r => r.Name == "music_main_scene");
        Assert.Contains(loops, r => r.Name == "sound_water_2");
        foreach (var recipe in loops)
            AssertSeamless(recipe.Name, content.Samples[recipe.Name]);
    }

    [Fact]
    public void MusicLastsAWholeNumberOfBeats()
    {
        foreach (var music in content.Recipes.OfType<MusicRecipe>())
        {
            var expected = Math.Round(music.Beats * 60 / music.Tempo * SoundSynth.SampleRate);
            Assert.Equal(expected, content.Samples[music.Name].Length);
        }
    }

    /// <summary>The step from the last sample to the first is no bigger than the steps the clip takes on either side of the join.</summary>
    internal static void AssertSeamless(string name, short[] s)
    {
        var jump = Math.Abs(s[0] - s[^1]);
        var local = 0;
        for (var i = 1; i < 64; i++)
        {
            local = Math.Max(local, Math.Abs(s[i] - s[i - 1]));
            local = Math.Max(local, Math.Abs(s[^i] - s[^(i + 1)]));
        }
        Assert.True(jump <= 2 * local + 64, $"{name} jumps by {jump} at its loop point (neighbouring steps up to {local})");
    }
}

using MapleLane.Engine.Audio;
using MapleLane.Engine.Logging;

namespace MapleLane.Tools.SoundSynth.Tests;

public sealed class RendererTests
{
    static Recipe One(string yaml)
    {
        var errors = new List<string>();
        var recipes = RecipeReader.Read(yaml, "test.yaml", errors.Add);
        Assert.True(recipes != null, string.Join("\n", errors));
        return Assert.Single(recipes);
    }

    const string Noisy = """
        sound_noisy:
          echo: {delay: 0.05, feedback: 0.4, mix: 0.3}
          layers:
            - {wave: noise, length: 0.3, lowpass: [4000, 500], highpass: 200}
            - {wave: crackle, length: 0.3, pitch: 80}
            - {wave: sine, length: 0.05, pitch: [400, 900], repeat: {count: 5, spacing: 0.05, jitter: 0.02, pitch_jitter: 3}}
        """;

    [Fact]
    public void TheSameRecipeGivesTheSameSamplesAndASeedChangesThem()
    {
        var first = SoundSynth.Render(One(Noisy));
        var second = SoundSynth.Render(One(Noisy));
        Assert.Equal(first, second);
        var reseeded = SoundSynth.Render(One(Noisy.Replace("sound_noisy:\n", "sound_noisy:\n  seed: 7\n", StringComparison.Ordinal)));
        Assert.Equal(first.Length, reseeded.Length);
        Assert.NotEqual(first, reseeded);
    }

    [Fact]
    public void PeakMeetsTheAskedLevelAndNeverExceedsMinusThree()
    {
        var loud = SoundSynth.Render(One("sound_a:\n  layers:\n    - {wave: square-soft, length: 0.2, pitch: 200, volume: 4}\n"));
        var soft = SoundSynth.Render(One("sound_a:\n  peak: -12\n  layers:\n    - {wave: sine, length: 0.2, pitch: 200, volume: 0.01}\n"));
        Assert.InRange(loud.Max(s => Math.Abs((int)s)), 23000, 23197);
        Assert.InRange(soft.Max(s => Math.Abs((int)s)), 8150, 8231);
    }

    [Fact]
    public void AToneThatDoesNotFitItsLoopStillJoinsSmoothly()
    {
        // 441.3 Hz does not make a whole number of cycles in 0.5 s: without the cross-fade the join would jump.
        var loop = SoundSynth.Render(One("sound_hum:\n  loop: true\n  length: 0.5\n  layers:\n    - {wave: sine, pitch: 441.3}\n"));
        Assert.Equal(SoundSynth.SampleRate / 2, loop.Length);
        ClipTests.AssertSeamless("sound_hum", loop);
        Assert.True(Math.Abs((int)loop[0]) < 2000, "a loop starts at a quiet point");
    }

    [Fact]
    public void MusicTailsRingOnAtTheStartOfTheLoop()
    {
        // The long last chord rings past the loop end; its tail must appear at the start, before the first note's attack.
        var music = (MusicRecipe)One("""
            music_a:
              tempo: 120
              beats: 4
              tracks:
                - {wave: sine, attack: 0.2, release: 0.8, notes: "r:2 C4:2"}
            """);
        var samples = SoundSynth.Render(music);
        Assert.Equal(SoundSynth.SampleRate * 2, samples.Length);
        Assert.True(samples.Take(SoundSynth.SampleRate / 10).Max(s => Math.Abs((int)s)) > 1000, "the tail did not wrap");
        ClipTests.AssertSeamless("music_a", samples);
    }

    [Fact]
    public void PitchPointsBendTheTone()
    {
        // 2000 Hz to 200 Hz in a straight line over 0.5 s: about 387 cycles in the first half, 162 in the second.
        var s = SoundSynth.Render(One("sound_a:\n  layers:\n    - {wave: sine, length: 0.5, pitch: [2000, 200], curve: linear}\n"));
        int Crossings(IEnumerable<short> part)
        {
            var count = 0;
            short last = 0;
            foreach (var x in part)
            {
                if (last < 0 && x > 0) count++;
                if (x != 0) last = x;
            }
            return count;
        }
        var quarter = SoundSynth.SampleRate / 4;
        Assert.InRange(Crossings(s.Take(quarter)), 380, 395);
        Assert.InRange(Crossings(s.Skip(quarter).Take(quarter)), 155, 170);
    }

    [Fact]
    public void BuildWritesReadableWavesAndRebuildsOnlyWhatChanged()
    {
        var root = Directory.CreateTempSubdirectory("soundsynth");
        try
        {
            var recipes = Path.Combine(root.FullName, "recipes");
            var output = Path.Combine(root.FullName, "Audio");
            Directory.CreateDirectory(recipes);
            File.WriteAllText(Path.Combine(recipes, "a.yaml"), Noisy + "\nsound_blip:\n  layers:\n    - {wave: sine, length: 0.1, pitch: 880}\n");
            var errors = new List<string>();
            Assert.True(SoundSynth.BuildAll(recipes, output, errors.Add), string.Join("\n", errors));

            var noisyPath = Path.Combine(output, "sound_noisy.wav");
            var blipPath = Path.Combine(output, "sound_blip.wav");
            var bytes = File.ReadAllBytes(noisyPath);
            var clip = WavFile.Read(bytes, "sound_noisy", new Logger());
            Assert.NotNull(clip);
            Assert.Equal((1, 44100), (clip.Channels, clip.SampleRate));
            Assert.Equal(SoundSynth.Render(One(Noisy)), clip.Samples);

            var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(noisyPath, stamp);
            File.SetLastWriteTimeUtc(blipPath, stamp);
            File.WriteAllText(Path.Combine(recipes, "a.yaml"), Noisy + "\nsound_blip:\n  layers:\n    - {wave: sine, length: 0.1, pitch: 990}\n");
            Assert.True(SoundSynth.BuildAll(recipes, output, errors.Add));
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(noisyPath));
            Assert.NotEqual(stamp, File.GetLastWriteTimeUtc(blipPath));
            Assert.Equal(bytes, File.ReadAllBytes(noisyPath));

            // A clip whose recipe is gone goes too; a file that is not ours stays.
            File.WriteAllBytes(Path.Combine(output, "foreign.wav"), WavFile.Encode(new short[100], 1, 44100));
            File.WriteAllText(Path.Combine(recipes, "a.yaml"), Noisy);
            Assert.True(SoundSynth.BuildAll(recipes, output, errors.Add));
            Assert.False(File.Exists(blipPath));
            Assert.True(File.Exists(Path.Combine(output, "foreign.wav")));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}

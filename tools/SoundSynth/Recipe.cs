namespace MapleLane.Tools.SoundSynth;

/// <summary>One clip to synthesise: a sound effect or a music loop, with where it was written.</summary>
public abstract class Recipe
{
    /// <summary>The clip name, also the output file's stem.</summary>
    public required string Name { get; init; }

    /// <summary>The recipe file and line it came from, for messages.</summary>
    public string File { get; init; } = "";
    public int Line { get; init; }

    /// <summary>Peak level of the finished clip in dBFS; never above <see cref="SoundSynth.MaxPeakDb"/>.</summary>
    public double PeakDb { get; init; } = SoundSynth.MaxPeakDb;

    /// <summary>Seed of every random source; the same seed gives the same samples.</summary>
    public uint Seed { get; init; }

    /// <summary>A digest of everything that shapes the samples, for incremental builds.</summary>
    public ulong Fingerprint { get; init; }

    public string Where => $"{File}:{Line.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}

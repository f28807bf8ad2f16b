namespace MapleLane.Tools.SoundSynth;

/// <summary>A music loop: tracks of notes on a beat grid; exactly <see cref="Beats"/> beats long so that it repeats seamlessly.</summary>
public sealed class MusicRecipe : Recipe
{
    public required double Tempo { get; init; }
    public required int Beats { get; init; }
    public required IReadOnlyList<Track> Tracks { get; init; }
}

/// <summary>A voice (its <see cref="Layer"/> gives the sound) playing a note list; a list shorter than the loop repeats to fill it.</summary>
public sealed class Track
{
    public required Layer Voice { get; init; }
    public required IReadOnlyList<Note> Notes { get; init; }
    /// <summary>The note list's length in beats, trailing rests included.</summary>
    public required double PatternBeats { get; init; }
    /// <summary>The part of each note's length that sounds before its release.</summary>
    public double Gate { get; init; } = 0.9;
    public int Line { get; init; }
}

/// <summary>A note (or chord) at <paramref name="Beat"/> lasting <paramref name="Beats"/>; no pitches means a hit that uses the voice's own pitch.</summary>
public sealed record Note(double Beat, double Beats, IReadOnlyList<double> Pitches);

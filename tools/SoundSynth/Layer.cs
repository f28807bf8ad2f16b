namespace MapleLane.Tools.SoundSynth;

/// <summary>One voice of a recipe: a waveform with its pitch and volume envelopes, filters, modulation and repeats.</summary>
public sealed class Layer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Start time in seconds from the clip start; null in a loop means "the whole loop".</summary>
    public double? Start { get; init; }

    /// <summary>Length of one sounding in seconds (attack to the end of the release); null in a loop means "the whole loop".</summary>
    public double? Length { get; init; }

    /// <summary>Pitch points in Hz spread evenly over the length (one point is a steady pitch); for noise the hold rate, for crackle the pops per second.</summary>
    public IReadOnlyList<double> Pitch { get; init; } = [440];
    public Curve PitchCurve { get; init; } = Curve.Exponential;

    public double Volume { get; init; } = 1;
    public double Attack { get; init; } = 0.005;
    public double Decay { get; init; }
    public double Sustain { get; init; } = 1;
    public double Release { get; init; } = 0.05;

    /// <summary>Cut-off sweeps in Hz (start and end, equal for a fixed filter); null for none.</summary>
    public Sweep? LowPass { get; init; }
    public Sweep? HighPass { get; init; }
    /// <summary>Filter Q; 0.707 is flat, higher rings.</summary>
    public double Resonance { get; init; } = 0.707;

    /// <summary>Pitch wobble: rate in Hz, depth in semitones.</summary>
    public Modulation? Vibrato { get; init; }
    /// <summary>Volume wobble: rate in Hz, depth 0..1.</summary>
    public Modulation? Tremolo { get; init; }

    public Repeat? Repeat { get; init; }

    /// <summary>The same layer with another pitch and length, for music notes.</summary>
    internal Layer WithNote(IReadOnlyList<double> pitch, double length) => Copy(length, pitch, Attack, Release);

    /// <summary>The same layer without attack and release, for a voice that sounds through a whole loop.</summary>
    internal Layer Sustained(double length) => Copy(length, Pitch, 0, 0);

    Layer Copy(double length, IReadOnlyList<double> pitch, double attack, double release) => new()
    {
        Wave = Wave, Start = Start, Length = length, Pitch = pitch, PitchCurve = PitchCurve, Volume = Volume,
        Attack = attack, Decay = Decay, Sustain = Sustain, Release = release, LowPass = LowPass, HighPass = HighPass,
        Resonance = Resonance, Vibrato = Vibrato, Tremolo = Tremolo, Repeat = Repeat,
    };
}

public enum Waveform { Sine, Triangle, SquareSoft, SawSoft, Noise, Crackle }

public enum Curve { Linear, Exponential, EaseOut, EaseIn }

public sealed record Sweep(double From, double To);

public sealed record Modulation(double Rate, double Depth);

/// <summary>Soundings after the first: <paramref name="Count"/> in all, <paramref name="Spacing"/> seconds apart, each <paramref name="Step"/> semitones above the last and <paramref name="Fade"/> times as loud, with random timing and pitch <paramref name="Jitter"/> (seconds, semitones).</summary>
public sealed record Repeat(int Count, double Spacing, double Step, double Fade, double Jitter, double PitchJitter);

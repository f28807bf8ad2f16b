namespace MapleLane.Tools.SoundSynth;

/// <summary>A sound effect: layers mixed together, an optional echo, then faded and normalised.</summary>
public sealed class SoundRecipe : Recipe
{
    public required IReadOnlyList<Layer> Layers { get; init; }

    /// <summary>Length in seconds; null means "until the last layer (and the echo) has died away".</summary>
    public double? Length { get; init; }

    /// <summary>A loop is cross-faded over its end so that it repeats without a seam.</summary>
    public bool Loop { get; init; }

    public Echo? Echo { get; init; }
}

/// <summary>A feedback delay on the mix: <paramref name="Delay"/> seconds, each echo <paramref name="Feedback"/> times the last, blended in by <paramref name="Mix"/>.</summary>
public sealed record Echo(double Delay, double Feedback, double Mix);

namespace MapleLane.Engine.Platform;

/// <summary>A seedable random source. Ranges include both ends, for whole and real numbers alike.</summary>
public sealed class RandomSource
{
    const int FloatSteps = 1 << 24;
    Random rng;

    public RandomSource(int? seed = null) => rng = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        return (int)rng.NextInt64(min, (long)max + 1);
    }

    /// <summary>A real number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>From 0 to 1, both included.</summary>
    public float Value => rng.Next(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public int RangeExclusive(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);
}

namespace MapleLane.Tools.SoundSynth;

/// <summary>A small seeded random source (xorshift32), so noise is the same on every machine and every run.</summary>
internal struct Noise
{
    uint state;

    public Noise(uint seed) => state = Mix(seed) | 1;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next() => NextUnit() * 2 - 1;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 4294967296.0;
    }

    /// <summary>Spreads nearby seeds (seed, seed + 1, ...) to unrelated states.</summary>
    public static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }

    /// <summary>A stable 32-bit hash of a name (FNV-1a), used as the default seed.</summary>
    public static uint Hash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h;
    }
}

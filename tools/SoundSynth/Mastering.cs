namespace MapleLane.Tools.SoundSynth;

/// <summary>The last steps of every clip: clean ends, seamless loops and the peak level as 16-bit samples.</summary>
internal static class Mastering
{
    /// <summary>Raised-cosine fades over <paramref name="samples"/> at both ends, so a clip starts and stops at zero.</summary>
    public static void FadeEnds(double[] mix, int samples)
    {
        var n = Math.Min(samples, mix.Length / 2);
        for (var i = 0; i < n; i++)
        {
            var w = 0.5 - 0.5 * Math.Cos(Math.PI * i / n);
            mix[i] *= w;
            mix[mix.Length - 1 - i] *= w;
        }
        if (mix.Length > 0)
        {
            mix[0] = 0;
            mix[^1] = 0;
        }
    }

    /// <summary>
    /// The loop of <paramref name="length"/> samples that begins <paramref name="cross"/> samples into the buffer;
    /// its first <paramref name="cross"/> samples blend from what follows the loop end into its own start.
    /// </summary>
    public static double[] CrossFadeLoop(double[] buffer, int cross, int length)
    {
        var loop = new double[length];
        for (var i = 0; i < length; i++)
        {
            var own = buffer[cross + i];
            if (i < cross)
            {
                var w = 0.5 - 0.5 * Math.Cos(Math.PI * i / cross);
                own = own * w + buffer[cross + length + i] * (1 - w);
            }
            loop[i] = own;
        }
        return loop;
    }

    /// <summary>Adds everything past <paramref name="length"/> back onto the start (tails of notes that ring over the loop end).</summary>
    public static double[] WrapTails(double[] buffer, int length)
    {
        var loop = new double[length];
        for (var i = 0; i < buffer.Length; i++) loop[i % length] += buffer[i];
        return loop;
    }

    /// <summary>Turns a loop so it begins at a quiet zero crossing: played once it starts without a click, looped nothing changes.</summary>
    public static void StartAtQuietPoint(double[] loop)
    {
        var n = loop.Length;
        if (n < 4) return;
        var window = Math.Min(n, SoundSynth.SampleRate / 200);
        var energy = 0.0;
        for (var i = 0; i < window; i++) energy += loop[i] * loop[i];
        var best = 0;
        var bestEnergy = energy;
        for (var i = 1; i < n; i++)
        {
            energy += loop[(i + window - 1) % n] * loop[(i + window - 1) % n] - loop[i - 1] * loop[i - 1];
            if (energy < bestEnergy - 1e-12)
            {
                bestEnergy = energy;
                best = i;
            }
        }
        var start = best;
        var smallest = double.MaxValue;
        for (var i = 0; i < window; i++)
        {
            var j = (best + i) % n;
            var score = Math.Abs(loop[j]) + Math.Abs(loop[(j + n - 1) % n]);
            if (score < smallest)
            {
                smallest = score;
                start = j;
            }
        }
        var turned = new double[n];
        for (var i = 0; i < n; i++) turned[i] = loop[(start + i) % n];
        Array.Copy(turned, loop, n);
    }

    /// <summary>16-bit samples scaled so the loudest is exactly <paramref name="peakDb"/> dBFS; all zeros for silence.</summary>
    public static short[] Normalise(double[] mix, double peakDb)
    {
        var peak = 0.0;
        foreach (var x in mix) peak = Math.Max(peak, Math.Abs(x));
        var samples = new short[mix.Length];
        if (peak < 1e-9) return samples;
        var scale = Math.Floor(32767 * Math.Pow(10, Math.Min(peakDb, SoundSynth.MaxPeakDb) / 20)) / peak;
        for (var i = 0; i < mix.Length; i++) samples[i] = (short)Math.Round(mix[i] * scale);
        return samples;
    }
}

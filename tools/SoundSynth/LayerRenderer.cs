namespace MapleLane.Tools.SoundSynth;

/// <summary>Renders the soundings of one layer (its repeats included) and adds them to a mix buffer.</summary>
internal static class LayerRenderer
{
    const int Rate = SoundSynth.SampleRate;
    // Filters ring on a little after the envelope ends.
    const double FilterTail = 0.03;
    const int RetuneEvery = 16;

    /// <summary>Adds every sounding of the layer to <paramref name="mix"/>; <paramref name="start"/> is in seconds from the buffer start.</summary>
    public static void Render(Layer layer, double start, double length, uint seed, double[] mix)
    {
        var repeat = layer.Repeat;
        var count = repeat?.Count ?? 1;
        var jitter = new Noise(seed ^ 0x9e3779b9u);
        for (var k = 0; k < count; k++)
        {
            var at = start;
            var semitones = 0.0;
            var gain = 1.0;
            if (repeat != null && k > 0)
            {
                at += k * repeat.Spacing + repeat.Jitter * jitter.Next();
                semitones = k * repeat.Step + repeat.PitchJitter * jitter.Next();
                gain = Math.Pow(repeat.Fade, k);
            }
            RenderOne(layer, Math.Max(0, at), length, Math.Pow(2, semitones / 12), gain, Noise.Mix(seed + (uint)k * 7919u), mix);
        }
    }

    /// <summary>The end in seconds of the last sounding, tails included (jitter at its widest).</summary>
    public static double End(Layer layer, double start, double length)
    {
        var r = layer.Repeat;
        var last = r == null ? 0 : (r.Count - 1) * r.Spacing + r.Jitter;
        return start + last + length + FilterTail;
    }

    static void RenderOne(Layer layer, double start, double length, double pitchScale, double gain, uint seed, double[] mix)
    {
        var n = (int)Math.Round(length * Rate);
        var filtered = layer.LowPass != null || layer.HighPass != null;
        var buffer = new double[n + (filtered ? (int)(FilterTail * Rate) : 0)];
        var noise = new Noise(seed);
        var phase = 0.0;
        double held = noise.Next(), next = noise.Next(); // pitched noise: points to glide between
        var pop = 0.0;
        var attack = layer.Attack;
        var decay = layer.Decay;
        var release = layer.Release;
        var sum = attack + decay + release;
        if (sum > length)
        {
            var scale = length / sum;
            attack *= scale;
            decay *= scale;
            release *= scale;
        }
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var u = n > 1 ? (double)i / (n - 1) : 0;
            var f = PitchAt(layer.Pitch, layer.PitchCurve, u) * pitchScale;
            if (layer.Vibrato is { } v) f *= Math.Pow(2, v.Depth * Math.Sin(2 * Math.PI * v.Rate * t) / 12);
            double s;
            switch (layer.Wave)
            {
                case Waveform.Sine:
                    s = Math.Sin(2 * Math.PI * phase);
                    break;
                case Waveform.Triangle:
                    s = SoftTriangle(phase, f);
                    break;
                case Waveform.SquareSoft:
                    s = Math.Tanh(4 * Math.Sin(2 * Math.PI * phase)) / Math.Tanh(4);
                    break;
                case Waveform.SawSoft:
                    s = SoftSaw(phase, f);
                    break;
                case Waveform.Noise when layer.Pitch.Count == 0:
                    s = noise.Next();
                    break;
                case Waveform.Noise:
                    if (phase >= 1)
                    {
                        phase -= Math.Floor(phase);
                        held = next;
                        next = noise.Next();
                    }
                    s = held + (next - held) * (0.5 - 0.5 * Math.Cos(Math.PI * phase));
                    break;
                default: // crackle: little decaying bursts of noise at random moments, f of them a second
                    if (noise.NextUnit() < f / Rate) pop = 0.3 + 0.7 * noise.NextUnit();
                    s = pop * noise.Next();
                    pop *= 0.985;
                    break;
            }
            phase += f / Rate;
            if (layer.Wave != Waveform.Noise && phase >= 1) phase -= Math.Floor(phase);
            var level = Envelope(t, length, attack, decay, layer.Sustain, release);
            if (layer.Tremolo is { } tr) level *= 1 - tr.Depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * tr.Rate * t));
            buffer[i] = s * level * layer.Volume * gain;
        }
        if (filtered) Filter(layer, buffer, n);
        var offset = (int)Math.Round(start * Rate);
        var count = Math.Min(buffer.Length, mix.Length - offset);
        for (var i = Math.Max(0, -offset); i < count; i++) mix[offset + i] += buffer[i];
    }

    static void Filter(Layer layer, double[] buffer, int n)
    {
        var low = new Biquad(highPass: false);
        var high = new Biquad(highPass: true);
        for (var i = 0; i < buffer.Length; i++)
        {
            if (i % RetuneEvery == 0)
            {
                var u = n > 1 ? Math.Min(1.0, (double)i / (n - 1)) : 0;
                if (layer.LowPass is { } lp) low.Tune(Geometric(lp.From, lp.To, u), layer.Resonance, Rate);
                if (layer.HighPass is { } hp) high.Tune(Geometric(hp.From, hp.To, u), layer.Resonance, Rate);
            }
            var x = buffer[i];
            if (layer.HighPass != null) x = high.Process(x);
            if (layer.LowPass != null) x = low.Process(x);
            buffer[i] = x;
        }
    }

    static double Geometric(double from, double to, double u) => from * Math.Pow(to / from, u);

    static double SoftTriangle(double phase, double f)
    {
        // Odd harmonics falling as 1/k², stopped below the Nyquist limit so high notes do not fold back as whistles.
        var s = 0.0;
        var sign = 1.0;
        for (var k = 1; k <= 15 && k * f < Rate * 0.45; k += 2)
        {
            s += sign * Math.Sin(2 * Math.PI * k * phase) / (k * k);
            sign = -sign;
        }
        return s * (8 / (Math.PI * Math.PI));
    }

    static double SoftSaw(double phase, double f)
    {
        // A few harmonics only: bright enough to read as a saw, never harsh, never above the Nyquist limit.
        var harmonics = Math.Clamp((int)(Rate * 0.45 / Math.Max(f, 1)), 1, 8);
        var s = 0.0;
        for (var h = 1; h <= harmonics; h++) s += Math.Sin(2 * Math.PI * h * phase) / h;
        return s * 0.55;
    }

    /// <summary>The pitch at position u (0..1) of the points spread evenly over the sounding.</summary>
    internal static double PitchAt(IReadOnlyList<double> points, Curve curve, double u)
    {
        if (points.Count == 0) return 0;
        if (points.Count == 1) return points[0];
        var x = u * (points.Count - 1);
        var i = Math.Min((int)x, points.Count - 2);
        var t = x - i;
        t = curve switch
        {
            Curve.EaseOut => 1 - (1 - t) * (1 - t),
            Curve.EaseIn => t * t,
            _ => t,
        };
        var a = points[i];
        var b = points[i + 1];
        return curve == Curve.Linear ? a + (b - a) * t : a * Math.Pow(b / a, t);
    }

    /// <summary>Attack rises in a line, decay and release fall in a curve that starts fast; the release always ends at zero.</summary>
    internal static double Envelope(double t, double length, double attack, double decay, double sustain, double release)
    {
        var peak = decay > 0 ? 1 : sustain;
        if (t < attack) return peak * t / attack;
        t -= attack;
        double level;
        if (t < decay)
        {
            var x = 1 - t / decay;
            level = sustain + (1 - sustain) * x * x;
        }
        else level = sustain;
        var releaseStart = length - release;
        if (t + attack >= releaseStart)
        {
            if (release <= 0) return 0;
            var x = 1 - (t + attack - releaseStart) / release;
            level *= Math.Max(0, x) * Math.Max(0, x);
        }
        return level;
    }
}

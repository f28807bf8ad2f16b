/*
 * Computes each output sample from the current input and the last two inputs and outputs. Call
 * Tune before Process, since the coefficients start at zero and would give silence. Tune leaves
 * the history alone, so a sweep can retune between samples without restarting the filter.
 */
namespace MapleLane.Tools.SoundSynth;

/// <summary>A second-order low- or high-pass filter (direct form I) whose cut-off may change while it runs.</summary>
internal struct Biquad
{
    double b0, b1, b2, a1, a2;
    double x1, x2, y1, y2;
    readonly bool highPass;

    public Biquad(bool highPass) => this.highPass = highPass;

    public void Tune(double cutoff, double q, int sampleRate)
    {
        // Keeps w under pi: at most 0.45 * 2 * pi = 0.9 * pi.
        var f = Math.Clamp(cutoff, 10, sampleRate * 0.45);
        var w = 2 * Math.PI * f / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * Math.Max(q, 0.1));
        var a0 = 1 + alpha;
        if (highPass)
        {
            b0 = (1 + cos) / 2 / a0;
            b1 = -(1 + cos) / a0;
        }
        else
        {
            b0 = (1 - cos) / 2 / a0;
            b1 = (1 - cos) / a0;
        }
        b2 = b0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}

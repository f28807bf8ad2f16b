namespace MapleLane.Game.Visuals;

public static class MathUtil
{
    /// <summary>
    /// A triangle wave of period 4 and amplitude 1 for val ≥ 0: 0 at 0, 1 at 1, 0 at 2, −1 at 3, 0 at 4.
    /// The remainder keeps the sign of val, so negative inputs are not mirrored.
    /// </summary>
    public static float GetCurveValue(float val)
    {
        var v = val % 4f;
        if (v <= 1f) return v;
        if (v <= 3f) return 2f - v;
        return v - 4f;
    }
}

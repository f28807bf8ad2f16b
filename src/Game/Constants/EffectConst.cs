namespace MapleLane.Game.Constants;

/// <summary>Effect template names; the bundle path is <see cref="PathConst.EFFECT"/> + name. Every place pools all four.</summary>
public static class EffectConst
{
    public const string WATER_WAVE = "efc_water_wave";
    public const string WATER_FALL = "efc_water_fall";
    public const string BLINK_1 = "efc_blink_1";
    public const string EXPLODE_1 = "efc_explode_1";
}

namespace MapleLane.Game.Constants;

public static class ShaderConst
{
    public const string Lit = "Sprites/Lit";
    public const string FILL = "Sprites/FillLit";
    public const string WATER = "Sprites/WaterLit";
    public const string WATER_FILL = "Sprites/WaterFillLit";
    public const string UI_GREY = "Custom/UIGrey";
}

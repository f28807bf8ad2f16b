namespace MapleLane.Game.Constants;

public static class ShaderConst
{
    public const string Lit = "Sprites/Lit";
    public const string FILL = "Sprites/FillLit";
    public const string WATER = "Sprites/WaterLit";
    public const string WATER_FILL = "Sprites/WaterFillLit";
    public const string UI_GREY = "Custom/UIGrey";
    // Unlit twins of the sprite shaders, for art drawn in the flat look of the places (not darkened by the scene light).
    public const string FLAT = "Sprites/Flat";
    public const string FLAT_FILL = "Sprites/FlatFill";
    public const string WATER_FLAT = "Sprites/WaterFlat";
    public const string WATER_FLAT_FILL = "Sprites/WaterFlatFill";
}

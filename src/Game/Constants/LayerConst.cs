namespace MapleLane.Game.Constants;

/// <summary>Engine layer numbers; queries use the mask <c>1 &lt;&lt; layer</c>.</summary>
public static class LayerConst
{
    public const int DEFAULT = 0;
    public const int UI = 5;
    public const int GROUND = 8;
    /// <summary>Every object's "Model".</summary>
    public const int ITEM = 9;
    /// <summary>Surfaces objects are placed on.</summary>
    public const int PLATFORM = 10;
    /// <summary>Areas that detect a platform under a dragged object.</summary>
    public const int PLATFORM_CHECK_AREA = 11;
    /// <summary>Part triggers: hands, legs, mouth, head, face, body.</summary>
    public const int ITEM_COMPONENT = 12;
    public const int STORAGE_BOX = 13;
    public const int STORAGE_BOX_BTN = 14;
    /// <summary>Tap areas inside objects, such as a picture wall's buttons.</summary>
    public const int ITEM_CHECK_AREA = 15;
    public const int CAMERA_CULL = 16;
}

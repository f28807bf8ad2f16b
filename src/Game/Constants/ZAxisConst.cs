/*
 * Sets the depth order along z. From front to back: DRAG_ITEM (-5), STORAGE_BOX_Z (-1), the scene
 * layer (0), its texture (5), the distant layer (6). ITEM_INSIDE_GAP is a hundredth of ITEM_GAP,
 * so fewer than 100 inner steps stay within one item's gap.
 */
namespace MapleLane.Game.Constants;

/// <summary>Z offsets in world units; more negative is nearer the viewer.</summary>
public static class ZAxisConst
{
    public const float ITEM_GAP = 0.001f;
    public const float ITEM_INSIDE_GAP = 0.00001f;
    public const float ITEM_INSIDE_EFC = 0.0004f;
    public const float ITEM_FRONT_GAP = 0.0005f;
    public const float ITEM_BACK_GAP = 0.0005f;
    public const float ITEM_WATER_GAP = 0.0007f;
    public const float DRAG_ITEM = -5f;
    public const float DRAG_ITEM_GAP = 0.001f;
    public const float SCENE_LAYER_Z = 0f;
    public const float SCENE_LAYER_TEXTURE_Z = 5f;
    public const float DIST_LAYER_Z = 6f;
    public const float STORAGE_BOX_Z = -1f;
}

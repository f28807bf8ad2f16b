/*
 * Holds the type numbers an item record carries. They are written out and have gaps (2, 6 and 9
 * have no name here), so do not treat them as a range.
 */
namespace MapleLane.Game.Constants;

/// <summary>Values of <c>ItemData.type</c>.</summary>
public static class ItemTypeConst
{
    public const int DEFAULT = 0;
    public const int CHARACTER = 1;
    public const int HANGER = 3;
    public const int TOPS = 4;
    public const int PANTS = 5;
    public const int PET_HEAD_ITEM = 7;
    public const int STACK_FOOD = 8;
    public const int TOWEL_BOX = 10;
    public const int POPCORN = 109;
    public const int PILL = 110;
    public const int TOOTH_TOOL_1 = 112;
    public const int TOOTH_TOOL_2 = 113;
    public const int TOOTH_TOOL_3 = 114;
}

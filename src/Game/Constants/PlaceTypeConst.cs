/*
 * Numbers the kinds of place an item can go, separately from ItemTypeConst. PANTS is 5 in both,
 * but TOPS is 3 here and 4 there, and CHARACTER is 1024 here and 1 there, so the two sets cannot
 * be exchanged.
 */
namespace MapleLane.Game.Constants;

/// <summary>Values of <c>ItemData.placeType</c> and of the entries of <c>ItemData.canPlaceTypes</c>.</summary>
public static class PlaceTypeConst
{
    public const int NULL = 0;
    public const int NORMAL = 1;
    public const int TOPS = 3;
    public const int PANTS = 5;
    public const int WALL = 7;
    public const int KITCHEN_TOOLS = 8;
    public const int ELEMENT = 9;
    public const int SUNDRIES_A = 10;
    public const int PET_TOOLS = 11;
    public const int PET_HOSPITAL_KEY = 12;
    public const int TREASURE_KEY_1 = 14;
    public const int TREASURE_KEY_2 = 15;
    public const int TREASURE_KEY_3 = 16;
    public const int SUNDRIES_B = 17;
    public const int CHARACTER = 1024;
}

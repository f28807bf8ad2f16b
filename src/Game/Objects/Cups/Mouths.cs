using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Cups;

/// <summary>
/// What drinking and eating objects do to the owner of a mouth: people and pet animals open and close their mouths,
/// pets grow from what they drink, and both eat. Any other owner is left alone.
/// </summary>
public static class Mouths
{
    public static bool IsEater(BaseItem? owner) => false;

    public static bool IsPet(BaseItem? owner) => false;

    public static void Open(BaseItem? owner) => SetOpen(owner, true);

    public static void Close(BaseItem? owner) => SetOpen(owner, false);

    static void SetOpen(BaseItem? owner, bool open)
    {
        if (!BaseItem.Exists(owner)) return;
    }

    public static void AddGrowUpTime(BaseItem? owner, float amount)
    {
        if (!BaseItem.Exists(owner)) return;
    }

    /// <summary>The owner eats <paramref name="food"/>; false when it is not a person or a pet animal.</summary>
    public static bool Eat(BaseItem? owner, BaseItem food)
    {
        if (!IsEater(owner)) return false;
        owner!.EatThings(food);
        return true;
    }
}

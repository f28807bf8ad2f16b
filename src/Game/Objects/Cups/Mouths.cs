using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Cups;

/// <summary>
/// What drinking and eating objects do to the owner of a mouth: people and pet animals open and close their mouths,
/// pets grow from what they drink, and both eat. Any other owner is left alone.
/// </summary>
public static class Mouths
{
    public static bool IsEater(BaseItem? owner) => IsPet(owner) || IsPerson(owner);

    public static bool IsPet(BaseItem? owner) => BaseItem.Exists(owner) && owner is AnimalBItem;

    public static bool IsPerson(BaseItem? owner) => BaseItem.Exists(owner) && owner is CharacterItem;

    public static void Open(BaseItem? owner) => SetOpen(owner, true);

    public static void Close(BaseItem? owner) => SetOpen(owner, false);

    static void SetOpen(BaseItem? owner, bool open)
    {
        if (!BaseItem.Exists(owner)) return;
        if (owner is CharacterItem person) person.SetMouthState(open ? Face.MouthState.Open : Face.MouthState.Normal);
        else if (owner is AnimalBItem pet) pet.SetMouthState(open ? AnimalBItem.MouthState.Open : AnimalBItem.MouthState.Normal);
    }

    public static void AddGrowUpTime(BaseItem? owner, float amount)
    {
        if (BaseItem.Exists(owner) && owner is AnimalBItem pet) pet.AddGrowUpTime(amount);
    }

    /// <summary>The owner eats <paramref name="food"/>; false when it is not a person or a pet animal.</summary>
    public static bool Eat(BaseItem? owner, BaseItem food)
    {
        if (!IsEater(owner)) return false;
        owner!.EatThings(food);
        return true;
    }
}

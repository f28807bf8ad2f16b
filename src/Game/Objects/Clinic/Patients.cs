using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Clinic;

/// <summary>
/// What the clinic's tools do to a person or a pet animal, in one place: each call checks that its target is alive
/// and of a class that can take it, and answers whether it did anything.
/// </summary>
public static class Patients
{
    /// <summary>Schedules the cure of an ill person or pet animal.</summary>
    public static bool Cure(BaseItem? target)
    {
        if (!BaseItem.Exists(target)) return false;
        if (target is CharacterItem person) { person.Cure(); return true; }
        if (target is AnimalBItem pet) { pet.Cure(); return true; }
        return false;
    }

    /// <summary>Opens or closes the mouth of a person or pet animal.</summary>
    public static bool SetMouthOpen(BaseItem? target, bool open)
    {
        if (!BaseItem.Exists(target)) return false;
        if (target is CharacterItem person)
        {
            person.SetMouthState(open ? Face.MouthState.Open : Face.MouthState.Normal);
            return true;
        }
        if (target is AnimalBItem pet)
        {
            pet.SetMouthState(open ? AnimalBItem.MouthState.Open : AnimalBItem.MouthState.Normal);
            return true;
        }
        return false;
    }

    /// <summary>Starts or stops the hair jitter of a person or the fur jitter of a pet animal.</summary>
    public static bool BlowHair(BaseItem? target, bool blow)
    {
        if (!BaseItem.Exists(target)) return false;
        if (target is CharacterItem person)
        {
            if (blow) person.PlayBlowHairAnim();
            else person.StopBlowHairAnim();
            return true;
        }
        if (target is AnimalBItem pet)
        {
            if (blow) pet.PlayBlowHairAnim();
            else pet.StopBlowHairAnim();
            return true;
        }
        return false;
    }

    /// <summary>A messy pet animal becomes clean.</summary>
    public static bool TurnToClean(BaseItem? target)
    {
        if (target is not AnimalBItem pet || !BaseItem.Exists(pet)) return false;
        pet.TurnToClean();
        return true;
    }
}

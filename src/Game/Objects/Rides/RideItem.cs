using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Rides;

/// <summary>A wheeled ride that carries one person in a riding pose; its wheels turn while it is dragged.</summary>
public class RideItem : WheeledItem
{
    public CharacterItem? rideCharacter;

    public override void FlipHorizontal(bool turnToFront)
    {
        base.FlipHorizontal(turnToFront);
        ApplyRidePose();
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        if (!base.AttachItem(item, depthType, attachType, updatePosition)) return false;
        if (!Exists(rideCharacter) && item.itemData.scriptType == ItemScriptTypeConst.CHARACTER && item is CharacterItem person)
        {
            rideCharacter = person;
            ApplyRidePose();
        }
        return true;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (item != rideCharacter) return;
        rideCharacter!.SetHalfSideToBack(false, false);
        rideCharacter = null;
    }

    /// <summary>The rider's far hand and leg go behind its body: the left ones when the ride faces left.</summary>
    void ApplyRidePose()
    {
        if (!Exists(rideCharacter) || archiveData == null) return;
        rideCharacter!.SetHalfSideToBack(true, archiveData.dirX < 0);
    }
}

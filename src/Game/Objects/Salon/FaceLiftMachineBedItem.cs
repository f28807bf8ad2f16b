using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Salon;

/// <summary>The face-lift machine's bed: a person laid on it hands its present face and skin to the machine's display.</summary>
public class FaceLiftMachineBedItem : BaseItem
{
    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        // Only a placement by the player; the re-linking of saved children at a load keeps the machine's saved face.
        if (!updatePosition && parentItem is FaceLiftMachineItem machine && parentItem.itemData.scriptType == ItemScriptTypeConst.FACE_LIFT_MACHINE
            && item is CharacterItem person && item.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
        {
            machine.InitFace(person.GetEyeId(), person.GetNoseId(), person.GetBrowId(), person.GetMouthId(), person.GetFeatureId());
            machine.InitColor(person.GetBodyColor());
        }
        return base.AttachItem(item, depthType, attachType, updatePosition);
    }
}

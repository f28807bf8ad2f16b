using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Home;

namespace MapleLane.Game.Objects.Power;

/// <summary>
/// A small machine that can be carried about. Let go on an element creator's machine box it is offered to that creator
/// (which takes none in this edition); otherwise, and afterwards, it is let go like any object.
/// </summary>
public class ElectricMachineItem : BaseItem
{
    public override void CheckColls()
    {
        foreach (var c in itemCompColls)
        {
            if (c?.trigger == null || c.trigger.IsDestroyed || c.trigger.type != ItemComponentTrigger.Type.ElectricMachineBox) continue;
            if (c.trigger.owner is ElementCreatorItem creator && Exists(creator) && creator.itemData.scriptType == ItemScriptTypeConst.ELEMENT_CREATOR)
                creator.ChangeElectricMachine(this);
        }
        base.CheckColls();
    }
}

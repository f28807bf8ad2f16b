using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>The eye-test stand's chin rest: the person sitting at it is the patient, lenses dropped in it are tested.</summary>
public sealed class EyeMachineBoxItem : BaseItem
{
    EyeMachineItem? Machine() =>
        parentItem is EyeMachineItem m && m.itemData.scriptType == ItemScriptTypeConst.EYE_MACHINE ? m : null;

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var done = base.AttachItem(item, depthType, attachType, updatePosition);
        if (item != null && Machine() is { } machine) Register(machine, item);
        return done;
    }

    static void Register(EyeMachineItem machine, BaseItem item)
    {
        if (item.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
        {
            machine.targetCharacter = item;
            machine.CheckDisplayer();
        }
        else machine.AddEyeTestTool(item);
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (item == null || Machine() is not { } machine) return;
        if (item.itemData.scriptType == ItemScriptTypeConst.CHARACTER)
        {
            machine.targetCharacter = null;
            machine.CheckDisplayer();
        }
        else machine.RemoveEyeTestTool(item);
    }

    public override void ResetState()
    {
        base.ResetState();
        // A saved visit re-links the box's children before the box hangs on the stand: they are registered here.
        if (Machine() is not { } machine) return;
        foreach (var c in childItems)
            if (c.itemData.scriptType != ItemScriptTypeConst.CHARACTER && !machine.eyeTestTools.Contains(c)) machine.eyeTestTools.Add(c);
        foreach (var c in childItems)
            if (c.itemData.scriptType == ItemScriptTypeConst.CHARACTER) machine.targetCharacter = c;
        machine.CheckDisplayer();
    }

    /// <summary>Empties the box: every child, the patient too, is let go and falls to the ground.</summary>
    public void ReleaseEyeTestTool()
    {
        var y = GetPosition().Y;
        for (var i = childItems.Count - 1; i >= 0; i--)
        {
            if (i >= childItems.Count) continue;
            var child = childItems[i];
            ReleaseAttachItem(child);
            var p = child.GetPosition();
            child.DropDown(new Vec3(p.X, y, p.Z), false);
        }
    }
}

/*
 * Looks through the platforms the lens touches for an eye-test box that accepts its place type,
 * empties that box, attaches the lens and lets it fall to the place point. Returns true once a box
 * has taken it, false when none did.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>A test lens: let go over the eye-test box it takes the place of the lens in it.</summary>
public sealed class EyeTestToolItem : BaseItem
{
    public override bool ScriptCheckCollsStart()
    {
        foreach (var c in platformColls)
        {
            if (c.item is not EyeMachineBoxItem box || !Exists(box) || box.itemData.scriptType != ItemScriptTypeConst.EYE_MACHINE_BOX) continue;
            if (box.itemData.canPlaceTypes == null || Array.IndexOf(box.itemData.canPlaceTypes, itemData.placeType) < 0) continue;
            // Must come before the attach: it would otherwise let this lens go too.
            box.ReleaseEyeTestTool();
            // The position is not updated by the attach, because the fall below carries the lens
            // there from where it was dropped.
            if (!box.AttachItem(this, (DepthType)box.itemData.placeSortType, AttachType.PlacePoint, false)) continue;
            var from = GetPosition();
            var to = box.GetPlacePoint().Position;
            FreeFall(new Vec2(from.X, from.Y), new Vec2(to.X, to.Y), true);
            return true;
        }
        return false;
    }
}

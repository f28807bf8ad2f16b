using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Garden;

/// <summary>A plant that turns into its next growth stage, the first of its kind's change ids; without one it is grown.</summary>
public class GrowPlantItem : BaseItem
{
    public bool CanGrowUp() => itemData.changeIds is { Length: > 0 } ids && !string.IsNullOrEmpty(ids[0]);

    /// <summary>Turns into the next stage under the same index, back on the same parent; null when it cannot.</summary>
    public BaseItem? GrowUp()
    {
        if (!CanGrowUp() || archiveData == null) return null;
        var place = ItemContext.Current.place;
        if (place == null) return null;
        var parent = parentItem;
        var depthType = depthSystem?.depthType ?? DepthType.Front;
        var attach = attachType;
        var pos = GetPosition();
        var next = itemData.changeIds![0];
        // A changed kind keeps the index, so the parent's saved child list stays right; the old object leaves its
        // parent first so the new one can take its place.
        if (Exists(parent)) parent!.ReleaseAttachItem(this);
        var grown = place.ChangeItem(this, next);
        if (grown == null)
        {
            Trace.LogWarning("plant " + itemData.id + " could not grow into " + next);
            if (Exists(parent) && IsAlive) parent!.AttachItem(this, depthType, attach, false);
            return null;
        }
        if (Exists(parent)) parent!.AttachItem(grown, depthType, attach, false);
        else grown.DropDown(pos, true);
        grown.depthSystem?.SortSelf(true);
        if (grown.depthSystem?.baseNode is { } root) root.SortSelf(true);
        AudioManager.Instance.PlaySound("sound_explode");
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", pos + new Vec3(0f, 0.6f, -1f), 1f);
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", pos + new Vec3(0f, 0.4f, -1f), 3f);
        return grown;
    }
}

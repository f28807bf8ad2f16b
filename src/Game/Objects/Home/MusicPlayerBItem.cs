/*
 * Ties the tune and notes to the item's parent by emptying the ordinary click and drag hooks and
 * calling their base versions straight from the attach and release hooks.
 */
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Objects.Home;

/// <summary>A portable music player: it plays a looping tune with its notes while a person holds or wears it.</summary>
public class MusicPlayerBItem : BaseItem
{
    public override void PlayDragEffect(float z, int sortType) { }
    public override void StopDragEffect() { }
    public override void PlayClickSound() { }
    public override void PlayDragSound() { }
    public override void StopDragSound() { }

    public override void OnAttachItemComplete(bool updatePosition)
    {
        base.OnAttachItemComplete(updatePosition);
        if (updatePosition || parentItem?.archiveData == null || parentItem.itemData.scriptType != Constants.ItemScriptTypeConst.CHARACTER) return;
        // Without a drag sound the kind gets its click sound once instead of a looping tune and
        // notes.
        if (itemData.dragSound is { Length: > 0 })
        {
            base.PlayDragSound();
            base.PlayDragEffect(-0.0004f, 1);
        }
        else base.PlayClickSound();
    }

    public override void OnReleaseAttachItem(BaseItem oldParent)
    {
        base.OnReleaseAttachItem(oldParent);
        // The parent is read after the base call, so a player that by then hangs on another
        // character skips the stop.
        if (parentItem?.archiveData == null || parentItem.itemData.scriptType != Constants.ItemScriptTypeConst.CHARACTER)
        {
            base.StopDragSound();
            base.StopDragEffect();
        }
    }
}

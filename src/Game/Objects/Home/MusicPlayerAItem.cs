using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Home;

/// <summary>A record player: it plays a looping tune with its notes while something has been put on it.</summary>
public class MusicPlayerAItem : BaseItem
{
    public override void PlayDragEffect(float z, int sortType) { }
    public override void PlayDragSound() { }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var ok = base.AttachItem(item, depthType, attachType, updatePosition);
        // Links restored while the place is built attach with a position update and start nothing.
        if (ok && !updatePosition && childItems.Count > 0)
        {
            base.PlayDragSound();
            base.PlayDragEffect(-0.0004f, 1);
        }
        return ok;
    }

    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        if (childItems.Count == 0)
        {
            base.StopDragSound();
            base.StopDragEffect();
        }
    }
}

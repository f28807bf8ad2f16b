using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Laundry;

/// <summary>A tissue box that rustles when a tissue is pulled out.</summary>
public class TissueBoxItem : CreateItemBoxItem
{
    public override void ReleaseAttachItem(BaseItem item)
    {
        base.ReleaseAttachItem(item);
        AudioManager.Instance.PlaySound("sound_paper");
    }
}

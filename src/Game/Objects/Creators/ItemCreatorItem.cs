using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Creators;

/// <summary>A tap makes a random configured object, which drops from "CreatePoint" (the creator itself without one).</summary>
public class ItemCreatorItem : BaseItem
{
    /// <summary>Silent: the tap plays the quick-click sound itself, only when it is not refused.</summary>
    public override void PlayQuicklyClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (!CreateLinks.HasStock(this))
        {
            AudioManager.Instance.PlaySound("sound_atm_error");
            return;
        }
        var point = CreateLinks.PointOf(this, "CreatePoint");
        var item = CreateLinks.Create(CreateLinks.PickId(this), point);
        if (item != null)
        {
            AddCreateItem(item);
            item.DropDown(new Vec3(point.X, point.Y - 0.2f, point.Z), true);
        }
        base.PlayQuicklyClickSound();
        if (item == null || string.IsNullOrEmpty(itemData.effect)) return;
        AudioManager.Instance.PlaySound("sound_explode");
        var p = item.GetPosition();
        CreateLinks.ShowAt(itemData.effect, p, 1f);
        CreateLinks.ShowAt("efc_blink_1", p, 3f);
    }
}

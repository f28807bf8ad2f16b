using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic.Nursery;

/// <summary>A sleeping bag: tapped while nobody and nothing is on it, it turns into its other kind (rolled up or laid out).</summary>
public sealed class SleepingBedItem : BaseItem
{
    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (childItems.Count > 0 || itemData.changeIds is not { Length: > 0 } ids) return;
        var place = ItemContext.Current.place;
        var at = GetPosition();
        // The change replaces this object: from here on only the new one is used.
        var made = place?.ChangeItem(this, ids[0]);
        if (Exists(made)) made!.DropDown(at, true);
    }
}

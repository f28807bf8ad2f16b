using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>A fishing rod: a tap casts the place's first bait; its line ("Point"'s line) runs from the rod's tip to the bait.</summary>
public class FishingRodItem : BaseItem
{
    public FishingBaitItem? bait;

    public override void ResetState()
    {
        base.ResetState();
        InitBait();
        if (bait?.model == null) return;
        var point = FindChild(model, "Point");
        var line = point?.Get<Line>();
        if (line == null) return;
        line.point1 = point;
        line.point2 = bait.model;
    }

    public void InitBait()
    {
        if (Exists(bait)) return;
        bait = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.FISHING_BAIT) as FishingBaitItem;
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (!Exists(bait)) return;
        bait!.StartFishing();
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
    }
}

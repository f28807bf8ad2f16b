/*
 * Answers a tap with a button sound and the effect named in the item's data. Without an effect
 * name neither happens; without a "CreatePoint" in the model the sound still plays.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>A tap shows the kind's effect at "CreatePoint".</summary>
public class ClickCreateEfcItem : BaseItem
{
    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (string.IsNullOrEmpty(itemData.effect)) return;
        AudioManager.Instance.PlaySound("sound_btn_1");
        var at = FindChild(model, "CreatePoint");
        if (at != null) EffectManager.Instance.ShowEffect(PathConst.EFFECT + itemData.effect, at.Position, 3f);
    }
}

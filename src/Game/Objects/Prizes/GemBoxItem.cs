/*
 * Answers a tap with a sparkle or, by chance, with a gem. clickNum counts the sparkles since the
 * last gem and holds gems back until it reaches 2. When the stock is used up, a tap plays the
 * error sound and leaves the count alone.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;

namespace MapleLane.Game.Objects.Prizes;

/// <summary>
/// A gem box: every tap sparkles, and from the third tap after the last gem on, each tap drops a gem with a chance of
/// 20 in 100, within its stock.
/// </summary>
public class GemBoxItem : BaseItem
{
    public int clickNum;

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (!CreateLinks.HasStock(this))
        {
            AudioManager.Instance.PlaySound("sound_atm_error");
            return;
        }
        // The upper bound is left out, so r runs from 0 to 99 and 20 of those 100 values pass the
        // test below.
        var r = Node.Context.Services.Random.RangeExclusive(0, 100);
        if (r < 20 && clickNum > 1)
        {
            // Reset before the gem is made, so a failed creation also starts the wait again, and
            // that tap shows no sparkle.
            clickNum = 0;
            var point = CreateLinks.PointOf(this, "CreatePoint");
            var gem = CreateLinks.Create(CreateLinks.PickId(this), point);
            if (gem == null) return;
            AddCreateItem(gem);
            gem.DropDown(point, true);
            AudioManager.Instance.PlaySound("sound_explode");
            var p = gem.GetPosition();
            EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(p.X, p.Y + 0.2f, p.Z - ZAxisConst.ITEM_INSIDE_EFC), 1f);
            EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(p.X, p.Y, p.Z - ZAxisConst.ITEM_INSIDE_EFC), 3f);
            return;
        }
        clickNum++;
        var m = (model ?? Node).Position;
        if (!string.IsNullOrEmpty(itemData.effect))
            EffectManager.Instance.ShowEffect(PathConst.EFFECT + itemData.effect, new Vec3(m.X, m.Y + 0.3f, m.Z - ZAxisConst.ITEM_INSIDE_EFC), 1f);
        AudioManager.Instance.PlaySound("sound_gem_box_1");
    }
}

/*
 * Keeps a digit and shows it with the sprite of the same name, "0" to "9", from the model's sprite
 * list. Loading and counting both go through SetNumber, which keeps the range, and the digit is
 * saved as the item's state.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>A one-digit counter: every touch-down counts one on, 9 is followed by 0.</summary>
public class SingleNumItem : BaseItem
{
    public SpriteView? numSprite;
    public SpriteAssets? spriteAssets;
    public int curNum;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        spriteAssets = model?.Get<SpriteAssets>();
        numSprite = FindChild(model, "Num")?.Get<SpriteView>();
        // Must follow the two lookups, or the loaded digit would not be drawn.
        SetNumber(data.state);
    }

    public void SetNumber(int num)
    {
        // Counting on from 9 passes 10, which becomes 0; a saved value out of range does the same.
        curNum = num is >= 0 and < 10 ? num : 0;
        if (numSprite != null) numSprite.Sprite = spriteAssets?.GetSprite(curNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        SetNumber(curNum + 1);
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(curNum);
    }
}

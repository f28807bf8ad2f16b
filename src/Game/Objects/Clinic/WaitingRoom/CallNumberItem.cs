/*
 * Counts a call number up by one per tap and shows it in two digits. Loading and tapping both go
 * through InitNumber, which keeps num between 1 and 10 and the display in step with it.
 */
using System.Text.Json.Nodes;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.WaitingRoom;

/// <summary>The waiting room's call display: "01" to "10", one on at every tap, 10 wraps to 1.</summary>
public sealed class CallNumberItem : BaseItem
{
    public const int MIN_NUM = 1;
    public const int MAX_NUM = 10;

    public int num;
    DigitDisplay? display;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var assets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        display = new DigitDisplay(model, assets, 2);
        InitNumber(data.state);
    }

    void InitNumber(int val)
    {
        // One test serves two cases: a new item's state 0 becomes 1, and a tap on 10 asks for 11
        // and also gets 1.
        if (val is < MIN_NUM or > MAX_NUM) val = MIN_NUM;
        num = val;
        display?.Show(val);
    }

    public string ShownDigits => display?.Text ?? "";

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // InitNumber does the wrapping, so no check is needed here.
        InitNumber(num + 1);
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(num);
    }
}

/*
 * Holds the number of one printed card and shows it. The number comes from saved data or from the
 * queuing machine, which calls InitNumber right after creating the card; num stays 0 until a valid
 * one arrives.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.WaitingRoom;

/// <summary>A waiting number printed by the queuing machine: two digits, "01" to "99".</summary>
public sealed class NumberCardItem : BaseItem
{
    public int num;
    DigitDisplay? display;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var assets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        for (var i = 0; i < 2; i++)
            if (FindChild(model, i.ToString(CultureInfo.InvariantCulture)) is { } digit) ZKTransform.SetLocalZ(digit, -0.00001f);
        display = new DigitDisplay(model, assets, 2);
        if (data.state != 0) InitNumber(data.state);
    }

    public void InitNumber(int val)
    {
        // A number out of range is ignored and the earlier one kept, not clamped.
        if (val is < 1 or > 99) return;
        num = val;
        display?.Show(val);
    }

    public int GetNum() => num;

    /// <summary>The two digits shown, "" before a number was set.</summary>
    public string ShownDigits => num == 0 ? "" : display?.Text ?? "";

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // The queuing machine reads this state from stored cards to learn which numbers are still
        // taken, so it must stay the plain number.
        obj[A.STATE] = R.Int(num);
    }
}

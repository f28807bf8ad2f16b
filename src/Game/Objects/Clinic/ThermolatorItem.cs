/*
 * Steps a whole-number set value with two buttons and shows it on a two-digit display. Init finds
 * the parts, puts both buttons on the layer that PressedButton searches, reads the bounds and then
 * restores the saved value. That order matters, because SetNumber clamps to the bounds ReadBounds
 * has just set. A touch goes from TouchDown through PressedButton to SetNumber, and TouchUp brings
 * both buttons back up.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic;

/// <summary>A temperature controller: an up and a down button step a two-digit set value within its bounds.</summary>
public sealed class ThermolatorItem : BaseItem
{
    /// <summary>
    /// The bounds are instance fields because ReadBounds may replace them for one item.
    /// </summary>
    public int MIN_TEMPATURE = 20;
    public int MAX_TEMPATURE = 40;
    public int temprature;
    public SceneNode? numTrans;
    public SpriteAssets? spriteAssets;
    public SceneNode? btnUp;
    public SceneNode? btnDown;
    DigitDisplay? display;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        spriteAssets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        numTrans = TemplateParts.Require(this, model, "Num");
        display = new DigitDisplay(numTrans, spriteAssets, 2);
        btnUp = TemplateParts.Require(this, model, "BtnUp");
        btnDown = TemplateParts.Require(this, model, "BtnDown");
        if (btnUp != null) btnUp.Layer = LayerConst.ITEM_CHECK_AREA;
        if (btnDown != null) btnDown.Layer = LayerConst.ITEM_CHECK_AREA;
        ReadBounds(itemData.scriptParams);
        // With state 0 nothing is shown and temprature stays 0, so under the default bounds the
        // first press of either button gives 20: both 1 and -1 clamp up to it.
        if (data.state != 0) SetNumber(data.state);
    }

    /// <summary>"low,high": exactly two whole numbers replace both bounds, in either order; anything else keeps 20 and 40.</summary>
    void ReadBounds(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split(',');
        if (parts.Length != 2) return;
        // Both parts are parsed before either bound is assigned, so "30,x" changes nothing. Spaces
        // around a number are trimmed, and "40, 20" gives 20 and 40.
        if (!int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)
            || !int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var b))
        {
            ItemContext.Current.ErrorOnce("物件" + itemData.id + " scriptParams不是两个整数：" + text);
            return;
        }
        MIN_TEMPATURE = Math.Min(a, b);
        MAX_TEMPATURE = Math.Max(a, b);
    }

    public string ShownDigits => display?.Text ?? "";

    public void SetNumber(int num)
    {
        // At a bound a further press changes nothing: 40 + 1 comes back as 40.
        temprature = Math.Clamp(num, MIN_TEMPATURE, MAX_TEMPATURE);
        display?.Show(temprature);
    }

    public static void SetBtnState(SceneNode? trans, bool isDown)
    {
        if (trans == null) return;
        trans.Find("Down")?.SetActive(isDown);
        trans.Find("Up")?.SetActive(!isDown);
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        var pressed = PressedButton(touchEventData.curPos);
        if (pressed == null) return;
        AudioManager.Instance.PlaySound(AudioConst.BTN_1);
        // PressedButton returns either btnUp or btnDown here, so whatever is not btnUp counts as
        // down. The sound and the pressed look come even when the value is already at its bound.
        SetNumber(temprature + (pressed == btnUp ? 1 : -1));
        SetBtnState(pressed, true);
    }

    SceneNode? PressedButton(Vec2 at)
    {
        // The mask keeps the search to the layer Init gave the buttons. The first hit that belongs
        // to a button decides.
        foreach (var hit in Physics.RaycastAll(at, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
        {
            var n = hit.Collider.Node;
            // The collider may sit on the button node or on a direct child of it; one nested
            // deeper is not matched.
            if (btnUp != null && (n == btnUp || n.Parent == btnUp)) return btnUp;
            if (btnDown != null && (n == btnDown || n.Parent == btnDown)) return btnDown;
        }
        return null;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // Which button was pressed is not remembered, so both are reset.
        SetBtnState(btnUp, false);
        SetBtnState(btnDown, false);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(temprature);
    }
}

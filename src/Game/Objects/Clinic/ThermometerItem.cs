/*
 * Shows a wandering temperature while at least one person or pet is in contact. The trigger
 * callbacks filter contacts and keep targetItems, which OnLateFrame reads to decide whether the
 * value drifts. The first target draws a fresh start value through ResetTemperature, and later
 * ones join the running drift. When the list empties the last reading stays on the display, and
 * PackData saves it.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic;

/// <summary>A clinical thermometer: held against a person's hand, mouth, head, face or body, or against a pet animal, its two digits drift around a body temperature.</summary>
public sealed class ThermometerItem : BaseItem
{
    public const int MIN_TEMPATURE = 36;
    public const int MAX_TEMPATURE = 42;
    // Part triggers that count: hands, mouth, head, face and body (types 1, 2, 5, 6, 7, 8), never the legs.
    const int MEASURE_PARTS = 0x1E6;

    public int temprature;
    public float timer;
    public Engine.SceneNode? numTrans;
    public SpriteAssets? spriteAssets;
    /// <summary>
    /// Holds each owner once, however many of its parts touch, because AddTarget checks for it
    /// first.
    /// </summary>
    public readonly List<BaseItem> targetItems = new();
    DigitDisplay? display;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        spriteAssets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        numTrans = TemplateParts.Require(this, model, "Num");
        ZKTransform.SetLocalZ(numTrans, -ZAxisConst.ITEM_INSIDE_GAP);
        display = new DigitDisplay(numTrans, spriteAssets, 2);
        // State 0 means nothing was measured yet, so no number is shown.
        if (data.state != 0) SetNumber(data.state);
    }

    public string ShownDigits => display?.Text ?? "";

    public void SetNumber(int num)
    {
        // Stores the number unclamped; the callers that measure keep it between 36 and 42
        // themselves.
        temprature = num;
        display?.Show(num);
    }

    public void ResetTemperature()
    {
        timer = 0f;
        // The upper end is exclusive, so a new measurement starts between 36 and 41; 42 can only
        // be reached by drifting.
        SetNumber(Node.Context.Services.Random.RangeExclusive(MIN_TEMPATURE, MAX_TEMPATURE));
    }

    void AddTarget(BaseItem? owner)
    {
        if (!Exists(owner) || targetItems.Contains(owner!)) return;
        targetItems.Add(owner!);
        // A second target must not restart the measurement, so the draw happens just as the list
        // goes from empty to one.
        if (targetItems.Count == 1) ResetTemperature();
    }

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        var t = collData.trigger;
        if (t == null || !Exists(t.owner) || t.owner!.itemData.scriptType != ItemScriptTypeConst.CHARACTER) return;
        var type = (int)t.type;
        // The range test comes before the shift because C# uses only the low five bits of the
        // shift count, so 33 would pass for 1. Type 5 gives 32, which is in the mask; type 3 gives
        // 8, which is not.
        if (type is < 0 or > 8 || (MEASURE_PARTS & (1 << type)) == 0) return;
        AddTarget(t.owner);
    }

    public override void OnItemTriggerEnter(ColliderData collData)
    {
        base.OnItemTriggerEnter(collData);
        if (Exists(collData.item) && collData.item!.itemData.scriptType == ItemScriptTypeConst.ANIMAL_B) AddTarget(collData.item);
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        var owner = collData.trigger?.owner;
        if (owner != null && owner.archiveData != null && owner.itemData.scriptType == ItemScriptTypeConst.CHARACTER) targetItems.Remove(owner);
    }

    public override void OnItemTriggerExit(ColliderData collData)
    {
        base.OnItemTriggerExit(collData);
        var item = collData.item;
        if (item != null && item.archiveData != null && item.itemData.scriptType == ItemScriptTypeConst.ANIMAL_B) targetItems.Remove(item);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // A person or pet removed from the place while measured sends no contact end.
        for (var i = targetItems.Count - 1; i >= 0; i--)
            if (!Exists(targetItems[i])) targetItems.RemoveAt(i);
        if (targetItems.Count == 0) return;
        timer += Clock.FrameTime;
        // The value moves once more than 0.2 s has built up, then the count starts again from
        // zero.
        if (timer <= 0.2f) return;
        timer = 0f;
        // The step is -1, 0 or 1, so a reading may stay the same; 42 + 1 is held at 42.
        var d = Node.Context.Services.Random.RangeExclusive(-1, 2);
        SetNumber(Math.Clamp(temprature + d, MIN_TEMPATURE, MAX_TEMPATURE));
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // Letting go ends the measurement; a new contact must arrive before the value moves again.
        targetItems.Clear();
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(temprature);
    }
}

/*
 * Slides the model vertically with the finger, within limits read from the item's configuration.
 * Init reads the limits before applying the saved height, because SetModelY clamps to them. Touch
 * moves go through the same method, so modelY and the model agree and PackData can write modelY.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;

namespace MapleLane.Game.Objects.Scenery;

/// <summary>
/// An object whose model the finger slides up and down between the two heights of its configuration ("low,high"); the
/// height is saved. A touch neither clicks nor drags it.
/// </summary>
public class TouchMoveItem : BaseItem
{
    public float MIN_MODEL_Y;
    public float MAX_MODEL_Y;
    public float modelY;
    public float lastTouchY;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var parts = (itemData.scriptParams ?? "").Split(',');
        if (parts.Length == 2 && RecordValues.TryParse(parts[0], out var low) && RecordValues.TryParse(parts[1], out var high))
        {
            MIN_MODEL_Y = (float)low;
            MAX_MODEL_Y = (float)high;
        }
        else Trace.LogError(itemData.id + "配置错误");
        SetModelY(data.modelY);
    }

    public void SetModelY(float val)
    {
        modelY = Clamp(val);
        ZKTransform.SetLocalY(model, modelY);
    }

    float Clamp(float val) => val > MAX_MODEL_Y ? MAX_MODEL_Y : val < MIN_MODEL_Y ? MIN_MODEL_Y : val;

    public override void TouchDown(TouchEventData touchEventData) => lastTouchY = touchEventData.curPos.Y;

    public override void TouchMove(TouchEventData touchEventData)
    {
        var y = touchEventData.curPos.Y;
        // Adds only the movement since the last event. With a limit of 2, a model at 1.9 moved up
        // 0.5 stops at 2, and a following move down of 0.2 takes it to 1.8 at once.
        SetModelY((model?.LocalPosition.Y ?? 0f) + (y - lastTouchY));
        lastTouchY = y;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.MODEL_Y] = modelY.ToString("F3", CultureInfo.InvariantCulture);
    }
}

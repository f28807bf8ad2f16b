using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// A hose whose nozzle (the model) the finger moves within a fixed box while it sprays (the drag effect) and gurgles;
/// the nozzle stays where it was left. A "Hose" line, when the object has one, runs from its tap to the nozzle.
/// </summary>
public class WaterPipeItem : BaseItem
{
    public float minX = -2.4f;
    public float maxX = 0.6f;
    public float minY = 7.5f;
    public float maxY = 9f;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        if (model != null && (data.modelX != 0f || data.modelY != 0f))
            model.LocalPosition = new Vec3(data.modelX, data.modelY, model.LocalPosition.Z);
        var hose = FindChild(Node, "Hose");
        if (hose?.Get<Line>() is { } line && model != null)
        {
            line.point1 = hose;
            line.point2 = FindChild(model, "HoseEnd") ?? model;
        }
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        lastTouchPoint = touchEventData.curPos;
        PlayAudio(AudioConst.CAR_WATER, true);
        PlayDragEffect(-0.0004f, 0);
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        if (model == null) return;
        var cur = touchEventData.curPos;
        var lp = model.LocalPosition;
        var x = Math.Clamp(lp.X + cur.X - lastTouchPoint.X, minX, maxX);
        var y = Math.Clamp(lp.Y + cur.Y - lastTouchPoint.Y, minY, maxY);
        model.LocalPosition = new Vec3(x, y, lp.Z);
        lastTouchPoint = cur;
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        RemoveAudioPlayer();
        StopDragEffect();
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        if (model == null) return;
        var lp = model.LocalPosition;
        obj[A.MODEL_X] = lp.X.ToString("F3", CultureInfo.InvariantCulture);
        obj[A.MODEL_Y] = lp.Y.ToString("F3", CultureInfo.InvariantCulture);
    }
}

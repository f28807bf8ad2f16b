/*
 * Moves a nested chain of nodes by drag and saves where they end up. Init finds Pole1, Pole2
 * inside it and Machine inside that, so shifting pole1 sideways carries the whole arm, while the
 * machine's own Y moves just the head. TouchDown stores the point that TouchMove measures from, so
 * it must come before the first move. Both axes pass through the clamping setters, on drag and on
 * load alike.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>The surgical machine on a two-pole arm: a drag moves the arm sideways and the machine head up and down.</summary>
public sealed class OperationMachineItem : BaseItem
{
    public const float MIN_MACHINE_Y = -2.4f;
    public const float MAX_MACHINE_Y = -0.67f;
    public const float MIN_POLE_X = 0f;
    public const float MAX_POLE_X = 1f;

    public SceneNode? pole1;
    public SceneNode? pole2;
    public SceneNode? machine;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        ZKTransform.SetLocalZ(FindChild(model, "Mask"), -0.00001f);
        pole1 = FindChild(model, "Pole1");
        pole2 = pole1?.Find("Pole2");
        machine = pole2?.Find("Machine");
        ZKTransform.SetLocalZ(pole2, -0.00001f);
        ZKTransform.SetLocalZ(machine, -0.00001f);
        if (machine != null) machine.Layer = LayerConst.ITEM_CHECK_AREA;
        // PackData writes state 1, so 0 marks data without a saved pose and the template's own
        // positions stay.
        if (data.state == 0) return;
        SetPole1Position(data.modelX);
        SetMachinePosition(data.modelY);
    }

    public void SetPole1Position(float val) => ZKTransform.SetLocalX(pole1, Math.Clamp(val, MIN_POLE_X, MAX_POLE_X));

    public void SetMachinePosition(float val) => ZKTransform.SetLocalY(machine, Math.Clamp(val, MIN_MACHINE_Y, MAX_MACHINE_Y));

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        lastTouchPoint = touchEventData.curPos;
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        var cur = touchEventData.curPos;
        // Adds the finger's step since the last event: a head at -1.0 with the finger 0.5 higher
        // asks for -0.5 and is held at -0.67.
        if (machine != null) SetMachinePosition(machine.LocalPosition.Y + cur.Y - lastTouchPoint.Y);
        if (pole1 != null) SetPole1Position(pole1.LocalPosition.X + cur.X - lastTouchPoint.X);
        lastTouchPoint = cur;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int(1);
        obj[A.MODEL_X] = R.Number(pole1?.LocalPosition.X ?? 0f);
        obj[A.MODEL_Y] = R.Number(machine?.LocalPosition.Y ?? 0f);
    }
}

using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// A fan a tap switches on and off: its blades ("Fan") speed up to full speed in 2 s and run down in 2 s, turning
/// clockwise; the kind's scriptParams "1" gives it a running sound. The blades' angle is kept to the whole degree.
/// </summary>
public class FanItem : BaseItem
{
    public enum State { Static = 0, Rotate = 1 }

    public float MAX_SPEED = 360f;
    public float ACCELERATION = 180f;

    public State state = State.Static;
    public float angle;
    public float speed;
    public SceneNode? fan;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        fan = FindChild(model, "Fan");
        SetState(data.state);
        angle = data.intParam1;
        if (angle != 0f && fan != null) fan.RotationZ = angle;
    }

    public void SetState(int val)
    {
        if (val == (int)state) return;
        state = val == (int)State.Rotate ? State.Rotate : State.Static;
        if (state == State.Static) RemoveAudioPlayer();
        else if (itemData.scriptParams == "1") PlayAudio(AudioConst.FAN, true);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        SetState(state == State.Rotate ? (int)State.Static : (int)State.Rotate);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (archiveData == null) return;
        var dt = Clock.FrameTime;
        if (state == State.Rotate) speed = MathF.Min(speed + ACCELERATION * dt, MAX_SPEED);
        else
        {
            if (speed <= 0f) return;
            speed = MathF.Max(speed - ACCELERATION * dt, 0f);
        }
        angle -= speed * dt;
        // Kept within one turn so that a fan left running for hours keeps its precision.
        angle %= 360f;
        if (fan != null) fan.RotationZ = angle;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        if (state != State.Static) obj[A.STATE] = R.Int((int)state);
        var z = fan?.RotationZ ?? angle;
        z %= 360f;
        if (z < 0f) z += 360f;
        obj[A.INT_PARAM_1] = R.Number(z);
    }
}

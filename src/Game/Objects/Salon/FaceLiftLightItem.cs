/*
 * Tilts a model's Joint node from one angle to the next over one second per tap. QuicklyTouch
 * notes the start and end angles and sets anim to Roll; OnLateFrame then turns the joint until the
 * timer reaches 1 and sets anim back to Static. Init restores a stored state at once, without the
 * tilt.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Salon;

/// <summary>A lamp on an arm that tilts through four points (0, 20, 40, 20 degrees) at taps.</summary>
public class FaceLiftLightItem : BaseItem
{
    /// <summary>
    /// Point2 and Point4 share an angle but differ in what follows: 40 degrees after Point2, 0
    /// after Point4.
    /// </summary>
    public enum State { Point1 = 0, Point2 = 1, Point3 = 2, Point4 = 3 }
    public enum Anim { Static = 0, Roll = 1 }

    public float angle1 = 0f, angle2 = 20f, angle3 = 40f;
    public State state;
    public Anim anim;
    public float curAngleVal, targetAngleVal, animTimer;
    public SceneNode? joint;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        joint = FindChild(model, "Joint");
        ZKTransform.SetLocalZ(joint, 0.00001f);
        SetState(data.state);
    }

    public float AngleOf(State s) => s switch
    {
        State.Point1 => angle1,
        State.Point2 => angle2,
        State.Point3 => angle3,
        _ => angle2,
    };

    public void SetState(int val)
    {
        // The field starts at Point1, so a stored 0 returns here and the joint keeps the model's
        // own angle.
        if (val == (int)state) return;
        state = (State)val;
        // A value outside the four points is kept as the state but does not turn the joint.
        if (val is < 0 or > 3) return;
        ZKTransform.SetLocalRotationZ(joint, AngleOf(state));
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        // Checked before the base call, so a tap during a tilt is dropped entirely and the running
        // move keeps its angles.
        if (anim == Anim.Roll) return;
        base.QuicklyTouch(touchEventData);
        var next = state switch
        {
            State.Point1 => State.Point2,
            State.Point2 => State.Point3,
            State.Point3 => State.Point4,
            _ => State.Point1,
        };
        // A stored value outside the four points tilts from the model's own angle.
        curAngleVal = state is >= State.Point1 and <= State.Point4 ? AngleOf(state) : joint?.LocalEuler.Z ?? 0f;
        targetAngleVal = AngleOf(next);
        // Set before the arm has moved, so a save during the tilt stores the point it is heading
        // for.
        state = next;
        animTimer = 0f;
        anim = Anim.Roll;
        AudioManager.Instance.PlaySound("sound_face_lift_light");
    }

    /// <summary>Replaces the base's per-frame work: the lamp only tilts its arm.</summary>
    protected override void OnLateFrame()
    {
        if (anim != Anim.Roll) return;
        animTimer += Clock.FrameTime;
        ZKTransform.SetLocalRotationZ(joint, HairDressingMachineItem.Lerp(curAngleVal, targetAngleVal, animTimer));
        // Tested after the joint is turned, so the frame that reaches the end is still shown.
        if (animTimer >= 1f) anim = Anim.Static;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}

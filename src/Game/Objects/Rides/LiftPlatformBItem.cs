using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Scene;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Rides;

/// <summary>A boom lift: a tap swings its pole, in one second, between two angles, carrying the platform at its tip.</summary>
public class LiftPlatformBItem : BaseItem
{
    public enum State { Point1 = 0, Point2 = 1 }

    public State state = State.Point1;
    public float point1Angle = -60f, point2Angle = -70f;
    public SceneNode? pole, polePoint, frontSprite, platformTrans;
    public Vec2 frontDif, platformDif;
    public bool isPlayAnim;
    public float animTimer, curAngleVal, targetAngleVal;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        pole = FindChild(model, "Pole");
        polePoint = pole?.Find("Sprite/Point");
        frontSprite = FindChild(model, "FrontMask");
        platformTrans = FindChild(model, "Platform");
        if (polePoint != null)
        {
            var tip = polePoint.Position;
            if (frontSprite != null) frontDif = new Vec2(frontSprite.Position.X - tip.X, frontSprite.Position.Y - tip.Y);
            if (platformTrans != null) platformDif = new Vec2(platformTrans.Position.X - tip.X, platformTrans.Position.Y - tip.Y);
        }
    }

    public override void ResetState()
    {
        base.ResetState();
        if (archiveData != null) SetState(archiveData.state);
    }

    public void SetState(int val)
    {
        if (val == (int)state) return;
        state = (State)val;
        SetPoleAngle(val != 0 ? point2Angle : point1Angle);
    }

    public void SetPoleAngle(float a)
    {
        if (pole == null) return;
        pole.LocalEuler = new Vec3(0f, 0f, a);
        if (polePoint == null) return;
        var tip = polePoint.Position;
        Carry(frontSprite, tip, frontDif);
        Carry(platformTrans, tip, platformDif);
    }

    static void Carry(SceneNode? n, Vec3 tip, Vec2 dif)
    {
        if (n == null) return;
        n.Position = new Vec3(tip.X + dif.X, tip.Y + dif.Y, n.Position.Z);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (isPlayAnim) return;
        AudioManager.Instance.PlaySound("sound_btn_1");
        if (state == State.Point1)
        {
            state = State.Point2;
            curAngleVal = point1Angle;
            targetAngleVal = point2Angle;
        }
        else
        {
            state = State.Point1;
            curAngleVal = point2Angle;
            targetAngleVal = point1Angle;
        }
        animTimer = 0f;
        isPlayAnim = true;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        animTimer += Clock.FrameTime;
        if (animTimer >= 1f)
        {
            animTimer = 1f;
            isPlayAnim = false;
        }
        SetPoleAngle(curAngleVal + (targetAngleVal - curAngleVal) * animTimer);
    }

    public override void PackData(System.Text.Json.Nodes.JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}

/*
 * Waves the lever as a hint until it is used, then hands the ride to the CableCarItem found in the
 * loaded place. That object calls back through IsMoving and SetState, closing the cabin when the
 * car starts to move and opening it when the car stops. While closed, the platform and the
 * children have their colliders switched off.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Transports;

/// <summary>
/// The cable car's cabin floor with its passengers and the start lever "Btn": the lever wiggles now and then as a hint,
/// and the first touch on the cabin starts the ride. The lever works once per visit.
/// </summary>
public class CableCarContainerItem : BaseItem
{
    public enum Anim { None = 0, Tips = 1 }
    public enum State { Open = 0, Close = 1 }

    public const float NORMAL_ANGEL = -45f;
    public const float FIRST_WAIT = 3f;

    public Anim anim = Anim.Tips;
    public float waitTimer;
    public float animTimer;
    public SceneNode? btnTrans;
    public State state = State.Open;
    public bool isMoving;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btnTrans = FindChild(model, "Btn");
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (anim != Anim.Tips) return;
        var dt = Clock.FrameTime;
        if (waitTimer < FIRST_WAIT)
        {
            waitTimer += dt;
            return;
        }
        // The timer gains 5 a second, so the lever rests for 3.2 s (up to 16), follows the curve
        // for 1.6 s (16 to 24) and starts over.
        animTimer += 5f * dt;
        if (animTimer > 16f) ZKTransform.SetLocalRotationZ(btnTrans, MathUtil.GetCurveValue(animTimer) * 10f + NORMAL_ANGEL);
        if (animTimer > 24f) animTimer = 0f;
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // A touch during an arrival is ignored here without using up the lever, because anim stays
        // at Tips.
        if (isMoving || anim != Anim.Tips) return;
        anim = Anim.None;
        ZKTransform.SetLocalRotationZ(btnTrans, NORMAL_ANGEL);
        TransportPlace.First<CableCarItem>(ItemScriptTypeConst.CABLE_CAR)?.ChangeScene();
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var done = base.AttachItem(item, depthType, attachType, updatePosition);
        // SetState only reaches children present when it runs, so an item attached during the ride
        // is switched off here.
        if (done && state == State.Close) item.SetAllCollidersEnabled(false);
        return done;
    }

    public void SetState(int val)
    {
        state = (State)val;
        SetPlatformColliderEnable(state == State.Open);
        SetChildsColliderEnabled(state == State.Open);
    }

    public void IsMoving(bool val) => isMoving = val;
}

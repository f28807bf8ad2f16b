using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Sky;

/// <summary>
/// The disc that carries the sun ("Sun") and the moon ("Moon"): a tap turns it half a revolution in 4 s, from day to
/// night or back, and tells the place the new state and, every frame of the turn, the sun's share of the light. It
/// slides sideways with the camera so that it stays in view over a wide place. Never moved by the framework.
/// </summary>
public class SunItem : BaseItem, ISunItem
{
    public enum State { Sun = 0, Moon = 1 }
    public enum AnimState { Static = 0, Changing = 1 }

    public const float TURN_TIME = 4f;

    public State state;
    public AnimState animState;
    public SceneNode? sun;
    public SceneNode? moon;
    public bool isBrighten;
    public float percent;
    public float startAngle;
    public new float curAngle;
    public new float targetAngle;
    public new float moveTime;
    public float startX = 3f;
    public float width;
    EventObjectHandler? cameraHandler;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        sun = FindChild(model, "Sun");
        moon = FindChild(model, "Moon");
        state = data.state == (int)State.Moon ? State.Moon : State.Sun;
        if (state == State.Moon)
        {
            ZKTransform.SetLocalRotationZ(model, 180f);
            sun?.SetActive(false);
        }
        PutColliderUp();
        cameraHandler = new EventObjectHandler(OnCameraPositionChange);
        CameraManager.Instance.Bind(GameEvent.CAMERA_POS_CHANGED, cameraHandler);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (cameraHandler != null) CameraManager.Existing?.UnBind(GameEvent.CAMERA_POS_CHANGED, cameraHandler);
        cameraHandler = null;
    }

    public void OnCameraPositionChange(BaseEvent evt)
    {
        if (evt.parameters is float share) UpdatePosition(share);
    }

    public bool IsNight => state == State.Moon;

    public void UpdatePosition(float share)
    {
        if (IsDestroyed) return;
        ZKTransform.SetLocalX(Node, startX + width * share);
    }

    /// <summary>The sun runs from 3 units after the layer's left end to 3 units before its right end.</summary>
    public void InitWidth(float layerWidth) => width = layerWidth - 2f * startX;

    public override void TriggerTouchUpEvent()
    {
        if (animState == AnimState.Static) PlayChangeAnim();
    }

    /// <summary>A tap on the disc that ends on it turns it.</summary>
    public override void TouchUpOnSameItem(TouchEventData touchEventData)
    {
        base.TouchUpOnSameItem(touchEventData);
        TriggerTouchUpEvent();
    }

    public void PlayChangeAnim()
    {
        animState = AnimState.Changing;
        sun?.SetActive(true);
        moon?.SetActive(true);
        bool toDay;
        if (state == State.Moon)
        {
            isBrighten = true;
            state = State.Sun;
            startAngle = curAngle = 180f;
            targetAngle = 360f;
            toDay = true;
        }
        else
        {
            isBrighten = false;
            state = State.Moon;
            startAngle = curAngle = 0f;
            targetAngle = 180f;
            toDay = false;
        }
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.CHANGE_SUN_STATE, toDay));
        moveTime = 0f;
    }

    protected override void OnLateFrame()
    {
        if (animState != AnimState.Changing) return;
        moveTime += Clock.FrameTime;
        percent = MathF.Min(moveTime / TURN_TIME, 1f);
        curAngle = startAngle + 180f * percent;
        ZKTransform.SetLocalRotationZ(model, curAngle);
        if (curAngle >= targetAngle)
        {
            animState = AnimState.Static;
            if (state == State.Moon) sun?.SetActive(false);
            else moon?.SetActive(false);
            PutColliderUp();
        }
        GlobalEventSystem.Fire(new BaseEvent(GameEvent.CHANGE_SUN_LIGHT, isBrighten ? percent : 1f - percent));
    }

    /// <summary>The tap target sits under whichever of sun and moon is up: above the disc's middle in the view.</summary>
    void PutColliderUp()
    {
        if (coll == null) return;
        var y = MathF.Abs(coll.Offset.Y);
        coll.Offset = new Vec2(coll.Offset.X, state == State.Moon ? -y : y);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        if (state != State.Sun) obj[A.STATE] = R.Int((int)state);
    }
}

/*
 * Turns taps on the car's destination panel into rides and shows the car's motion on its body. A
 * tap resolves the button to a place id and passes it to EstateCarItem.StartMove; that object then
 * calls SetState and IsMove here when a drive begins and ends. While closed, the platforms and
 * children have their colliders off, and while isMove is set OnLateFrame turns the tyres.
 */
using System.Globalization;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Transports;

/// <summary>
/// The estate car's body: passengers and luggage stand on its platforms, its tyres roll while the car drives, and a tap
/// on one of its destination buttons ("Btns", each with a "Selected" look) starts a ride. The button of the place the
/// car stands in is hidden and the others close up.
/// </summary>
public class EstateCarContainerItem : BaseItem
{
    public enum State { Open = 0, Close = 1 }

    public const float ROLL_SPEED = 180f;

    public State state = State.Open;
    public EstateCarItem? estateCar;
    public SceneNode? leftTyre;
    public SceneNode? rightTyre;
    public bool isMove;
    public float moveTimer;
    public SceneNode? btns;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        leftTyre = FindChild(model, "LeftTyre");
        rightTyre = FindChild(model, "RightTyre");
        btns = FindChild(model, "Btns");
        var mapId = TransportPlace.MapId.ToString(CultureInfo.InvariantCulture);
        if (btns == null) return;
        // The first three button positions are gathered before any button is moved, since the
        // second pass overwrites them. With buttons 1 to 4 in place 2, button 2 is hidden, 1 keeps
        // the first position, 3 takes the second and 4 the third.
        var slots = new List<Vec3>();
        foreach (var b in btns.Children)
        {
            b.Layer = LayerConst.ITEM_CHECK_AREA;
            if (slots.Count < 3) slots.Add(b.LocalPosition);
        }
        var used = 0;
        foreach (var b in btns.Children)
        {
            if (b.Name == mapId)
            {
                b.SetActive(false);
                continue;
            }
            // Buttons beyond the gathered positions stay where the model put them.
            if (used < slots.Count) b.LocalPosition = slots[used++];
        }
    }

    public EstateCarItem? GetEstateCarItem()
    {
        // The car is looked up on first use and again once the kept reference is no longer alive.
        if (!TransportPlace.Alive(estateCar)) estateCar = TransportPlace.First<EstateCarItem>(ItemScriptTypeConst.ESTATE_CAR);
        return estateCar;
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        var btn = TransportPlace.ButtonAt(touchEventData.curPos, btns);
        if (btn != null) SetSelectBtn(TransportPlace.Destination(btn));
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // No place id is negative, so this turns every highlight off.
        SetSelectBtn(-1);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        var btn = TransportPlace.ButtonAt(touchEventData.curPos, btns);
        if (btn == null) return;
        // The click sounds for any button hit, even one whose name is not a place id and so starts
        // no ride.
        AudioManager.Instance.PlaySound("sound_btn_1");
        // Only a button that names a place starts a ride; any other leaves the touches free.
        var id = TransportPlace.Destination(btn);
        if (id == 0) return;
        GetEstateCarItem()?.StartMove(id);
    }

    public void SetSelectBtn(int id)
    {
        if (btns == null) return;
        var name = id.ToString(CultureInfo.InvariantCulture);
        foreach (var b in btns.Children) FindChild(b, "Selected")?.SetActive(b.Name == name);
    }

    public void SetState(int val)
    {
        state = (State)val;
        SetPlatformColliderEnable(state == State.Open);
        SetChildsColliderEnabled(state == State.Open);
    }

    public void IsMove(bool val) => isMove = val;

    public void SetCollOffsetX(float x)
    {
        if (coll != null) coll.Offset = new Vec2(x, coll.Offset.Y);
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var done = base.AttachItem(item, depthType, attachType, updatePosition);
        // Keeps an item attached during a drive as untouchable as those SetState has already
        // switched off.
        if (done && state == State.Close) item.SetAllCollidersEnabled(false);
        return done;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isMove) return;
        // The timer runs downwards, so the angle is negative: after 3 s it is -540, which the
        // remainder brings to -180. It is not reset between drives, so the tyres carry on from
        // their last angle.
        moveTimer -= Clock.FrameTime;
        ZKTransform.SetLocalRotationZ(leftTyre, moveTimer * ROLL_SPEED % 360f);
        ZKTransform.SetLocalRotationZ(rightTyre, moveTimer * ROLL_SPEED % 360f);
    }
}

/*
 * Tracks on which side each of two sliding doors stands and derives from that pair whether the
 * cabinet is open. A tap finds the door under the finger, flips its state, lets
 * UpdatePlatformState apply the collider, platforms and contents at once, and starts anim.
 * OnLateFrame then only moves the door node until it reaches leftX or rightX, the two resting
 * positions read from the model in Init.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Containers;

/// <summary>
/// A cabinet with two doors sliding in one track: a tap on a door slides it to the other side (3 units a second).
/// With both doors on one side the other side is open ("LeftColl" or "RightColl" gives the collider); one door on each
/// side closes it. Never moved by the framework.
/// </summary>
public class PushPullCabinetItem : BaseItem
{
    public enum State { Left = 0, Right = 1 }
    public enum Anim { Static = 0, LeftDoorMoveLeft = 1, LeftDoorMoveRight = 2, RightDoorMoveLeft = 3, RightDoorMoveRight = 4 }

    public const float DOOR_SPEED = 3f;

    public SceneNode? leftDoor;
    public SceneNode? rightDoor;
    public float leftX;
    public float rightX;
    public State leftDoorState = State.Left;
    public State rightDoorState = State.Right;
    public Anim anim;
    /// <summary>
    /// Position of the moving door. One value is enough because a tap is ignored while either door
    /// moves.
    /// </summary>
    public float curX;
    public Vec2 closeCollOffset;
    public Vec2 closeCollSize;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        if (coll != null)
        {
            // The collider as built is the closed shape. It is saved before UpdatePlatformState
            // can overwrite it.
            closeCollOffset = coll.Offset;
            closeCollSize = coll.Size;
        }
        leftDoor = model?.Find("Front/LeftDoor");
        rightDoor = model?.Find("Front/RightDoor");
        if (leftDoor != null)
        {
            // The tap's raycast looks at this layer only, so a door on another layer could not be
            // hit.
            leftDoor.Layer = LayerConst.ITEM_CHECK_AREA;
            leftX = leftDoor.LocalPosition.X;
        }
        if (rightDoor != null)
        {
            rightDoor.Layer = LayerConst.ITEM_CHECK_AREA;
            ZKTransform.SetLocalZ(rightDoor, -0.00001f);
            rightX = rightDoor.LocalPosition.X;
        }
        // A value other than the opposite side falls back to the door's own side: 7 gives Left for
        // the left door and Right for the right door.
        SetLeftDoorState(data.intParam1 == (int)State.Right ? 1 : 0);
        SetRightDoorState(data.intParam2 == (int)State.Left ? 0 : 1);
        UpdatePlatformState();
        // The doors are moved only after both resting positions have been read; moving one earlier
        // would spoil leftX or rightX.
        if (leftDoorState == State.Right) ZKTransform.SetLocalX(leftDoor, rightX);
        if (rightDoorState == State.Left) ZKTransform.SetLocalX(rightDoor, leftX);
    }

    protected override void OnLateFrame()
    {
        var door = anim switch
        {
            Anim.LeftDoorMoveLeft or Anim.LeftDoorMoveRight => leftDoor,
            Anim.RightDoorMoveLeft or Anim.RightDoorMoveRight => rightDoor,
            _ => null,
        };
        if (anim == Anim.Static) return;
        var dt = Clock.FrameTime;
        if (anim is Anim.LeftDoorMoveLeft or Anim.RightDoorMoveLeft)
        {
            curX -= DOOR_SPEED * dt;
            // Stopping at or past the end and setting the exact end value keeps a long frame from
            // carrying the door beyond its track.
            if (curX <= leftX)
            {
                curX = leftX;
                anim = Anim.Static;
            }
        }
        else
        {
            curX += DOOR_SPEED * dt;
            if (curX >= rightX)
            {
                curX = rightX;
                anim = Anim.Static;
            }
        }
        ZKTransform.SetLocalX(door, curX);
    }

    public override void PlayClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (anim != Anim.Static) return;
        SceneNode? hitNode = null;
        // A ray of zero direction tests the point under the finger. Where the doors overlap, the
        // first door in the returned hits is the one that moves.
        foreach (var hit in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
        {
            var n = hit.Collider.Node;
            if (n == leftDoor || n == rightDoor) { hitNode = n; break; }
        }
        if (hitNode == null) return;
        if (hitNode == leftDoor)
        {
            if (leftDoorState == State.Right)
            {
                SetLeftDoorState(0);
                anim = Anim.LeftDoorMoveLeft;
                // The slide starts from the side the door is leaving, since the state already
                // names its destination.
                curX = rightX;
            }
            else
            {
                SetLeftDoorState(1);
                anim = Anim.LeftDoorMoveRight;
                curX = leftX;
            }
        }
        else
        {
            if (rightDoorState == State.Right)
            {
                SetRightDoorState(0);
                anim = Anim.RightDoorMoveLeft;
                curX = rightX;
            }
            else
            {
                SetRightDoorState(1);
                anim = Anim.RightDoorMoveRight;
                curX = leftX;
            }
        }
        UpdatePlatformState();
        // Reached only when a door starts to slide, so a tap beside the doors or during a slide
        // plays no sound from here.
        if (itemData.clickSound is { Length: > 0 } sounds) AudioManager.Instance.PlaySound(sounds[0]);
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.INT_PARAM_1] = R.Int((int)leftDoorState);
        obj[A.INT_PARAM_2] = R.Int((int)rightDoorState);
    }

    /// <summary>
    /// Equal states mean both doors cover the same side, which opens the other one; Left with
    /// Right, or the doors swapped, counts as closed. Without platforms nothing is applied, neither
    /// the collider nor the contents.
    /// </summary>
    public void UpdatePlatformState()
    {
        if (platforms == null) return;
        if (leftDoorState == rightDoorState)
        {
            SetPlatformColliderEnable(true);
            SetChildsColliderEnabled(true);
            var template = FindChild(model, leftDoorState == State.Left ? "LeftColl" : "RightColl")?.Get<BoxCollider>();
            // If the template is missing, the collider keeps its last shape, though platforms and
            // contents are already enabled.
            if (template != null && coll != null)
            {
                coll.Offset = template.Offset;
                coll.Size = template.Size;
            }
        }
        else
        {
            if (coll != null)
            {
                coll.Offset = closeCollOffset;
                coll.Size = closeCollSize;
            }
            SetPlatformColliderEnable(false);
            SetChildsColliderEnabled(false);
        }
    }

    /// <summary>
    /// Only records the side, casting without a range check, so callers pass 0 or 1 and then call
    /// UpdatePlatformState to apply it.
    /// </summary>
    public void SetLeftDoorState(int val) => leftDoorState = (State)val;

    public void SetRightDoorState(int val) => rightDoorState = (State)val;
}

/*
 * Drives an object through a grab: DragTouchDown detaches it and records the offset between object
 * and finger, DragTouchMove stores the newest finger point and may flip the object, and
 * DragTouchUp settles taps first and then the drop through CheckColls. The movement itself runs
 * per frame: FollowDragFinger closes the gap to the stored point plus offset, while the
 * late-update steps advance zoom, lift, rotation and model shift until each reaches its target.
 * Touch handlers and public starters mostly set states and targets, which those steps read on
 * later frames.
 */
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Framework;

// Touch, drag and the per-frame animation steps: tap windows, drag start and end, following the finger, zoom, lift,
// tilt and the sideways model shift.
public partial class BaseItem
{
    public const float DOUBLE_TOUCH_TIME = 0.2f;
    public const float QUICKLY_TOUCH_TIME = 0.11f;
    /// <summary>
    /// Measured between two successive move events, since DragTouchMove renews lastTouchPoint on
    /// each one: a single step of 0.25 flips the object, a run of 0.15 steps does not.
    /// </summary>
    public const float FLIP_DISTANCE = 0.2f;
    public const int MAX_DRAG_INDEX = 100;
    public const float DRAG_FOLLOW_SPEED = 20f;
    public const float MODEL_MOVE_SPEED = 4f;
    public const float ROTATE_SPEED = 10f;
    public const float ROTATE_SNAP = 0.4f;
    public const string DRAG_START_SOUND = "sound_drag";

    partial void DragTouchDown(TouchEventData touchEventData)
    {
        // Stamped before the early returns, so DragTouchUp can also measure a tap on an object
        // that cannot be dragged.
        touchDownTime = Clock.RealTime;
        touchDownFrame = Clock.FrameCount;
        if (archiveData == null) return;
        ClearColls();
        moveAnimType = MoveAnimType.Static;
        PlayClickSound();
        // A binned object is on its way out: it can no longer be picked up.
        if (!itemData.canDrag || isDestroy) return;

        isDrag = true;
        parentItem?.ReleaseAttachItem(this);
        // Taken off its holder by hand: a later load must not hang it back there.
        ClearPutParent();
        ResetComponentState();
        // Leaving the water zeroes the bob values. The motion state is Static during a drag, so a
        // range left over could let UpdateBob pull the object back to floatY.
        InWater(false, 0f, true);
        forceStand = false;
        isInSBArea = touchEventData.inSBArea;
        dragIndex = GenarateDragIndex();
        SetComponentTriggerEnabled(true);
        SetCollilderTriggerEnabled(true);

        var cur = touchEventData.curPos;
        lastTouchPoint = cur;
        var p = GetPosition();
        // Object minus finger: an object at x 3 grabbed at 2.6 keeps 0.4, so it does not jump to
        // the finger.
        dragDifVal = new Vec2(p.X - cur.X, p.Y - cur.Y);
        originalDifValX = dragDifVal.X;
        originalDifValY = dragDifVal.Y;
        dragPosition = cur;

        zoomAnimType = ZoomAnimType.ZoomIn;
        // Has to follow the lines that set originalDifValX, because MoveUp reads it to decide
        // whether there is a lift to play.
        MoveUp();
        PlayDragRotateAnim(false);
        PlayDragEffect(-ZAxisConst.ITEM_INSIDE_EFC, 0);
        PlayDragSound();
        AudioManager.Instance.PlaySound(DRAG_START_SOUND, 0);
    }

    /// <summary>Forgets the person this object was taken off before a save.</summary>
    public void ClearPutParent()
    {
        putParentItemIndex = 0;
        putParentItemAttachType = 0;
        putParentItemDepthType = 0;
        if (archiveData == null) return;
        archiveData.putParentItemIndex = 0;
        archiveData.putParentItemAttachType = 0;
        archiveData.putParentItemDepthType = 0;
    }

    /// <summary>The next drag number, 1 to 100, cycling.</summary>
    public static int GenarateDragIndex()
    {
        var next = globalDragIndex + 1;
        // The numbers run 99, 100, 1. FollowDragFinger turns them into z steps, so the limit also
        // bounds the depth that drags can use.
        if (next > MAX_DRAG_INDEX) next = 1;
        globalDragIndex = next;
        return next;
    }

    partial void DragTouchMove(TouchEventData touchEventData)
    {
        isInSBArea = touchEventData.inSBArea;
        if (isInSBArea || !isDrag) return;
        var cur = touchEventData.curPos;
        if (itemData.canFlip)
        {
            var d = lastTouchPoint.X - cur.X;
            if (d > FLIP_DISTANCE) FlipHorizontal(false);
            else if (d < -FLIP_DISTANCE) FlipHorizontal(true);
            lastTouchPoint = cur;
        }
        dragPosition = cur;
    }

    partial void DragTouchUp(TouchEventData touchEventData)
    {
        var now = Clock.RealTime;
        // Frames count too: on slow frames (a busy machine) a press let go on the next frame is still a tap, and a
        // release up to three frames after the last one (a quick double click) still a double tap, though those frames
        // alone took longer than the windows.
        var frame = Clock.FrameCount;
        // Both tests need the previous release, so lastTouchUpTime and lastTouchUpFrame are
        // renewed only further down; renewed first, each release would count as a double tap. One
        // release can trigger both calls.
        if (now - lastTouchUpTime < DOUBLE_TOUCH_TIME || frame - lastTouchUpFrame <= 3) DoubleTouch(touchEventData);
        if (now - touchDownTime < QUICKLY_TOUCH_TIME || frame - touchDownFrame <= 1) QuicklyTouch(touchEventData);
        // A tap may have replaced or removed the object (a kind change keeps its record for the new object): nothing of
        // the release runs on it, its drag effect and sound stop, and the touch ends here.
        if (!IsAlive)
        {
            isDrag = false;
            StopDragEffect();
            StopDragSound();
            ClearColls();
            return;
        }
        lastTouchUpTime = now;
        lastTouchUpFrame = frame;
        if (isDrag)
        {
            isDrag = false;
            zoomAnimType = ZoomAnimType.ZoomOut;
            if (!touchEventData.inSBArea)
            {
                // The place searches take the first host that accepts, so the order of a list is
                // its priority.
                SortCollList(itemColls);
                SortCollList(itemCompColls);
                SortCollList(platformColls);
                CheckColls();
            }
            // Tested again after CheckColls: only an object that survived the drop turns back to
            // rest, leaves trigger mode and is sorted.
            if (!isDestroy && IsAlive)
            {
                PlayDragRotateAnim(true);
                SetComponentTriggerEnabled(false);
                SetCollilderTriggerEnabled(false);
                depthSystem?.SortBaseNode();
                StopDragEffect();
                StopDragSound();
            }
            else
            {
                StopDragEffect();
                StopDragSound();
            }
        }
        ClearColls();
    }

    partial void FollowDragFinger()
    {
        if (!isDrag || isInSBArea) return;
        if (parentItem == null)
        {
            // The share of the remaining gap covered in this frame: about a third at 60 frames per
            // second, all of it from 0.05 s up. The cap at 1 keeps a long frame from overshooting
            // the finger.
            var k = MathF.Min(DRAG_FOLLOW_SPEED * Clock.FrameTime, 1f);
            var p = GetPosition();
            var x = p.X + (dragPosition.X + dragDifVal.X - p.X) * k;
            var y = p.Y + (dragPosition.Y + dragDifVal.Y - p.Y) * k;
            SetPosition(x, y, ZAxisConst.DRAG_ITEM - ZAxisConst.DRAG_ITEM_GAP * dragIndex);
        }
        OnMove();
    }

    partial void LatedUpdateModelMoveAnim()
    {
        if (model == null) return;
        // Exact float equality works here because MoveTowards returns the target itself on its
        // last step.
        if (curModelOffsetX == targetModelOffsetX && curModelOffsetY == targetModelOffsetY) return;
        var step = MODEL_MOVE_SPEED * Clock.FrameTime;
        curModelOffsetX = MoveTowards(curModelOffsetX, targetModelOffsetX, step);
        curModelOffsetY = MoveTowards(curModelOffsetY, targetModelOffsetY, step);
        ZKTransform.SetLocalXY(model, curModelOffsetX, curModelOffsetY);
    }

    static float MoveTowards(float cur, float target, float step)
    {
        if (MathF.Abs(target - cur) <= step) return target;
        return cur + MathF.Sign(target - cur) * step;
    }

    public void ZoomIn()
    {
        if (zoomAnimType != ZoomAnimType.ZoomIn) zoomAnimType = ZoomAnimType.ZoomIn;
    }

    public void ZoomOut()
    {
        if (zoomAnimType != ZoomAnimType.ZoomOut) zoomAnimType = ZoomAnimType.ZoomOut;
    }

    /// <summary>
    /// Both directions share zoomTime, so a release halfway through the zoom shrinks from the
    /// current size, not from the full one.
    /// </summary>
    partial void LateUpdateZoomAnim()
    {
        switch (zoomAnimType)
        {
            case ZoomAnimType.ZoomIn:
                zoomTime += Clock.FrameTime;
                if (zoomTime >= MAX_ZOOM_TIME)
                {
                    zoomTime = MAX_ZOOM_TIME;
                    zoomAnimType = ZoomAnimType.Static;
                }
                break;
            case ZoomAnimType.ZoomOut:
                zoomTime -= Clock.FrameTime;
                if (zoomTime <= 0f)
                {
                    zoomTime = 0f;
                    zoomAnimType = ZoomAnimType.Static;
                }
                break;
            default:
                return;
        }
        // At most 12 percent over the configured scale: with scale 1, half of MAX_ZOOM_TIME gives
        // 1.06. The frame that reaches an end still gets here, so the exact end size is written.
        var s = itemData.scale * (1f + 0.12f * zoomTime / MAX_ZOOM_TIME);
        SetLocalScale(new Vec3(s, s, 1f));
    }

    /// <summary>Starts the lift toward the configured drag offset (nearly every grab).</summary>
    public void MoveUp()
    {
        var d = itemData;
        if (d.dragX > 0 || d.dragY > 0 || originalDifValX != 0)
        {
            dragMoveAnimType = DragMoveAnimType.MoveUp;
            dragMoveUpTime = 0f;
        }
    }

    partial void LateUpdateDragMoveAnim()
    {
        if (dragMoveAnimType != DragMoveAnimType.MoveUp) return;
        dragMoveUpTime += Clock.FrameTime;
        if (dragMoveUpTime >= DRAG_MOVE_UP_ANIM_TIME)
        {
            dragMoveUpTime = DRAG_MOVE_UP_ANIM_TIME;
            dragMoveAnimType = DragMoveAnimType.Static;
        }
        var p = dragMoveUpTime / DRAG_MOVE_UP_ANIM_TIME;
        dragMoveUpTimePercent = p;
        // Each frame removes the share p of what is left, so the sideways offset shrinks faster
        // than linearly and is 0 at p = 1. The vertical grab offset stays, and the lift ends at
        // (dragX, originalDifValY + dragY).
        originalDifValX += (0f - originalDifValX) * p;
        dragDifVal = new Vec2(originalDifValX + itemData.dragX * p, originalDifValY + itemData.dragY * p);
    }

    partial void DragRotate(bool isBack)
    {
        var a = isBack ? CalculateAngle() : itemData.dragAngle;
        RotateToAngle(a);
        if (coll == null) return;
        if (a > 60) CalculateModelOffset(true);
        else if (a < -60) CalculateModelOffset(false);
        else
        {
            targetModelOffsetX = originalModelOffsetX;
            targetModelOffsetY = originalModelOffsetY;
        }
    }

    /// <summary>Shifts the model sideways so a tilted object still hangs from the finger.</summary>
    public void CalculateModelOffset(bool isLeft)
    {
        if (coll == null) return;
        // Half the collider width less the collider's own offset: width 2 and offset 0.25 give
        // 0.75 for left and -1.25 for right.
        targetModelOffsetX = coll.Size.X * (isLeft ? 0.5f : -0.5f) - coll.Offset.X;
        targetModelOffsetY = 0f;
    }

    public Vec3 GetLocalRotation() => Node.LocalEuler;

    public void RotateToAngle(float angle)
    {
        targetAngle = angle;
        // Only the comparison normalises the target, so -90 and 270 count as equal and start no
        // turn; targetAngle keeps the form it was given.
        curAngle = Normalize360(Node.LocalEuler.Z);
        rotateAnimType = Normalize360(targetAngle) != curAngle ? RotateAnimType.Rotation : RotateAnimType.Static;
    }

    static float Normalize360(float a)
    {
        // The C# remainder keeps the sign of the dividend, hence the extra turn: -90 becomes 270.
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    partial void LateUpdateRotateAnim()
    {
        if (rotateAnimType != RotateAnimType.Rotation) return;
        // The shortest distance on the circle: 350 against 10 gives 340, folded to 20. On short
        // frames LerpAngle only nears the target, so the snap is what ends the turn.
        var d = MathF.Abs(curAngle - targetAngle) % 360f;
        if (d > 180f) d = MathF.Abs(d - 360f);
        if (d < ROTATE_SNAP)
        {
            curAngle = targetAngle;
            rotateAnimType = RotateAnimType.Static;
        }
        else
        {
            curAngle = LerpAngle(curAngle, targetAngle, MathF.Min(ROTATE_SPEED * Clock.FrameTime, 1f));
        }
        Node.LocalEuler = new Vec3(0f, 0f, curAngle);
    }

    /// <summary>Interpolates along the shorter arc.</summary>
    static float LerpAngle(float a, float b, float t)
    {
        // From 350 toward 10: -340 + 540 = 200, less 180 is 20, so it turns 20 forward and not 340
        // back. Adding 540 keeps the value positive for the second remainder.
        var delta = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + delta * t;
    }

    /// <summary>Sets the resting angle at once.</summary>
    public void ResetAngle() => ResetAngleToRest();

    partial void ResetAngleToRest()
    {
        var a = CalculateAngle();
        Node.LocalEuler = new Vec3(0f, 0f, a);
        curAngle = targetAngle = a;
        rotateAnimType = RotateAnimType.Static;
        if (a > 60 || a < -60)
        {
            CalculateModelOffset(a > 60);
            if (coll != null)
            {
                // The sideways shift jumps together with the angle; a difference left in y is
                // closed by LatedUpdateModelMoveAnim.
                curModelOffsetX = targetModelOffsetX;
                if (model != null) ZKTransform.SetLocalXY(model, curModelOffsetX, curModelOffsetY);
            }
        }
    }
}

/*
 * Turns the engine's touches into object holding, camera motion and drawer motion, with one record
 * per finger id. OnFrameTouch sends touches by phase to TouchDown, TouchMove or TouchUp; the press
 * decides what the finger controls, and later moves act on that choice. For the camera and the
 * drawer these handlers mainly set targets, speeds and move types, which OnLateFrameTouch then
 * turns into positions once per frame. clrCameraTouchId and clrStorageBoxTouchId name the finger
 * that owns the camera and the drawer's scroll, with -1 for none. InitTouchState has to run first,
 * because it allocates the records the other steps read.
 */
using MapleLane.Engine;
using MapleLane.Engine.Input;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Framework;

namespace MapleLane.Game.Places;

// Touch routing: which finger presses the drawer button, scrolls the drawer, holds an object or drags the camera;
// and the late steps that move the camera and the drawer.
public sealed partial class Scene
{
    /// <summary>
    /// Follow chases targetCameraX, Uniform keeps the speed in cameraMoveV, and Interia lets that
    /// speed decay until it ends in Static.
    /// </summary>
    public enum CameraMoveType { Static = 0, Interia = 1, Uniform = 2, Follow = 3 }
    /// <summary>
    /// Follow chases targetSBY while a finger scrolls; Elastic eases to the resting place after the
    /// release.
    /// </summary>
    public enum StorageBoxMoveType { Static = 0, Follow = 1, Elastic = 2 }
    /// <summary>
    /// MoveLeft slides the drawer open by raising difValX, MoveRight slides it shut by lowering it.
    /// </summary>
    public enum StorageBoxCameraMoveType { Static = 0, MoveRight = 1, MoveLeft = 2 }

    public const int MAX_TOUCH_COUNT = 12;
    /// <summary>
    /// World units per second. Follow reaches this cap once the target is 2.4 units away, since 2.4
    /// / 0.03 = 80.
    /// </summary>
    public const float MAX_CAMERA_MOVE_V = 80f;
    /// <summary>A camera finger lifted faster than this (world units per second) lets the camera glide on.</summary>
    public const float CAMERA_GLIDE_SPEED = 15f;
    /// <summary>
    /// Length given to the touch probes. Their direction is zero, so a probe stays on the point
    /// under the finger.
    /// </summary>
    const float PROBE_LENGTH = 15f;
    /// <summary>
    /// Seconds. Follow speed is distance divided by this, so the speed falls as the target gets
    /// near.
    /// </summary>
    const float FOLLOW_TIME = 0.03f;
    /// <summary>
    /// Screen pixels per unit of speed: 25 pixels deeper into an edge zone scrolls the camera one
    /// world unit per second faster.
    /// </summary>
    const float EDGE_SPEED_DIVISOR = 25f;
    const float SB_SLIDE_SPEED = 4f;
    /// <summary>
    /// The value of difValX when fully open. At SB_SLIDE_SPEED 4 a full slide of 2 units takes half
    /// a second.
    /// </summary>
    const float SB_OPEN_OFFSET = 2f;
    const float SB_ELASTIC_SPEED = 5f;
    const float SB_ELASTIC_EPSILON = 0.005f;

    /// <summary>
    /// Indexed by finger id, so an id has to be checked against MAX_TOUCH_COUNT before it is used
    /// here.
    /// </summary>
    public TouchEventData[] touchEvtDatas = null!;
    public TouchInput touch;
    public int clrCameraTouchId = -1;
    public bool isClrCameraTouchExist;
    /// <summary>
    /// CheckTouchClrCamera replaces this start value with the camera's own x before a drag begins
    /// to add to it.
    /// </summary>
    public float targetCameraX = float.MaxValue;
    public CameraMoveType cameraMoveType;
    /// <summary>
    /// World units per second, negative to the left. The last Follow speed is also what
    /// TouchUpItemCheck compares with the glide limit.
    /// </summary>
    public float cameraMoveV;
    public float cameraMoveMinArea;
    public float cameraMoveMaxArea;
    public int clrStorageBoxTouchId = -1;
    public bool isClrStorageBoxTouchExist;
    public float targetSBY;
    public float sbMoveV;
    public StorageBoxMoveType sbMoveType;
    public StorageBoxCameraMoveType sbCameraMoveType;

    /// <summary>The drawer is open (the button shows "Close").</summary>
    public bool isSBOpen { get => isStorageBoxOpen; set => isStorageBoxOpen = value; }

    /// <summary>
    /// One buffer shared by the probes: read the result before the next RaycastAll, and do not keep
    /// it across calls.
    /// </summary>
    readonly List<Hit> hits = new();
    readonly List<BaseItem> fallbackItems = new();

    /// <summary>
    /// Called from the constructor. The edge zones are in screen pixels: a 1000 pixel wide screen
    /// gives a left zone up to 200 and a right zone from 800.
    /// </summary>
    partial void InitTouchState()
    {
        touchEvtDatas = new TouchEventData[MAX_TOUCH_COUNT];
        for (var i = 0; i < MAX_TOUCH_COUNT; i++) touchEvtDatas[i] = new TouchEventData(i);
        var width = EngineContext.Current.Services.SystemInfo.ScreenWidth;
        cameraMoveMinArea = 0.2f * width;
        cameraMoveMaxArea = 0.8f * width;
        targetCameraX = float.MaxValue;
    }

    /// <summary>
    /// The targets keep their old values; they have no effect while the move types are Static, and
    /// a new press sets them again.
    /// </summary>
    partial void ResetTouchState()
    {
        clrCameraTouchId = -1;
        clrStorageBoxTouchId = -1;
        cameraMoveType = CameraMoveType.Static;
        cameraMoveV = 0;
        sbMoveType = StorageBoxMoveType.Static;
        sbCameraMoveType = StorageBoxCameraMoveType.Static;
        foreach (var d in touchEvtDatas) d.Init(false);
    }

    /// <summary>
    /// Only the hold is cleared. The finger keeps its camera or drawer role, and its lift sends
    /// nothing to the object because TouchUpItemCheck stops at a null selectItem.
    /// </summary>
    partial void ForgetSelectItem(BaseItem item)
    {
        foreach (var d in touchEvtDatas)
            if (d.selectItem == item) d.selectItem = null;
    }

    // ---- dispatch ----

    partial void OnFrameTouch()
    {
        // During loading nothing here runs. After the start, canTouch shuts off only the fingers;
        // the audio update below still follows the camera.
        if (!isGameStart) return;
        if (canTouch)
        {
            // Every host reports through the engine's touches; the desktop mouse is finger 0.
            var touches = Touches.Current;
            var count = touches.Count;
            if (count > 0 && count < MAX_TOUCH_COUNT)
                for (var i = 0; i < count; i++)
                {
                    var t = touches[i];
                    switch (t.Phase)
                    {
                        case TouchInputPhase.Began: TouchDown(t); break;
                        case TouchInputPhase.Moved:
                        // A resting finger counts as a move, which puts the camera back in Follow.
                        // Once the target is reached the next late step finds distance 0 and
                        // clears cameraMoveV, so a lift after a pause does not glide.
                        case TouchInputPhase.Stationary: TouchMove(t); break;
                        default: TouchUp(t); break;
                    }
                }
        }
        audioManager.UpdateAudioPlayers(cameraManager.GetPosition().X);
    }

    /// <summary>
    /// The drawer's slide step refreshes the screen measures, so the camera step after it already
    /// works with the new view width.
    /// </summary>
    partial void OnLateFrameTouch()
    {
        LateUpdateStorageBoxMove();
        LateUpdateStorageBoxCameraMove();
        LateUpdateCameraMove();
    }

    /// <summary>Builds a finger-0 touch and dispatches it: 0 down, 1 move, 2 up.</summary>
    public void SimulateTouch(int type, Vec2 position)
    {
        // Goes straight to the handlers, so the isGameStart and canTouch tests of OnFrameTouch do
        // not apply. Other type values do nothing.
        switch (type)
        {
            case 0: TouchDown(NewTouch(TouchInputPhase.Began, new Vec3(position, 0))); break;
            case 1: TouchMove(NewTouch(TouchInputPhase.Moved, new Vec3(position, 0))); break;
            case 2: TouchUp(NewTouch(TouchInputPhase.Ended, new Vec3(position, 0))); break;
        }
    }

    public TouchInput NewTouch(TouchInputPhase phase, Vec3 pos) => new(0, phase, new Vec2(pos.X, pos.Y));

    /// <summary>The world point under a screen point (pixels, y up) at z 0.</summary>
    public Vec2 ScreenToWorld(Vec2 pixels)
    {
        var info = EngineContext.Current.Services.SystemInfo;
        var cam = cameraManager.camera;
        if (cam != null) return cam.ScreenToWorld(pixels, info.ScreenWidth, info.ScreenHeight);
        // Without a camera the offset from the screen centre is scaled by hand: camera x 5, width
        // 1000, scale 0.01 and pixel 700 give 5 + 200 * 0.01 = 7.
        var c = cameraManager.GetPosition();
        var s = cameraManager.pixelWSize;
        return new Vec2(c.X + (pixels.X - info.ScreenWidth * 0.5f) * s, c.Y + (pixels.Y - info.ScreenHeight * 0.5f) * s);
    }

    // ---- down ----

    public void TouchDown(TouchInput t)
    {
        // The cast turns a negative id into a very large number, so this one test rejects ids
        // below 0 as well as those from 12 up.
        if ((uint)t.FingerId >= MAX_TOUCH_COUNT) return;
        touch = t;
        DropStaleFingers(t.FingerId);
        var record = touchEvtDatas[t.FingerId];
        // The UI test is made only at the press. TouchMove and TouchUp just read isClickUI, so a
        // finger that began on the UI stays out of the scene even after sliding off it.
        record.Init(uiManager.IsPointerOverUI(new Vec3(t.Position, 0)));
        record.curPos = ScreenToWorld(t.Position);
        record.lastTouchPos = t.Position;
        if (record.isClickUI) return;
        // Before play starts a finger can drag the camera but reaches neither the drawer nor the
        // objects.
        if (!canPlay)
        {
            CheckTouchClrCamera(record);
            return;
        }
        // The drawer goes first: a button press ends the routing here, and otherwise the check has
        // set inSBArea, which the object check depends on.
        if (!TouchDownStorageBoxCheck(t, record)) TouchDownItemCheck(t, record);
    }

    /// <summary>A camera or drawer finger whose lift was never seen is no longer among the engine's touches.</summary>
    void DropStaleFingers(int exceptId)
    {
        if (clrCameraTouchId < 0 && clrStorageBoxTouchId < 0) return;
        isClrCameraTouchExist = false;
        isClrStorageBoxTouchExist = false;
        var touches = Touches.Current;
        for (var i = 0; i < touches.Count; i++)
        {
            var id = touches[i].FingerId;
            // The finger now pressing is skipped. If it is still noted as an owner, its earlier
            // lift was missed, and the old ownership has to end before the new press is routed.
            if (id == exceptId) continue;
            if (id == clrCameraTouchId) isClrCameraTouchExist = true;
            if (id == clrStorageBoxTouchId) isClrStorageBoxTouchExist = true;
        }
        if (clrCameraTouchId >= 0 && !isClrCameraTouchExist) clrCameraTouchId = -1;
        if (clrStorageBoxTouchId >= 0 && !isClrStorageBoxTouchExist) clrStorageBoxTouchId = -1;
    }

    /// <summary>
    /// Returns true only for a button press. A touch elsewhere on the drawer returns false but
    /// marks inSBArea, so it can still pick a character or scroll.
    /// </summary>
    public bool TouchDownStorageBoxCheck(TouchInput t, TouchEventData record)
    {
        var box = storageBox;
        Physics.World.RaycastAll(record.curPos, Vec2.Zero, PROBE_LENGTH, 1 << LayerConst.STORAGE_BOX_BTN, hits);
        if (box != null && hits.Count > 0)
        {
            var name = hits[0].Collider.Node.Name;
            if (name == "Close")
            {
                record.isClickSBBtn = true;
                sbCameraMoveType = StorageBoxCameraMoveType.MoveRight;
                // Closing switches the floor's collider off at once but hides the floor only when
                // the slide ends; opening shows it at once and enables the collider at the end.
                box.SetFloorColliderEnabled(false);
                box.IsOpen(false);
                isSBOpen = false;
                audioManager.PlaySound("sound_btn_1");
                return true;
            }
            if (name == "Open")
            {
                record.isClickSBBtn = true;
                sbCameraMoveType = StorageBoxCameraMoveType.MoveLeft;
                box.SetFloorVisible(true);
                box.IsOpen(true);
                isSBOpen = true;
                audioManager.PlaySound("sound_btn_1");
                return true;
            }
        }
        Physics.World.RaycastAll(record.curPos, Vec2.Zero, PROBE_LENGTH, 1 << LayerConst.STORAGE_BOX, hits);
        if (hits.Count > 0) record.inSBArea = true;
        return false;
    }

    /// <summary>
    /// Takes the first touchable hit that is in the scene or is a character. If there is none, the
    /// first live object that refused CanTouch is used, so it still receives TouchDown.
    /// </summary>
    public void TouchDownItemCheck(TouchInput t, TouchEventData record)
    {
        Physics.World.RaycastAll(record.curPos, Vec2.Zero, PROBE_LENGTH, 1 << LayerConst.ITEM, hits);
        fallbackItems.Clear();
        BaseItem? chosen = null;
        for (var i = 0; i < hits.Count; i++)
        {
            var item = ItemOf(hits[i].Collider);
            if (item == null) continue;
            if (!item.CanTouch())
            {
                fallbackItems.Add(item);
                continue;
            }
            if (LayerOf(item) != GameConst.LAYER_STORAGE_BOX || IsCharacter(item))
            {
                chosen = item;
                break;
            }
        }
        if (chosen == null)
            foreach (var item in fallbackItems)
                if (!item.IsDestroyed && item.Node.IsAlive)
                {
                    chosen = item;
                    break;
                }
        fallbackItems.Clear();
        if (chosen != null)
        {
            var inBox = LayerOf(chosen) == GameConst.LAYER_STORAGE_BOX;
            // Two picks are dropped: a drawer object that is not a character, and a scene object
            // under a finger that pressed on the drawer, which would otherwise be grabbed through
            // it.
            if ((inBox && !IsCharacter(chosen)) || (record.inSBArea && !inBox)) chosen = null;
        }
        if (chosen != null)
        {
            record.selectItem = chosen;
            chosen.TouchDown(record);
        }
        // Runs after the pick because CheckTouchCanClrCamera judges by selectItem.
        if (!record.inSBArea) CheckTouchClrCamera(record);
        else if (clrStorageBoxTouchId < 0 || clrStorageBoxTouchId == record.fingerId)
        {
            clrStorageBoxTouchId = record.fingerId;
            // Starting from the drawer's present y makes the scroll relative, so the drawer does
            // not jump at the first move.
            targetSBY = storageBox?.GetBoxY() ?? 0f;
        }
    }

    /// <summary>
    /// The collider sits on a child node and the object on its parent; null when there is no parent
    /// or it carries no BaseItem.
    /// </summary>
    static BaseItem? ItemOf(BoxCollider collider) => collider.Node.Parent?.Get<BaseItem>();

    /// <summary>
    /// An object without a stored record counts as lying in the scene.
    /// </summary>
    static int LayerOf(BaseItem item) => item.archiveData?.layer ?? GameConst.LAYER_SCENE;

    static bool IsCharacter(BaseItem item) => item.itemData.scriptType == ItemScriptTypeConst.CHARACTER;

    public void CheckTouchClrCamera(TouchEventData record)
    {
        if (!CheckTouchCanClrCamera(record))
        {
            record.canClrCameraMove = false;
            return;
        }
        // The camera has one owner: a second finger on empty ground does not take it.
        if (clrCameraTouchId >= 0 && clrCameraTouchId != record.fingerId) return;
        record.canClrCameraMove = true;
        clrCameraTouchId = record.fingerId;
        // Aiming at the present position stops a running glide: the next late step finds distance
        // 0, clears the speed and goes to Static.
        targetCameraX = cameraManager.GetPosition().X;
        cameraMoveType = CameraMoveType.Follow;
    }

    /// <summary>
    /// An object under the finger blocks the camera drag if it can itself be dragged or has
    /// lockCamera set.
    /// </summary>
    public bool CheckTouchCanClrCamera(TouchEventData record)
    {
        if (record.inSBArea || record.isClickSBBtn) return false;
        var item = record.selectItem;
        if (item == null) return true;
        return !item.itemData.canDrag && !item.itemData.lockCamera;
    }

    // ---- move ----

    public void TouchMove(TouchInput t)
    {
        if ((uint)t.FingerId >= MAX_TOUCH_COUNT) return;
        touch = t;
        var record = touchEvtDatas[t.FingerId];
        record.curPos = ScreenToWorld(t.Position);
        if (record.isClickUI) return;
        // Comes before the object check, which may end this finger's drawer scroll when a held
        // character leaves the drawer.
        TouchMoveStorageBoxCheck(t, record);
        TouchMoveItemCheck(t, record);
        if (record.canClrCameraMove && clrCameraTouchId == record.fingerId)
        {
            // The camera moves against the finger: 50 pixels to the right at a scale of 0.01 lower
            // the target by 0.5. An edge-scrolling finger also owns the camera, but
            // canClrCameraMove keeps it out of here.
            targetCameraX = cameraManager.CalculateX(targetCameraX - (t.Position.X - record.lastTouchPos.X) * cameraManager.pixelWSize);
            cameraMoveType = CameraMoveType.Follow;
            record.lastTouchPos = t.Position;
        }
    }

    public void TouchMoveStorageBoxCheck(TouchInput t, TouchEventData record)
    {
        if (record.fingerId != clrStorageBoxTouchId || storageBox == null) return;
        // The drawer moves with the finger, so 50 pixels up at a scale of 0.01 raise the target by
        // 0.5.
        targetSBY = storageBox.CalBoxMoveY(targetSBY + (t.Position.Y - record.lastTouchPos.Y) * cameraManager.pixelWSize);
        sbMoveType = StorageBoxMoveType.Follow;
        record.lastTouchPos = t.Position;
    }

    public void TouchMoveItemCheck(TouchInput t, TouchEventData record)
    {
        var item = record.selectItem;
        if (item == null) return;
        if (record.inSBArea)
        {
            Physics.World.RaycastAll(record.curPos, Vec2.Zero, PROBE_LENGTH, 1 << LayerConst.STORAGE_BOX, hits);
            // No hit, or the floor as first hit, means the finger has left the drawer. The object
            // then joins the scene layer and the scroll ends; its own TouchMove starts with the
            // next move event.
            if (hits.Count == 0 || hits[0].Collider.Node.Name == "Floor")
            {
                record.inSBArea = false;
                AttachItemToLayer(item, GameConst.LAYER_SCENE);
                storageBox?.RemoveItem(item, true);
                ReleaseClrStorageBoxTouch(record.fingerId);
            }
            return;
        }
        item.TouchMove(record);
        // Only a draggable object scrolls the camera at the edges, and not while another finger
        // owns the camera.
        if (!item.itemData.canDrag || (clrCameraTouchId >= 0 && clrCameraTouchId != record.fingerId)) return;
        var x = t.Position.X;
        var w = EngineContext.Current.Services.SystemInfo.ScreenWidth;
        if (x <= cameraMoveMinArea)
            StartEdgeScroll(record.fingerId, (x - cameraMoveMinArea) / EDGE_SPEED_DIVISOR);
        else if (isSBOpen || x < cameraMoveMaxArea)
        {
            // Back in the middle, or anywhere right of the left zone while the drawer is open, the
            // edge scroll stops and the camera is free for another finger.
            clrCameraTouchId = -1;
            cameraMoveType = CameraMoveType.Static;
        }
        else StartEdgeScroll(record.fingerId, (cameraMoveMinArea - (w - x)) / EDGE_SPEED_DIVISOR);
    }

    /// <summary>
    /// The speed grows with depth into the zone and has the same size on both sides: on a 1000
    /// pixel screen x 100 gives (100 - 200) / 25 = -4, and x 900 gives (200 - 100) / 25 = 4.
    /// </summary>
    void StartEdgeScroll(int fingerId, float speed)
    {
        cameraMoveV = speed;
        clrCameraTouchId = fingerId;
        cameraMoveType = CameraMoveType.Uniform;
    }

    /// <summary>
    /// Keeps whatever speed cameraMoveV holds, unlike StartEdgeScroll, which sets it.
    /// </summary>
    public void UniformMoveCamera(int fingerId)
    {
        clrCameraTouchId = fingerId;
        cameraMoveType = CameraMoveType.Uniform;
    }

    // ---- up ----

    public void TouchUp(TouchInput t)
    {
        if ((uint)t.FingerId >= MAX_TOUCH_COUNT) return;
        touch = t;
        var record = touchEvtDatas[t.FingerId];
        record.curPos = ScreenToWorld(t.Position);
        if (record.isClickUI) return;
        ReleaseClrStorageBoxTouch(t.FingerId);
        TouchUpItemCheck(t, record);
    }

    /// <summary>
    /// Does nothing unless this finger owns the scroll, so it can be called for any lift. The
    /// drawer then eases to the place CalBoxStaticY returns.
    /// </summary>
    public void ReleaseClrStorageBoxTouch(int figureId)
    {
        if (figureId != clrStorageBoxTouchId) return;
        clrStorageBoxTouchId = -1;
        if (storageBox != null) targetSBY = storageBox.CalBoxStaticY(targetSBY);
        sbMoveType = StorageBoxMoveType.Elastic;
    }

    public void TouchUpStorageBoxCheck(TouchInput t, TouchEventData record) => ReleaseClrStorageBoxTouch(record.fingerId);

    public void TouchUpItemCheck(TouchInput t, TouchEventData record)
    {
        if (clrCameraTouchId == record.fingerId)
        {
            clrCameraTouchId = -1;
            // An owner without canClrCameraMove was scrolling at the edge, so the camera stops.
            // After a drag it glides if fast enough, or else follows the last bit of finger travel
            // to its target.
            if (!record.canClrCameraMove) cameraMoveType = CameraMoveType.Static;
            else if (MathF.Abs(cameraMoveV) > CAMERA_GLIDE_SPEED) cameraMoveType = CameraMoveType.Interia;
            else
            {
                targetCameraX = cameraManager.CalculateX(targetCameraX - (t.Position.X - record.lastTouchPos.X) * cameraManager.pixelWSize);
                record.lastTouchPos = t.Position;
                cameraMoveType = CameraMoveType.Follow;
            }
        }
        var item = record.selectItem;
        if (item == null) return;
        if (!item.itemData.canDrag)
        {
            Physics.World.RaycastAll(record.curPos, Vec2.Zero, PROBE_LENGTH, 1 << LayerConst.ITEM, hits);
            // A click counts only if the first object under the lifted finger is the one pressed;
            // it is reported before the general TouchUp.
            if (hits.Count > 0 && ItemOf(hits[0].Collider) == item) item.TouchUpOnSameItem(record);
        }
        item.TouchUp(record);
        // TouchUp may have changed the hold, for example through ForgetSelectItem, so selectItem
        // is compared again before the drawer drops the object.
        if (record.selectItem == item && LayerOf(item) != GameConst.LAYER_STORAGE_BOX) storageBox?.RemoveItem(item, true);
        record.selectItem = null;
    }

    partial void ReleaseAllTouchState()
    {
        var touches = Touches.Current;
        for (var i = 0; i < touches.Count; i++) TouchUp(touches[i]);
        // A finger holding an object that the engine no longer reports still lets go of it.
        foreach (var record in touchEvtDatas)
            if (record.selectItem != null && !record.isClickUI)
            {
                var t = new TouchInput(record.fingerId, TouchInputPhase.Canceled, record.lastTouchPos);
                TouchUpItemCheck(t, record);
            }
        // Fingers still on the screen keep sending moves, and these must not find an old selection
        // or role.
        foreach (var record in touchEvtDatas) record.Init(false);
    }

    // ---- late steps ----

    public void LateUpdateCameraMove()
    {
        var dt = Clock.FrameTime;
        var x = cameraManager.GetPosition().X;
        switch (cameraMoveType)
        {
            case CameraMoveType.Follow:
            {
                var t = targetCameraX;
                var d = t - x;
                cameraMoveV = d == 0 ? 0 : MathF.CopySign(MathF.Min(MathF.Abs(d) / FOLLOW_TIME, MAX_CAMERA_MOVE_V), d);
                if (cameraMoveV == 0)
                {
                    cameraMoveType = CameraMoveType.Static;
                    return;
                }
                var nx = x + cameraMoveV * dt;
                // The step is cut at the target, so a long frame cannot carry the camera past it
                // and make it swing back.
                if ((d > 0 && nx >= t) || (d < 0 && nx <= t))
                {
                    nx = t;
                    cameraMoveType = CameraMoveType.Static;
                }
                cameraManager.SetPositionX(nx);
                break;
            }
            case CameraMoveType.Interia:
            {
                // The decay factor is clamped so a long frame stops the glide instead of reversing it.
                cameraMoveV *= MathF.Max(0f, 1f - 2f * dt);
                var abs = MathF.Abs(cameraMoveV);
                if (abs < 20f)
                {
                    if (abs < 2f)
                    {
                        cameraMoveType = CameraMoveType.Static;
                        cameraMoveV = 0;
                        return;
                    }
                    // Below 20 a further 1 is taken off per frame to shorten the tail. The speed
                    // is at least 2 here, so this cannot flip its sign.
                    cameraMoveV -= MathF.CopySign(1f, cameraMoveV);
                }
                cameraManager.SetPositionX(x + cameraMoveV * dt);
                break;
            }
            case CameraMoveType.Uniform:
                cameraManager.SetPositionX(x + cameraMoveV * dt);
                break;
        }
    }

    public void LateUpdateStorageBoxMove()
    {
        var box = storageBox;
        if (box == null) return;
        var dt = Clock.FrameTime;
        var y = box.GetBoxY();
        var t = targetSBY;
        switch (sbMoveType)
        {
            case StorageBoxMoveType.Follow:
            {
                var d = t - y;
                sbMoveV = d == 0 ? 0 : d / FOLLOW_TIME;
                var ny = y + sbMoveV * dt;
                // There is no speed cap as for the camera, only this cut at the target: a gap of
                // 0.3 gives speed 10, and a 0.01 second frame covers 0.1.
                if ((d > 0 && ny > t) || (d < 0 && ny < t)) ny = t;
                box.SetBoxY(ny);
                if (sbMoveV == 0 || ny == t) sbMoveType = StorageBoxMoveType.Static;
                break;
            }
            case StorageBoxMoveType.Elastic:
                if (MathF.Abs(y - t) > SB_ELASTIC_EPSILON)
                    // Clamped so a long frame lands on the target instead of overshooting it.
                    box.SetBoxY(y + (t - y) * MathF.Min(SB_ELASTIC_SPEED * dt, 1f));
                else
                {
                    // Easing covers only a share of the gap per frame, 10 percent at 0.02 seconds,
                    // so the last 0.005 is closed by a snap that ends the motion.
                    box.SetBoxY(t);
                    sbMoveType = StorageBoxMoveType.Static;
                }
                break;
        }
    }

    public void LateUpdateStorageBoxCameraMove()
    {
        var box = storageBox;
        if (box == null) return;
        // The window changed shape (resized, full screen): the view's width changed, so the camera's range and the
        // drawer's place at the right edge are measured again; the drawer never stays off screen.
        if (cameraManager.RefreshScreen())
        {
            box.screenHalfWidth = cameraManager.wSize;
            cameraManager.SetPositionX(cameraManager.GetPosition().X);
            box.SetPositionX(cameraManager.GetPosition().X);
        }
        var dt = Clock.FrameTime;
        switch (sbCameraMoveType)
        {
            case StorageBoxCameraMoveType.MoveLeft:
                // The slide starts from the present offset, so pressing the button halfway
                // reverses it without a jump.
                box.difValX += SB_SLIDE_SPEED * dt;
                if (box.difValX >= SB_OPEN_OFFSET)
                {
                    box.difValX = SB_OPEN_OFFSET;
                    sbCameraMoveType = StorageBoxCameraMoveType.Static;
                    box.SetFloorColliderEnabled(true);
                }
                break;
            case StorageBoxCameraMoveType.MoveRight:
                box.difValX -= SB_SLIDE_SPEED * dt;
                if (box.difValX <= 0)
                {
                    box.difValX = 0;
                    sbCameraMoveType = StorageBoxCameraMoveType.Static;
                    box.SetFloorVisible(false);
                }
                break;
            default:
                // With no slide running the drawer needs no new x from this step.
                return;
        }
        box.SetPositionX(cameraManager.GetPosition().X);
    }
}

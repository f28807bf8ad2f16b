/*
 * Runs the elevator's doors and its rides as a small state machine: touch handlers and door
 * methods set anim, and OnLateFrame advances it until it is Static again. The state field says
 * whether the doors count as open and changes at the start of a door movement, while anim tells
 * whether one is still running. Doors are either two sliding nodes, placed from animTimer, or one
 * frame animation whose first frame is shut and last frame is open. Init must run first, as it
 * picks the kind and collects the buttons; ResetState then applies the saved state. Door changes
 * are also passed to the call button through SetBtnState.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Transports;

/// <summary>
/// A lift cabin with two doors and a panel of destination buttons ("1" to "6" under "Btns", each with a "Normal" and a
/// "Selected" look). What stands on its floor travels with the player: it carries the place id of the elevator and the
/// place keeps it in the elevator's own list. Releasing a finger on a button closes the doors and 1.6 s later takes the
/// player to that place. Never moved by the framework.
/// </summary>
public class ElevatorItem : BaseItem, ITransportItem
{
    public enum DoorType { Normal = 0, Animation = 1 }
    public enum Anim { Static = 0, Close = 1, Open = 2, CloseAndChangeScene = 3 }
    public enum State { Open = 0, Close = 1 }

    /// <summary>
    /// Longer than the 1 s door slide, so sliding doors stand shut for 0.6 s before the scene
    /// change is fired.
    /// </summary>
    public const float RIDE_TIME = 1.6f;

    public DoorType doorType = DoorType.Animation;
    /// <summary>
    /// Distance of each sliding door from the cabin's centre line; SetDoorsX puts the left door at
    /// the negative and the right at the positive value.
    /// </summary>
    public float openX = 2.8f;
    public float closeX = 1.02f;
    public int changeSceneId;
    public SceneNode? leftDoor;
    public SceneNode? rightDoor;
    public SceneNode? btnsTrans;
    public readonly List<SceneNode> btns = new();
    public Anim anim;
    public State state;
    /// <summary>
    /// Seconds since the current door movement began. It places sliding doors and times the ride; a
    /// frame animation ends its plain opening or closing by isPlaying instead.
    /// </summary>
    public float animTimer;
    public ElevatorButtonItem? btnItem;
    public FrameAnimation? frameAnim;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        saveChildNodesData = false;
        ZKTransform.SetLocalZ(FindChild(model, "Mask"), -0.00001f);
        var animNode = FindChild(model, "Anim");
        // The presence of an "Anim" node decides the door kind. With it, leftDoor and rightDoor
        // stay null, and OnLateFrame skips the sliding.
        if (animNode == null)
        {
            doorType = DoorType.Normal;
            leftDoor = FindChild(model, "LeftDoor");
            rightDoor = FindChild(model, "RightDoor");
        }
        else
        {
            doorType = DoorType.Animation;
            frameAnim = animNode.Get<FrameAnimation>();
        }
        btnsTrans = FindChild(model, "Btns");
        btns.Clear();
        if (btnsTrans != null)
            foreach (var b in btnsTrans.Children)
            {
                // ButtonAt casts only against this layer, so a button left on another layer could
                // not be pressed.
                b.Layer = LayerConst.ITEM_CHECK_AREA;
                btns.Add(b);
            }
        // Any saved value other than Close is read as Open.
        state = data.state == (int)State.Close ? State.Close : State.Open;
    }

    public override void ResetState()
    {
        base.ResetState();
        // An elevator saved closed must also have its floor, contents and call button switched
        // over, because SetState and CloseDoor, which normally do that, have not run. Open sliding
        // doors need nothing here and keep the model's position.
        if (state == State.Close)
        {
            if (doorType == DoorType.Animation) frameAnim?.GotoFirstFrame();
            else SetDoorsX(closeX);
            SetPlatformColliderEnable(false);
            SetChildsColliderEnabled(false);
            SetBtnState((int)State.Close);
        }
        else if (doorType == DoorType.Animation) frameAnim?.GotoLastFrame();
    }

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var done = base.AttachItem(item, depthType, attachType, updatePosition);
        // Closing only switches off the children present at that moment, so later arrivals are
        // switched off as they attach.
        if (done && state == State.Close) item.SetAllCollidersEnabled(false);
        return done;
    }

    public override void SetChildItemLayer(BaseItem item, int layer, int mapId) =>
        base.SetChildItemLayer(item, layer, GameConst.MAP_ELEVATOR);

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
        obj[A.FRONT_NODES] = null;
        obj[A.AHEAD_NODES] = null;
        obj[A.BEHIND_NODES] = null;
        obj[A.BACK_NODES] = null;
    }

    // ---- doors ----

    /// <summary>The call button's tap: opens closed doors and closes open ones, unless they are moving.</summary>
    public void OCDoor(bool needAudio)
    {
        // Ignoring taps during a movement keeps the doors from reversing halfway, where the slide
        // would jump to its other starting point.
        if (anim != Anim.Static) return;
        if (needAudio) AudioManager.Instance.PlaySound("sound_btn_1");
        if (state == State.Close) OpenDoor();
        else CloseDoor();
    }

    public void OpenDoor()
    {
        if (anim != Anim.Static || state != State.Close) return;
        if (doorType == DoorType.Animation)
        {
            frameAnim?.Play(false);
            AudioManager.Instance.PlaySound("sound_elevator_door_open");
        }
        else
        {
            AudioManager.Instance.PlaySound("sound_elevator_door");
            animTimer = 0f;
        }
        anim = Anim.Open;
        // The state flips before the doors have moved, so the contents can be touched while they
        // are still opening. The anim field keeps a second door command out until the movement
        // ends.
        state = State.Open;
        SetPlatformColliderEnable(true);
        SetChildsColliderEnabled(true);
        SetBtnState((int)State.Open);
    }

    public void CloseDoor()
    {
        if (anim != Anim.Static || state != State.Open) return;
        if (doorType == DoorType.Animation)
        {
            frameAnim?.PlayReversed();
            AudioManager.Instance.PlaySound("sound_elevator_door_close");
        }
        else
        {
            AudioManager.Instance.PlaySound("sound_elevator_door");
            animTimer = 0f;
        }
        anim = Anim.Close;
        state = State.Close;
        // The floor and contents are switched off as soon as closing begins, not when the doors
        // meet.
        SetPlatformColliderEnable(false);
        SetChildsColliderEnabled(false);
        SetBtnState((int)State.Close);
    }

    public void SetBtnState(int val)
    {
        if (!TransportPlace.Alive(btnItem)) btnItem = TransportPlace.First<ElevatorButtonItem>(ItemScriptTypeConst.ELEVATOR_BUTTON);
        btnItem?.SetState(val);
    }

    /// <summary>The arrival: the doors stand open and the contents can be touched.</summary>
    public void SetState(int val)
    {
        // An elevator that is already open returns here, so an arrival then moves no doors and
        // plays nothing.
        if (val == (int)state) return;
        state = (State)val;
        SetDoorsX(state == State.Close ? closeX : openX);
        SetBtnState(state == State.Close ? (int)State.Close : (int)State.Open);
        SetChildsColliderEnabled(state == State.Open);
        // An elevator saved closed had its floor switched off and its animated doors shut by ResetState.
        if (state == State.Open)
        {
            SetPlatformColliderEnable(true);
            if (doorType == DoorType.Animation) frameAnim?.GotoLastFrame();
        }
    }

    public void PlayArrival() => SetState((int)State.Open);

    void SetDoorsX(float x)
    {
        ZKTransform.SetLocalX(leftDoor, -x);
        ZKTransform.SetLocalX(rightDoor, x);
    }

    // ---- destination panel ----

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // Pressing only lights the button and stores its id; the ride waits for the release, which
        // looks the button up again, so a finger that slid to another button selects that one.
        if (anim != Anim.Static || state == State.Close) return;
        var btn = TransportPlace.ButtonAt(touchEventData.curPos, btnsTrans);
        if (btn == null) return;
        AudioManager.Instance.PlaySound("sound_btn_1");
        changeSceneId = TransportPlace.Destination(btn);
        SetSelectBtn(changeSceneId);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // Clears the highlight, as no place id is negative. During a ride anim is no longer
        // Static, so the chosen button stays lit.
        if (anim == Anim.Static) SetSelectBtn(-1);
    }

    public override void TouchUpOnSameItem(TouchEventData touchEventData)
    {
        base.TouchUpOnSameItem(touchEventData);
        if (anim != Anim.Static || state == State.Close) return;
        var btn = TransportPlace.ButtonAt(touchEventData.curPos, btnsTrans);
        if (btn == null) return;
        // Only a button that names a place starts a ride; any other leaves the touches free.
        var id = TransportPlace.Destination(btn);
        if (id == 0) return;
        changeSceneId = id;
        SetSelectBtn(changeSceneId);
        TransportPlace.LockTouches();
        // The state field is left at Open during the ride: the colliders stay as they are and a
        // record packed meanwhile stores Open. LockTouches, called just before, keeps further
        // touches out.
        anim = Anim.CloseAndChangeScene;
        animTimer = 0f;
        if (doorType == DoorType.Normal) AudioManager.Instance.PlaySound("sound_elevator_door");
        else if (frameAnim != null)
        {
            // Frame 0 is the shut position, so the closing sound is left out when there is nothing
            // to close.
            if (frameAnim.curFrame != 0) AudioManager.Instance.PlaySound("sound_elevator_door_close");
            frameAnim.PlayReversed();
        }
    }

    public void SetSelectBtn(int id)
    {
        // Buttons are matched by node name, so id 3 lights the button named "3" and turns every
        // other one back to its normal look.
        var name = id.ToString(CultureInfo.InvariantCulture);
        foreach (var b in btns)
        {
            var chosen = b.Name == name;
            FindChild(b, "Normal")?.SetActive(!chosen);
            FindChild(b, "Selected")?.SetActive(chosen);
        }
    }

    protected override void OnLateFrame()
    {
        var dt = Clock.FrameTime;
        switch (anim)
        {
            case Anim.Close:
            case Anim.CloseAndChangeScene:
                animTimer += dt;
                if (leftDoor != null && rightDoor != null)
                {
                    // The share of the slide is capped at 1 because a ride keeps counting to 1.6
                    // s. At 0.5 s the left door is halfway from -2.8 to -1.02, at -1.91.
                    var f = MathF.Min(animTimer, 1f);
                    ZKTransform.SetLocalX(leftDoor, Lerp(-openX, -closeX, f));
                    ZKTransform.SetLocalX(rightDoor, Lerp(openX, closeX, f));
                }
                if (anim == Anim.CloseAndChangeScene)
                {
                    // The ride ends by time alone, whatever the door kind, and does not wait for a
                    // frame animation to finish.
                    if (animTimer >= RIDE_TIME)
                    {
                        animTimer = 0f;
                        if (changeSceneId > 0) GlobalEventSystem.Fire(new BaseEvent(GameEvent.CHANGE_SCENE_BY_ELEVATOR, changeSceneId));
                        anim = Anim.Static;
                    }
                }
                else EndTest();
                break;
            case Anim.Open:
                animTimer += dt;
                if (leftDoor != null && rightDoor != null)
                {
                    var f = MathF.Min(animTimer, 1f);
                    ZKTransform.SetLocalX(leftDoor, Lerp(-closeX, -openX, f));
                    ZKTransform.SetLocalX(rightDoor, Lerp(closeX, openX, f));
                }
                EndTest();
                break;
        }
    }

    void EndTest()
    {
        // Sliding doors end after 1 s. Animated doors end when playback stops, and a missing
        // animation ends at once, so anim cannot stay stuck and block later taps.
        if (doorType == DoorType.Normal)
        {
            if (animTimer < 1f) return;
            animTimer = 0f;
            anim = Anim.Static;
        }
        else if (frameAnim == null || !frameAnim.isPlaying) anim = Anim.Static;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

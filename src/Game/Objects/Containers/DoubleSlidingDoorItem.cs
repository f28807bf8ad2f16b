/*
 * Slides two pairs of nested panels over a container whose state has already changed. A tap calls
 * SetState and starts anim, then OnLateFrame moves the outer pair in stage 0 and the inner pair in
 * stage 1 until anim is Static again. ResetState puts the panels straight at their end positions
 * for the current state.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Containers;

/// <summary>
/// A cupboard with two telescopic sliding doors: opening slides the outer panels apart, then draws the inner panels in
/// (2 s each); closing does the reverse. The new state applies at the tap; the panels follow.
/// </summary>
public class DoubleSlidingDoorItem : TwoDoorContainerItem
{
    public SceneNode? leftDoor1;
    public SceneNode? rightDoor1;
    public SceneNode? leftDoor2;
    public SceneNode? rightDoor2;
    /// <summary>
    /// Distances from the centre, mirrored for the two sides: the left outer panel uses the
    /// negative value, the right one the positive. The inner panels are children of the outer ones,
    /// so their values are relative to these and carry the opposite sign.
    /// </summary>
    public float door1MinX = 7.5f;
    public float door1MaxX = 12.35f;
    public float door2MinX = 0.35f;
    public float door2MaxX = 4.95f;
    public float animTimer;
    public int animStage;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        InitDoors("双开滑动门配置错误！");
        // The panels hang under the model, or under its front mask so that they cover what stands inside.
        leftDoor1 = FindChild(model, "LeftDoor") ?? FindChild(frontMask, "LeftDoor");
        rightDoor1 = FindChild(model, "RightDoor") ?? FindChild(frontMask, "RightDoor");
        leftDoor2 = FindChild(leftDoor1, "Door");
        rightDoor2 = FindChild(rightDoor1, "Door");
        var d = KitchenFx.ParseNumbers(itemData.scriptParams, 4, itemData.id);
        // A null result keeps the default distances above.
        if (d != null) (door1MinX, door1MaxX, door2MinX, door2MaxX) = (d[0], d[1], d[2], d[3]);
    }

    public override void ResetState()
    {
        base.ResetState();
        // With the defaults and unscaled panels, the left inner panel ends at -12.35 + 0.35 = -12
        // when open and at -7.5 + 4.95 = -2.55 when closed.
        if (state == State.Open) PlacePanels(-door1MaxX, door2MinX, door1MaxX, -door2MinX);
        else PlacePanels(-door1MinX, door2MaxX, door1MinX, -door2MaxX);
    }

    void PlacePanels(float left1, float left2, float right1, float right2)
    {
        ZKTransform.SetLocalX(leftDoor1, left1);
        ZKTransform.SetLocalX(leftDoor2, left2);
        ZKTransform.SetLocalX(rightDoor1, right1);
        ZKTransform.SetLocalX(rightDoor2, right2);
    }

    /// <summary>
    /// Does not call the base, which would toggle the state a second time. Taps are ignored until
    /// both stages have finished.
    /// </summary>
    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        if (anim != Anim.Static) return;
        if (state == State.Open)
        {
            anim = Anim.Close;
            PlayOCSound(false);
            SetState((int)State.Close);
        }
        else
        {
            anim = Anim.Open;
            PlayOCSound(true);
            SetState((int)State.Open);
        }
        animTimer = 0f;
        animStage = 0;
        AudioManager.Instance.PlaySound("sound_btn_1");
    }

    /// <summary>
    /// Replaces the base version, which would set anim to Static as soon as no frame animation is
    /// playing and so cut the slide short.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (anim == Anim.Static) return;
        animTimer += 0.5f * Clock.FrameTime;
        // The clamp makes the last frame of a stage land exactly on its end position, even when
        // the timer overshoots 1. Opening with the defaults, one second gives t = 0.5 and the left
        // outer panel at -9.925.
        var t = Math.Clamp(animTimer, 0f, 1f);
        var opening = anim == Anim.Open;
        if (animStage == 0)
        {
            if (opening)
            {
                ZKTransform.SetLocalX(leftDoor1, Lerp(-door1MinX, -door1MaxX, t));
                ZKTransform.SetLocalX(rightDoor1, Lerp(door1MinX, door1MaxX, t));
            }
            else
            {
                ZKTransform.SetLocalX(leftDoor1, Lerp(-door1MaxX, -door1MinX, t));
                ZKTransform.SetLocalX(rightDoor1, Lerp(door1MaxX, door1MinX, t));
            }
            if (animTimer >= 1f)
            {
                animTimer = 0f;
                animStage = 1;
            }
        }
        else
        {
            if (opening)
            {
                ZKTransform.SetLocalX(leftDoor2, Lerp(door2MaxX, door2MinX, t));
                ZKTransform.SetLocalX(rightDoor2, Lerp(-door2MaxX, -door2MinX, t));
            }
            else
            {
                ZKTransform.SetLocalX(leftDoor2, Lerp(door2MinX, door2MaxX, t));
                ZKTransform.SetLocalX(rightDoor2, Lerp(-door2MinX, -door2MaxX, t));
            }
            if (animTimer >= 1f)
            {
                animTimer = 0f;
                animStage = 0;
                anim = Anim.Static;
            }
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

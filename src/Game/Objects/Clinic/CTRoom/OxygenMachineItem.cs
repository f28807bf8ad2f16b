/*
 * Runs an oxygen machine that a tap switches on or off. QuicklyTouch changes the state through
 * SetState at once and starts the knob's turn, which OnLateFrame then plays out over later frames.
 * OnLateFrame also moves the reading and the two needles: while open they follow random steps
 * renewed by timers, and while closed the needles return to 0. Init restores the saved state and
 * PackData writes it, so the parts must be found before SetState uses them.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.CTRoom;

/// <summary>
/// The oxygen machine: a tap turns its knob on or off. While on, its two-digit reading wanders, its two gauge needles
/// swing to and fro and its bottle bubbles; switched off, the reading shows 00 and the needles creep back to rest.
/// </summary>
public sealed class OxygenMachineItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    /// <summary>
    /// These limits hold for the wandering reading only; switching off shows 0 by calling SetNumber
    /// directly.
    /// </summary>
    public const int MIN_NUM = 10;
    public const int MAX_NUM = 99;
    public const int MIN_ANGLE = -60;
    public const int MAX_ANGLE = 60;
    /// <summary>The knob's turn when switched off; on, it points straight up.</summary>
    public const float CLOSE_BTN_ANGLE = 90f;

    public State state;
    public SceneNode? btn;
    public SceneNode? numTrans;
    public SceneNode? pointer1;
    public SceneNode? pointer2;
    public int num;
    public float curBtnAngle;
    public float originalBtnAngle;
    public float targetBtnAngle;
    public float curPointer1Angle;
    public float curPointer2Angle;
    public float timer;
    public float numTimer;
    public float pointer1Timer;
    public float waitTimer1;
    public float addVal1;
    public float pointer2Timer;
    public float waitTimer2;
    public float addVal2;
    public bool isPlayAnim;
    public SpriteAssets? spriteAssets;
    DigitDisplay? numRenders;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btn = TemplateParts.Require(this, model, "Btn");
        numTrans = TemplateParts.Require(this, model, "Num");
        pointer1 = TemplateParts.Require(this, model, "Pointer1");
        pointer2 = TemplateParts.Require(this, model, "Pointer2");
        spriteAssets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        // Comes after the lookups because opening draws the digits with numTrans and spriteAssets.
        // A closed machine matches the field's starting value, so SetState returns early and
        // Reading falls back to "00".
        SetState(data.state == (int)State.Open ? State.Open : State.Close);
        // The knob shows the saved state: off turned aside, on pointing up.
        curBtnAngle = state == State.Open ? 0f : CLOSE_BTN_ANGLE;
        ZKTransform.SetLocalRotationZ(btn, curBtnAngle);
    }

    void SetState(State val)
    {
        if (val == state) return;
        state = val;
        if (val == State.Close)
        {
            SetNumber(0, numTrans);
            StopDragEffect();
            return;
        }
        SetNumber(Random.RangeExclusive(MIN_NUM, MAX_NUM), numTrans);
        // The last argument is a copy of the old step taken at the call, so the method can still
        // read its sign after overwriting addVal1 through the ref.
        RandomPointerParam(ref waitTimer1, ref addVal1, addVal1);
        RandomPointerParam(ref waitTimer2, ref addVal2, addVal2);
        PlayDragEffect(-0.0004f, 0);
    }

    RandomSource Random => Node.Context.Services.Random;

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // Taps are ignored while the knob turns, so each turn starts from exactly 0 or 90 and
        // never from an angle in between.
        if (isPlayAnim) return;
        if (state == State.Open)
        {
            originalBtnAngle = 0f;
            targetBtnAngle = CLOSE_BTN_ANGLE;
            SetState(State.Close);
        }
        else
        {
            originalBtnAngle = CLOSE_BTN_ANGLE;
            targetBtnAngle = 0f;
            SetState(State.Open);
        }
        // Restarts the reading and needle intervals together with the knob's turn; the waits they
        // are compared with were just drawn by SetState when opening.
        pointer1Timer = pointer2Timer = timer = numTimer = 0f;
        isPlayAnim = true;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        var dt = Clock.FrameTime;
        if (isPlayAnim)
        {
            // Double speed, so the turn takes half a second. Halfway through switching on, t is
            // 0.5 and the knob stands at 90 - 90 * 0.5 = 45.
            timer += 2f * dt;
            var t = MathF.Min(1f, timer);
            curBtnAngle = originalBtnAngle + DeltaAngle(originalBtnAngle, targetBtnAngle) * t;
            ZKTransform.SetLocalRotationZ(btn, curBtnAngle);
            if (timer >= 1f) isPlayAnim = false;
        }
        if (state == State.Open)
        {
            numTimer += dt;
            if (numTimer > 0.5f)
            {
                numTimer = 0f;
                // Changes the reading by -1, 0 or 1 and keeps it two digits long; at 99 a step up
                // leaves it at 99.
                SetNumber(Math.Clamp(num + Random.RangeExclusive(-1, 2), MIN_NUM, MAX_NUM), numTrans);
            }
            pointer1Timer += dt;
            if (pointer1Timer > waitTimer1)
            {
                pointer1Timer = 0f;
                RandomPointerParam(ref waitTimer1, ref addVal1, addVal1);
            }
            pointer2Timer += dt;
            if (pointer2Timer > waitTimer2)
            {
                pointer2Timer = 0f;
                RandomPointerParam(ref waitTimer2, ref addVal2, addVal2);
            }
            // A step per frame: the needles' speed follows the frame rate.
            curPointer1Angle = Math.Clamp(curPointer1Angle + addVal1, MIN_ANGLE, MAX_ANGLE);
            curPointer2Angle = Math.Clamp(curPointer2Angle + addVal2, MIN_ANGLE, MAX_ANGLE);
        }
        else
        {
            curPointer1Angle = TowardRest(curPointer1Angle);
            curPointer2Angle = TowardRest(curPointer2Angle);
        }
        // Written in both states, from the fields, so a turn given to the nodes alone would not
        // last.
        ZKTransform.SetLocalRotationZ(pointer1, curPointer1Angle);
        ZKTransform.SetLocalRotationZ(pointer2, curPointer2Angle);
    }

    /// <summary>One degree nearer 0, by the shorter way round.</summary>
    static float TowardRest(float angle)
    {
        if (angle == 0f) return 0f;
        var d = DeltaAngle(angle, 0f);
        // The last degree or less snaps to 0, which ends the movement without overshooting: 1.6
        // becomes 0.6, then 0.
        return MathF.Abs(d) <= 1f ? 0f : angle + MathF.Sign(d);
    }

    static float DeltaAngle(float from, float to)
    {
        // The remainder keeps the sign of the difference and stays within 360 either way, so one
        // correction is enough. From 350 to 10 gives -340, then 20.
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>A new swing: how long it lasts and the step per frame, the other way from the last one (from rest, mostly down).</summary>
    public void RandomPointerParam(ref float waitTimer, ref float addVal, float originalAddVal)
    {
        waitTimer = Random.Range(0.8f, 1.5f);
        // The sign of the last step decides the direction, so a needle alternates. From 0 the two
        // draws give down half the time, up a quarter and standing still a quarter; a needle left
        // still draws again when its wait is over.
        if (originalAddVal < 0f) addVal = Random.Range(0.5f, 1.0f);
        else if (originalAddVal > 0f) addVal = Random.Range(-1.2f, -0.7f);
        else if (Random.RangeExclusive(0, 2) == 0) addVal = Random.Range(-1.2f, -0.7f);
        else if (Random.RangeExclusive(0, 2) == 0) addVal = Random.Range(0.5f, 1.0f);
        else addVal = 0f;
    }

    public void SetPointer1Angle(float val)
    {
        // The field must change along with the node, since OnLateFrame turns the needle from the
        // field. The value isn't clamped here, but an open machine clamps it on its next frame.
        curPointer1Angle = val;
        ZKTransform.SetLocalRotationZ(pointer1, val);
    }

    public void SetPointer2Angle(float val)
    {
        curPointer2Angle = val;
        ZKTransform.SetLocalRotationZ(pointer2, val);
    }

    void SetNumber(int val, SceneNode? trans)
    {
        num = val;
        // The display is built on first use and kept, so trans matters only in the first call.
        numRenders ??= new DigitDisplay(trans, spriteAssets, 2);
        numRenders.Show(val);
    }

    /// <summary>The reading as its two digits.</summary>
    public string Reading => numRenders?.Text ?? "00";

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // Of this class's own fields only the state is saved; a machine reloaded as open draws a
        // new reading and new needle steps in Init.
        obj[A.STATE] = R.Int((int)state);
    }
}

/*
 * Drives a folding arm with a display and, while somebody is present and the arm is folded, three
 * drifting readings. A tap sets state to its new end at once, and anim then lets OnLateFrame swing
 * the joints there over 1 s. IsShowNum reports whether somebody is there; it and each accepted tap
 * call CheckNumShow, which starts or stops the readings, trace and sound together. The display is
 * not a child of the arm, so FollowArm must run after every change of the joints.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.Ward;

/// <summary>
/// The bedside monitor on its folding arm: a tap swings the arm out or folds it back in 1 s. While the arm is folded
/// and somebody is on its bed it shows three wandering readings with an ECG trace and sound.
/// </summary>
public sealed class BodyDataItem : BaseItem
{
    public enum State { Shrink = 0, Extend = 1 }
    /// <summary>
    /// The numbers differ from those of State, where Shrink is 0, so the two must not be cast into
    /// each other.
    /// </summary>
    public enum Anim { Static = 0, Extend = 1, Shrink = 2 }

    public const int MIN_NUM = 60;
    public const int MAX_NUM = 99;
    /// <summary>
    /// Rest angles for pole1 and pole2 in each state; the swing runs from one pair to the other.
    /// </summary>
    public const float SHRINK_1 = -45f;
    public const float SHRINK_2 = 45f;
    public const float EXTEND_1 = -60f;
    public const float EXTEND_2 = 100f;

    public State state;
    public Anim anim;
    public SceneNode? pole1, pole2, point, displayer;
    public float animTimer, curAnimVal1, targetAnimVal1, curAnimVal2, targetAnimVal2;
    public Vec2 newPosition;
    public bool isShowNum;
    public int num1, num2, num3;
    readonly DigitDisplay?[] displays = new DigitDisplay?[3];
    public float timer;
    public FrameAnimation? ecg;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        pole1 = TemplateParts.Require(this, model, "Pole1");
        pole2 = TemplateParts.Require(this, pole1, "Sprite/Pole2");
        point = TemplateParts.Require(this, pole2, "Sprite/Point");
        displayer = TemplateParts.Require(this, model, "Displayer");
        ZKTransform.SetLocalZ(pole2, -0.00001f);
        ZKTransform.SetLocalZ(displayer, -0.00003f);
        ZKTransform.SetLocalZ(displayer?.Find("Sprite"), 0.00001f);
        var assets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        for (var i = 0; i < 3; i++) displays[i] = new DigitDisplay(TemplateParts.Require(this, displayer, "Num" + (i + 1)), assets, 2);
        ecg = TemplateParts.Require(this, displayer, "ECG")?.Get<FrameAnimation>();
        // Comes last because it turns and places the nodes found above.
        SetState(data.state);
    }

    void SetState(int val)
    {
        // Any value but Extend loads as folded. The arm is set straight to its pose, with no
        // swing.
        state = val == (int)State.Extend ? State.Extend : State.Shrink;
        if (state == State.Shrink)
        {
            SetJoints(SHRINK_1, SHRINK_2);
            if (coll != null) coll.Offset = new Vec2(1.45f, -0.52f);
        }
        else
        {
            SetJoints(EXTEND_1, EXTEND_2);
            if (coll != null) coll.Offset = new Vec2(0.9f, -0.48f);
        }
        FollowArm();
    }

    void SetJoints(float a1, float a2)
    {
        ZKTransform.SetLocalRotationZ(pole1, a1);
        ZKTransform.SetLocalRotationZ(pole2, a2);
    }

    void FollowArm()
    {
        if (point == null || displayer == null) return;
        // The point's position already includes the joints' rotation, so calling this before
        // SetJoints would place the display for the old pose.
        var p = point.Position;
        newPosition = new Vec2(p.X + 0.27f, p.Y - 0.42f);
        ZKTransform.SetXY(displayer, newPosition);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        // Taps during a swing are ignored, which is why each swing can start from the fixed rest
        // angles.
        if (anim != Anim.Static) return;
        AudioManager.Instance.PlaySound("sound_btn_1");
        if (state == State.Shrink)
        {
            state = State.Extend;
            anim = Anim.Extend;
            (curAnimVal1, targetAnimVal1, curAnimVal2, targetAnimVal2) = (SHRINK_1, EXTEND_1, SHRINK_2, EXTEND_2);
        }
        else
        {
            state = State.Shrink;
            anim = Anim.Shrink;
            (curAnimVal1, targetAnimVal1, curAnimVal2, targetAnimVal2) = (EXTEND_1, SHRINK_1, EXTEND_2, SHRINK_2);
        }
        // Needs the new state set above: unfolding ends the readings as the swing begins, and
        // folding starts them again without waiting for its end.
        CheckNumShow();
        animTimer = 0f;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        var dt = Clock.FrameTime;
        if (isShowNum && state == State.Shrink)
        {
            timer += dt;
            if (timer >= 0.2f)
            {
                timer = 0f;
                var random = Node.Context.Services.Random;
                // Each reading moves by -2 to 2 and is held between 60 and 99, so 98 + 2 gives 99.
                num1 = Math.Clamp(num1 + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
                num2 = Math.Clamp(num2 + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
                num3 = Math.Clamp(num3 + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
                ShowAll();
            }
        }
        if (anim == Anim.Static) return;
        animTimer += dt;
        // The swing lasts 1 s, so the elapsed time is also the fraction done. Unfolding after 0.25
        // s, pole1 stands at -45 - 15 * 0.25 = -48.75 and pole2 at 45 + 55 * 0.25 = 58.75.
        var t = MathF.Min(1f, animTimer);
        SetJoints(curAnimVal1 + (targetAnimVal1 - curAnimVal1) * t, curAnimVal2 + (targetAnimVal2 - curAnimVal2) * t);
        FollowArm();
        // Checked after the joints are set, so the last step lands exactly on the target angles.
        if (animTimer >= 1f) anim = Anim.Static;
    }

    public void IsShowNum(bool val)
    {
        // Repeating true is not filtered out: it draws new readings and restarts the trace.
        isShowNum = val;
        CheckNumShow();
    }

    void CheckNumShow()
    {
        if (!isShowNum || state == State.Extend)
        {
            num1 = num2 = num3 = 0;
            if (ecg != null)
            {
                ecg.GotoFirstFrame();
                ecg.Stop();
            }
            RemoveAudioPlayer();
        }
        else
        {
            var random = Node.Context.Services.Random;
            // New readings start between 70 and 88, well inside the limits, so they can drift both
            // ways.
            num1 = random.RangeExclusive(70, 89);
            num2 = random.RangeExclusive(70, 89);
            num3 = random.RangeExclusive(70, 89);
            if (ecg != null)
            {
                ecg.GotoFirstFrame();
                ecg.Play(false);
            }
            PlayAudio("sound_ecg", true);
        }
        ShowAll();
        // Gives the new readings a full 0.2 s before their first change.
        timer = 0f;
    }

    void ShowAll()
    {
        displays[0]?.Show(num1);
        displays[1]?.Show(num2);
        displays[2]?.Show(num3);
    }

    public string ShownReading(int i) => displays[i]?.Text ?? "";

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // During a swing state already names the end pose, so a save made then loads with the arm
        // at rest there.
        obj[A.STATE] = R.Int((int)state);
    }
}

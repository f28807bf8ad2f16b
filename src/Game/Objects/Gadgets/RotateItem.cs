/*
 * Turns the model through a list of angles read from the kind's parameter. A tap picks the next
 * step and direction at once, and the late frames that follow turn the model there over a quarter
 * of a second. isPlayAnim links the two: while it is set, further taps start nothing. PackData
 * saves the step and the direction, and Init reads them back.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>Steps through the configured angles back and forth, one step per tap (a weather vane, a fan).</summary>
public class RotateItem : BaseItem
{
    public int state;
    public bool turnLeft;
    public int[] angles = [];
    public bool isPlayAnim;
    public float curVal;
    public float originalVal;
    public float targetVal;
    public float timer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        angles = ParseAngles(itemData.scriptParams);
        if (angles.Length == 0)
        {
            Trace.LogError(itemData.id + " 未配置旋转参数");
            return;
        }
        // The angles must be parsed by now, because SetState checks the saved step against their
        // number.
        turnLeft = data.intParam1 == 1;
        SetState(data.intParam2);
    }

    /// <summary>The integers of "a,b,c"; empty when any entry is not one.</summary>
    static int[] ParseAngles(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [];
        var parts = text.Split(',');
        var list = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out list[i]))
                return [];
        return list;
    }

    public void SetState(int val)
    {
        if (angles.Length == 0) return;
        // A negative or too large saved step is taken as the first.
        state = val < 0 || val >= angles.Length ? 0 : val;
        ZKTransform.SetLocalRotationZ(model, angles[state]);
    }

    /// <summary>
    /// The virtual click sound is silenced here and QuicklyTouch calls the base version itself, so
    /// a tap that starts no turn makes no sound through this method.
    /// </summary>
    public override void PlayClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (isPlayAnim || angles.Length < 2 || model == null) return;
        isPlayAnim = true;
        timer = 0f;
        originalVal = model.LocalEuler.Z;
        if (turnLeft)
        {
            state--;
            // With three angles, going left from step 0 gives -1, so the direction flips and the
            // step becomes 1; the end angle is not repeated. The other end mirrors this, 3
            // becoming 1. Both need at least two angles, which the check above ensures.
            if (state < 0)
            {
                turnLeft = false;
                state = 1;
            }
        }
        else
        {
            state++;
            if (state >= angles.Length)
            {
                turnLeft = true;
                state = angles.Length - 2;
            }
        }
        targetVal = angles[state];
        base.PlayClickSound();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        timer += 4f * Clock.FrameTime;
        // Capped at 1, so a long last frame cannot carry the model past the target.
        var t = MathF.Min(1f, timer);
        curVal = originalVal + DeltaAngle(originalVal, targetVal) * t;
        ZKTransform.SetLocalRotationZ(model, curVal);
        if (timer >= 1f)
        {
            isPlayAnim = false;
            originalVal = 0f;
            targetVal = 0f;
        }
    }

    /// <summary>The shorter signed turn from <paramref name="from"/> to <paramref name="to"/>, in degrees.</summary>
    static float DeltaAngle(float from, float to)
    {
        // From 350 to 10 the difference is -340, which becomes +20; the turn ends at 370, the same
        // heading as 10.
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.INT_PARAM_1] = R.Int(turnLeft ? 1 : 0);
        // This is already the target step during a turn, so a reload shows the turn finished.
        obj[A.INT_PARAM_2] = R.Int(state);
    }
}

/*
 * Steps an index, state, back and forth through the angles array and turns the pole to match. Init
 * restores direction and index without a swing; QuicklyTouch picks the next index and fixes both
 * ends of the swing, which OnLateFrame then plays. Index and direction change at the tap, so a
 * save in mid-swing stores the target.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Outdoor;

/// <summary>
/// A telescope on its stand: a tap swings the tube ("Pole") to the next of three angles, up and down in turn
/// (15, 0, -15, 0, 15, ...). The angle and the direction it is going are saved.
/// </summary>
public class TelescopeItem : BaseItem
{
    /// <summary>
    /// Swing fractions per second: timer runs from 0 to 1, so a swing takes a quarter of a second.
    /// </summary>
    const float SWING_SPEED = 4f;

    /// <summary>
    /// SetState's range check and the turning index 1 in QuicklyTouch both rely on there being
    /// three entries.
    /// </summary>
    public readonly int[] angles = [15, 0, -15];
    public int state;
    public bool turnDown;
    public bool isPlayAnim;
    public float timer;
    public float originalVal;
    public float targetVal;
    public float curVal;
    public SceneNode? pole;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        pole = FindChild(model, "Pole");
        turnDown = data.intParam1 == 1;
        SetState(data.state);
    }

    public void SetState(int val)
    {
        // A value outside the three angles (a damaged record) starts over at the first.
        state = val is >= 0 and < 3 ? val : 0;
        ZKTransform.SetLocalRotationZ(pole, angles[state]);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (isPlayAnim) return;
        isPlayAnim = true;
        timer = 0f;
        originalVal = angles[state];
        if (turnDown)
        {
            state--;
            if (state < 0)
            {
                turnDown = false;
                state = 1;
            }
        }
        else
        {
            state++;
            // The direction flips only on the tap that would step past an end: from index 2 the
            // step gives 3, so turnDown is set and the index becomes 1.
            if (state >= angles.Length)
            {
                turnDown = true;
                state = 1;
            }
        }
        targetVal = angles[state];
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim || archiveData == null) return;
        timer += SWING_SPEED * Clock.FrameTime;
        curVal = LerpAngle(originalVal, targetVal, MathF.Min(timer, 1f));
        ZKTransform.SetLocalRotationZ(pole, curVal);
        if (timer >= 1f) isPlayAnim = false;
    }

    static float LerpAngle(float a, float b, float t)
    {
        // Wraps the difference into -180 to under 180, the shorter way round. The 540 keeps the
        // sum positive, as % keeps the sign: 15 to 0 gives 525 % 360 - 180 = -15, and 350 to 10
        // gives 20.
        var delta = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + delta * t;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.INT_PARAM_1] = R.Int(turnDown ? 1 : 0);
        obj[A.STATE] = R.Int(state);
    }
}

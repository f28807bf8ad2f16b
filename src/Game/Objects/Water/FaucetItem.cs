/*
 * Runs a tap whose flow and handle move separately: SetState switches outlet, stream, sound and
 * effect at once, while OnLateFrame turns the handle over the following frames. Init applies the
 * saved state, QuicklyTouch flips it and starts the turn, and PackData writes it back. The anim
 * field ties these together, since a tap is refused until it is Static again.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Model;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Water;

/// <summary>
/// A tap over a sink: a tap on it turns its handle "Faucet" open or shut in half a second. Open, its outlet takes cups,
/// the stream runs with its sound and the running-water effect; shut, nothing flows. Never moved by the framework.
/// </summary>
public class FaucetItem : WaterDispenserItem
{
    public enum State { Close = 0, Open = 1 }
    public enum Anim { Static = 0, Open = 1, Close = 2 }

    public const float CLOSE_ANGLE = 0f;
    public const string WATER_SOUND = "sound_water_2";

    /// <summary>
    /// Init replaces this default with the whole number in scriptParams when there is one.
    /// </summary>
    public float OPEN_ANGLE = -90f;
    public State state;
    public Anim anim;
    /// <summary>
    /// Progress of the turn from 0 to 1, not seconds.
    /// </summary>
    public float animTimer;
    public float curVal;
    public float targetVal;
    public SceneNode? faucet;
    public SceneNode? waterTrans;

    public override void Init(ItemArchiveData data)
    {
        // The base call finds waterOutlet and water, which the lines below rely on.
        base.Init(data);
        faucet = FindChild(model, "Faucet");
        waterTrans = water;
        var p = itemData.scriptParams;
        if (!string.IsNullOrEmpty(p))
        {
            if (int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var angle)) OPEN_ANGLE = angle;
            else Trace.LogWarning("物件" + itemData.id + " 的参数无法读取：" + p);
        }
        // SetState returns early when the value equals the current state, which starts as Close,
        // so a closed record would not switch the outlet off by itself.
        waterOutlet?.SetActive(false);
        SetState(data.state);
    }

    protected override void OnLateFrame()
    {
        if (anim == Anim.Static) return;
        // Without a handle the turn ends at once; leaving anim set would block every later tap.
        if (faucet == null)
        {
            anim = Anim.Static;
            return;
        }
        // Doubling the frame time gives half a second: after 0.25 s the timer is 0.5, and a turn
        // from 0 to -90 stands at -45.
        animTimer += 2f * Clock.FrameTime;
        SetHandleAngle(curVal + (targetVal - curVal) * Math.Clamp(animTimer, 0f, 1f));
        if (animTimer >= 1f) anim = Anim.Static;
    }

    /// <summary>The running water shows only as the open state's effect, never while the tap is dragged.</summary>
    public override void PlayDragEffect(float z, int sortType) { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (anim != Anim.Static) return;
        animTimer = 0f;
        if (state == State.Open)
        {
            anim = Anim.Close;
            curVal = OPEN_ANGLE;
            targetVal = CLOSE_ANGLE;
            // SetState also snaps the handle to its final angle; OnLateFrame then overwrites that
            // from curVal onwards.
            SetState((int)State.Close);
        }
        else
        {
            anim = Anim.Open;
            curVal = CLOSE_ANGLE;
            targetVal = OPEN_ANGLE;
            SetState((int)State.Open);
        }
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }

    public void SetState(int val)
    {
        // An unchanged or unknown value is ignored, so sound and effect are not started twice.
        if (val == (int)state) return;
        if (val != (int)State.Open && val != (int)State.Close) return;
        state = (State)val;
        if (state == State.Open)
        {
            waterOutlet?.SetActive(true);
            waterTrans?.SetActive(true);
            SetHandleAngle(OPEN_ANGLE);
            AudioManager.Instance.PlayAudio(WATER_SOUND, true, GetAudioPlayer(true));
            base.PlayDragEffect(-0.0004f, 0);
        }
        else
        {
            waterOutlet?.SetActive(false);
            waterTrans?.SetActive(false);
            SetHandleAngle(CLOSE_ANGLE);
            RemoveAudioPlayer();
            StopDragEffect();
        }
    }

    void SetHandleAngle(float z)
    {
        if (faucet == null) return;
        faucet.RotationZ = z;
    }
}

/*
 * Runs a two-lamp alarm with a looping sound. The state field decides everything: QuicklyTouch
 * flips it and sets the lamps at once, SetState changes it from code, and OnLateFrame swaps the
 * lamps while it is Open. The drag sound serves as the loop, so each change of state has to start
 * or stop it as well. PackData saves the state and Init takes it up again.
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

namespace MapleLane.Game.Objects.Clinic.WaitingRoom;

/// <summary>An alarm light: a tap switches it on (flashing green and red every 0.3 s, its loop sounding) and off (steady red).</summary>
public sealed class AlertorItem : BaseItem
{
    public enum State { Close = 0, Open = 1 }

    const float FLASH_TIME = 0.3f;

    public State state;
    public SceneNode? red;
    public SceneNode? green;
    /// <summary>
    /// Its parity picks the lamp for the next flash: odd lights red, even lights green.
    /// </summary>
    public int curIndex;
    public float waitTimer;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        red = TemplateParts.Require(this, model, "Red");
        green = TemplateParts.Require(this, model, "Green");
        if (data.state != (int)State.Close)
        {
            // An unknown saved value counts as Close. For Open just the sound starts here; the
            // lamps keep the template's look until the first flash.
            state = data.state == (int)State.Open ? State.Open : State.Close;
            if (state == State.Open) PlayDragSound();
        }
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        PlayQuicklyClickSound();
        if (state == State.Open)
        {
            state = State.Close;
            StopDragSound();
            curIndex = 0;
            SetLampState(true);
        }
        else
        {
            state = State.Open;
            PlayDragSound();
            // Green is lit at once, so the index starts at 1 to make the next flash red, the one
            // after it green, and so on.
            curIndex = 1;
            waitTimer = 0f;
            SetLampState(false);
        }
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (state != State.Open) return;
        waitTimer += Clock.FrameTime;
        // The time over 0.3 s is dropped, so a flash lasts slightly longer than that, up to the
        // next frame.
        if (waitTimer <= FLASH_TIME) return;
        waitTimer = 0f;
        SetLampState(curIndex % 2 == 1);
        curIndex++;
    }

    void SetLampState(bool isRed)
    {
        ZKTransform.SetObjectActive(red, isRed);
        ZKTransform.SetObjectActive(green, !isRed);
    }

    /// <summary>Stores a different state and starts or stops the loop; the lamps are left as they are.</summary>
    public void SetState(int val)
    {
        // Returning on an equal state keeps the loop from being started a second time.
        if (val == (int)state || val is < 0 or > 1) return;
        state = (State)val;
        if (state == State.Open) PlayDragSound();
        else StopDragSound();
    }

    public void SetModelEnabled(bool val) => ZKTransform.SetObjectActive(model, val);

    public bool IsRedOn => red?.ActiveSelf ?? false;
    public bool IsGreenOn => green?.ActiveSelf ?? false;

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.STATE] = R.Int((int)state);
    }
}

/*
 * Runs the readings and the ECG animation of a monitor for as long as at least one item is
 * registered in targets. AddTarget seeds and starts it for the first item, OnLateFrame lets the
 * readings wander, and RemoveTarget zeroes and stops it after the last. DefibrillatorItem calls
 * both methods; OnLateFrame also drops items that no longer exist. Init must come first, since it
 * creates the digit displays.
 */
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Ward;

/// <summary>The defibrillator's monitor: while a paddle is on a body its ECG runs and three readings wander; "00" when the last paddle leaves.</summary>
public sealed class DefibrillatorDisplayerItem : BaseItem
{
    public const int MIN_NUM = 60;
    public const int MAX_NUM = 99;

    public int num1, num2, num3;
    readonly DigitDisplay?[] displays = new DigitDisplay?[3];
    public float timer1, timer2;
    public FrameAnimation? ecg;
    public readonly List<BaseItem> targets = new();

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var assets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        for (var i = 0; i < 3; i++) displays[i] = new DigitDisplay(TemplateParts.Require(this, model, "Num" + (i + 1)), assets, 2);
        ecg = TemplateParts.Require(this, model, "ECG")?.Get<FrameAnimation>();
    }

    public void AddTarget(BaseItem item)
    {
        // Only the first paddle seeds the readings and restarts the ECG; a second one joins a
        // monitor that keeps running.
        if (targets.Count == 0)
        {
            var random = Node.Context.Services.Random;
            num1 = random.RangeExclusive(70, 89);
            num2 = random.RangeExclusive(70, 89);
            num3 = random.RangeExclusive(70, 89);
            ShowAll();
            if (ecg != null)
            {
                ecg.GotoFirstFrame();
                ecg.Play(false);
            }
        }
        if (!targets.Contains(item)) targets.Add(item);
    }

    public void RemoveTarget(BaseItem item)
    {
        // An item that was not registered changes nothing, so a paddle may report its release
        // without ever having touched a body.
        if (!targets.Remove(item) || targets.Count > 0) return;
        num1 = num2 = num3 = 0;
        ShowAll();
        if (ecg != null)
        {
            ecg.GotoFirstFrame();
            ecg.Stop();
        }
    }

    // The monitor stands still: none of the framework's motion, only the readings.
    protected override void OnLateFrame()
    {
        if (targets.Count == 0) return;
        // A paddle that was removed while in use no longer keeps the monitor running.
        for (var i = targets.Count - 1; i >= 0; i--)
            if (!Exists(targets[i])) RemoveTarget(targets[i]);
        // The loop may have emptied the list and zeroed the readings; going on would let the clamp
        // lift 0 back to 60.
        if (targets.Count == 0) return;
        var dt = Clock.FrameTime;
        timer1 += dt;
        // Each cycle rests for 0.4 s, then changes the readings about every 0.2 s until timer1
        // passes 1.4 s and restarts. timer2 keeps its remainder between cycles.
        if (timer1 < 0.4f) return;
        timer2 += dt;
        if (timer2 >= 0.2f)
        {
            timer2 = 0f;
            var random = Node.Context.Services.Random;
            num1 = Math.Clamp(num1 + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
            num2 = Math.Clamp(num2 + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
            num3 = Math.Clamp(num3 + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
            ShowAll();
        }
        if (timer1 > 1.4f) timer1 = 0f;
    }

    void ShowAll()
    {
        displays[0]?.Show(num1);
        displays[1]?.Show(num2);
        displays[2]?.Show(num3);
    }

    public string ShownReading(int i) => displays[i]?.Text ?? "";
}

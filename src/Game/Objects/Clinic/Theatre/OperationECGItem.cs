/*
 * Keeps four readings in nums and draws them through displays, index by index. IsRunning switches
 * the trace, the sound and the readings on or off together; while it is on, OnLateFrame nudges the
 * readings at each step and ShowAll redraws them. Init must have found the digit displays and the
 * trace before anything can be seen.
 */
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>The ECG monitor: while a person lies on the operating bed its trace runs and four readings drift.</summary>
public sealed class OperationECGItem : BaseItem
{
    public const int MIN_NUM = 0;
    /// <summary>
    /// The highest value that fits the two digits given to each display.
    /// </summary>
    public const int MAX_NUM = 99;
    const float STEP_TIME = 0.2f;

    public bool isRunning;
    public float timer;
    public readonly int[] nums = new int[4];
    readonly DigitDisplay?[] displays = new DigitDisplay?[4];
    public FrameAnimation? ecg;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var assets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        for (var i = 0; i < 4; i++)
            if (FindChild(model, "Num" + (i + 1)) is { } numTrans) displays[i] = new DigitDisplay(numTrans, assets, 2);
        ecg = FindChild(model, "ECG")?.Get<FrameAnimation>();
    }

    public void IsRunning(bool val)
    {
        // A repeated call changes nothing, so the readings, trace and sound of a running monitor
        // don't start over.
        if (val == isRunning) return;
        isRunning = val;
        if (val)
        {
            var random = Node.Context.Services.Random;
            // The upper bounds are excluded: the first reading starts between 10 and 29, the last
            // between 10 and 88.
            nums[0] = random.RangeExclusive(10, 30);
            nums[1] = random.RangeExclusive(30, 60);
            nums[2] = random.RangeExclusive(60, 90);
            nums[3] = random.RangeExclusive(10, 89);
            if (ecg != null)
            {
                ecg.GotoFirstFrame();
                ecg.Play(false);
            }
            PlayAudio("sound_ecg", true);
        }
        else
        {
            Array.Clear(nums);
            if (ecg != null)
            {
                ecg.GotoFirstFrame();
                ecg.Stop();
            }
            RemoveAudioPlayer();
        }
        ShowAll();
        timer = 0f;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isRunning) return;
        timer += Clock.FrameTime;
        if (timer < STEP_TIME) return;
        // Time beyond the step is dropped, so a long frame still makes a single step.
        timer = 0f;
        var random = Node.Context.Services.Random;
        // Each reading moves by -2 to 2 and is held in range: 98 plus 2 gives 99.
        for (var i = 0; i < 4; i++) nums[i] = Math.Clamp(nums[i] + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
        ShowAll();
    }

    void ShowAll()
    {
        // A reading whose "Num" child is missing has no display and is skipped.
        for (var i = 0; i < 4; i++) displays[i]?.Show(nums[i]);
    }

    /// <summary>The four readings as shown, "00" each while stopped.</summary>
    public string ShownReading(int i) => displays[i]?.Text ?? "";
}

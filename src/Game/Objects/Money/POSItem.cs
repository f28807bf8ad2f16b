/*
 * Shows a number on a three-digit display and animates it down to zero. A tap sets a random amount
 * through SetNumber; SwipingCard only arms the animation, and OnLateFrame carries it through a
 * short wait and a one-second count-down. isPlayAnim guards the run, with animStage and animTimer
 * holding its progress.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Money;

/// <summary>A card terminal: a tap shows a random amount, a card swiped over it counts the amount down to zero.</summary>
public class POSItem : BaseItem
{
    public const int MIN_NUM = 1;
    /// <summary>
    /// Exclusive upper bound: amounts run from 1 to 999, which fits the three digits.
    /// </summary>
    public const int MAX_NUM = 1000;

    public int num;
    public SceneNode? numTrans;
    public SpriteAssets? spriteAssets;
    public bool isPlayAnim;
    public int animStage;
    public float animTimer;
    /// <summary>
    /// Amount at the moment of the swipe, kept because num is overwritten at each step of the
    /// count-down.
    /// </summary>
    public int originalNum;
    DigitDisplay? display;
    SceneNode? displayFor;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        numTrans = FindChild(model, "Num");
        spriteAssets = model?.Get<SpriteAssets>();
    }

    public void SetNumber(int val, SceneNode? numTrans)
    {
        num = Math.Clamp(val, 0, MAX_NUM - 1);
        // The display is built on first use and again only when a different node is passed in.
        if (display == null || displayFor != numTrans)
        {
            display = new DigitDisplay(numTrans, spriteAssets, 3);
            displayFor = numTrans;
        }
        display.Show(num);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        AudioManager.Instance.PlaySound("sound_btn_1");
        SetNumber(Node.Context.Services.Random.RangeExclusive(MIN_NUM, MAX_NUM), numTrans);
    }

    /// <summary>A card touched the terminal: the shown amount counts down, unless a count-down runs already.</summary>
    public void SwipingCard()
    {
        if (isPlayAnim) return;
        isPlayAnim = true;
        animStage = 0;
        animTimer = 0f;
        originalNum = num;
        AudioManager.Instance.PlaySound("sound_pos");
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        var dt = Clock.FrameTime;
        if (animStage == 0)
        {
            // The timer runs at four times speed here, so this wait before the count-down lasts a
            // quarter of a second.
            animTimer += 4f * dt;
            if (animTimer >= 1f)
            {
                animStage = 1;
                animTimer = 0f;
            }
            return;
        }
        animTimer += dt;
        if (animTimer >= 1f)
        {
            // Sets zero outright, so the end doesn't depend on how the last frame falls.
            SetNumber(0, numTrans);
            animStage = 0;
            animTimer = 0f;
            isPlayAnim = false;
        }
        else SetNumber((int)(originalNum + (0 - originalNum) * animTimer), numTrans);
    }
}

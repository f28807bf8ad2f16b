/*
 * Plays an animation, a sound and an optional effect on a tap, then refuses taps until the
 * animation has stopped and the timer has run out. QuicklyTouch starts the timer and OnLateFrame
 * counts it down.
 */
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>A tap plays the animation once and shows the kind's effect, then waits the configured pause.</summary>
public class ClickAnimEfcItem : BaseItem
{
    public float timer;
    public float waitTime;
    public FrameAnimation? anim;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // Text that is not a number, zero or a negative value gives no pause.
        waitTime = RecordValues.TryParse(itemData.scriptParams, out var v) && v > 0 ? (float)v : 0f;
        anim = model?.Get<FrameAnimation>();
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (anim == null || anim.isPlaying || timer > 0f) return;
        // The pause runs alongside the animation, not after it: 3 seconds with a 1-second
        // animation blocks taps for about 3 seconds.
        timer = waitTime;
        anim.Play(false);
        AudioManager.Instance.PlaySound("sound_btn_1");
        var at = FindChild(model, "Efc");
        if (at != null && !string.IsNullOrEmpty(itemData.effect))
            EffectManager.Instance.ShowEffect(PathConst.EFFECT + itemData.effect, at.Position, waitTime + 2f);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (timer > 0f) timer -= Clock.FrameTime;
    }
}

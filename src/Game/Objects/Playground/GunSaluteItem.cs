/*
 * A tap starts the animation and sets isPlayAnim; OnLateFrame watches for the animation to stop,
 * clears the flag and fires the sound and effects once. A new tap is refused while the animation
 * plays or timer is above zero. Without an animation the cannon never fires.
 */
using System.Globalization;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Playground;

/// <summary>A toy cannon: a tap plays its firing animation, then the bang and two effects; the kind's parameters give the wait between salutes.</summary>
public class GunSaluteItem : BaseItem
{
    public float waitTime;
    public float timer;
    public bool isPlayAnim;
    public FrameAnimation? anim;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // A missing, unreadable, zero or negative number means no wait, so only the running
        // animation holds back the next tap.
        waitTime = float.TryParse(itemData.scriptParams, NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
            && float.IsFinite(w) && w > 0f ? w : 0f;
        anim = model?.Get<FrameAnimation>() ?? model?.GetInChildren<FrameAnimation>(includeInactive: true).FirstOrDefault();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (timer > 0f) timer -= Clock.FrameTime;
        if (!isPlayAnim || anim == null || anim.isPlaying) return;
        isPlayAnim = false;
        base.PlayQuicklyClickSound();
        // The first effect's life grows with the wait: a wait of 3 gives it 5 seconds.
        ShowAt(itemData.effect, "Efc", waitTime + 2f);
        ShowAt(itemData.dragEfc, "EfcPoint", 3f);
    }

    void ShowAt(string? effect, string anchor, float life)
    {
        if (string.IsNullOrEmpty(effect)) return;
        var point = FindChild(model, anchor) ?? model ?? Node;
        EffectManager.Instance.ShowEffect(PathConst.EFFECT + effect, point.Position, life);
    }

    public override void PlayDragEffect(float z, int sortType) { }

    /// <summary>
    /// Kept silent here because OnLateFrame plays the inherited sound through base at the moment of
    /// the shot.
    /// </summary>
    public override void PlayQuicklyClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        if (anim == null || anim.isPlaying || timer > 0f) return;
        // The wait counts from the tap, not from the bang, so it overlaps the animation.
        timer = waitTime;
        anim.Play(false);
        isPlayAnim = true;
        AudioManager.Instance.PlaySound("sound_btn_1");
    }
}

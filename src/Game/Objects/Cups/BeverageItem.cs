/*
 * Keeps a drink's progress in isDrinking, targetItem and fillAmount. Entering a mouth trigger
 * starts the drink, OnLateFrame lowers the level while it lasts, and RecoverNormal ends it when
 * the bottle is empty, leaves that mouth, is released or loses its drinker.
 */
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Cups;

/// <summary>A bottled drink: full on every creation, it empties at a mouth and is never refilled; it saves no level.</summary>
public class BeverageItem : BaseItem
{
    public SpriteView? waterSprite;
    public float fillAmount;
    public BaseItem? targetItem;
    public bool isDrinking;
    public float minusVal;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        var fill = FindChild(model, "WaterFill");
        if (fill != null)
        {
            ZKTransform.SetLocalZ(fill, 0.00001f);
            waterSprite = fill.Get<SpriteView>();
            FillMaterial.Setup(waterSprite);
        }
        SetFillAmount(1f);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // Checked before draining, so a drinker that has gone ends the drink before this frame
        // takes anything from the bottle.
        if (targetItem != null && !Exists(targetItem)) RecoverNormal();
        minusVal = 0f;
        if (isDrinking)
        {
            // At 0.5 per second a full bottle lasts 2 s. A frame of 0.02 s takes 0.01, and a pet
            // then gets 5 * 0.01 = 0.05 of growth time below.
            minusVal = CupItem.FILL_SPEED * Clock.FrameTime;
            MinusFill(minusVal);
            if (fillAmount <= 0f)
            {
                RecoverNormal();
                RemoveAudioPlayer();
            }
        }
        if (targetItem != null && Mouths.IsPet(targetItem)) Mouths.AddGrowUpTime(targetItem, 5f * minusVal);
    }

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        var trigger = collData.trigger;
        if (!(fillAmount > 0f) || trigger == null || trigger.IsDestroyed || trigger.type != ItemComponentTrigger.Type.Mouth || !Exists(trigger.owner)) return;
        isDrinking = true;
        // Closing first releases the previous drinker; if the same owner is entered again, the
        // Open below still has the last word.
        if (targetItem != null) Mouths.Close(targetItem);
        targetItem = trigger.owner;
        Mouths.Open(targetItem);
        RotateToAngle(30f);
        AudioManager.Instance.PlayAudio(CupItem.DRINK_SOUND, true, GetAudioPlayer(true));
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        var trigger = collData.trigger;
        // Only the current drinker's mouth counts, so leaving an earlier mouth after reaching a
        // new one does not stop the new drink.
        if (trigger != null && trigger.type == ItemComponentTrigger.Type.Mouth && trigger.owner == targetItem) RecoverNormal();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        RecoverNormal();
    }

    public void SetFillAmount(float val)
    {
        fillAmount = val;
        FillMaterial.SetFill(waterSprite, val);
    }

    public void MinusFill(float val)
    {
        // Stops at 0, so a last step larger than what is left cannot make the level negative.
        if (fillAmount > 0f) SetFillAmount(MathF.Max(0f, fillAmount - val));
    }

    public void RecoverNormal()
    {
        isDrinking = false;
        // With no drinker there is no mouth to close, and the tilt and sound are left alone.
        if (targetItem == null) return;
        Mouths.Close(targetItem);
        RotateToAngle(0f);
        targetItem = null;
        RemoveAudioPlayer();
    }
}

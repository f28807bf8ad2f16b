/*
 * Runs a syringe that cures on contact and empties while the contact lasts. A touched hand arrives
 * through the component trigger and an animal through the item trigger; both handlers store the
 * target and call Patients.Cure. While a target is set, OnLateFrame drains the content and redraws
 * liquid and pole through SetFillAmount. The target is cleared when contact ends, the syringe is
 * let go or runs empty, or the patient is gone.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic;

/// <summary>A syringe: touching an ill person's hand or an ill pet animal cures it, and the liquid drains while it touches.</summary>
public sealed class NeedleTubingItem : BaseItem
{
    /// <summary>
    /// A full syringe lasts 4 seconds of contact.
    /// </summary>
    public const float DRAIN_PER_SECOND = 0.25f;

    public float fillAmount;
    public SpriteView? waterSprite;
    public SceneNode? pole;
    public BaseItem? targetItem;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        waterSprite = TemplateParts.Require<SpriteView>(this, TemplateParts.Require(this, model, "WaterFill"), "WaterFill");
        if (waterSprite != null)
        {
            FillMaterial.Setup(waterSprite);
            // The configured colour has channels from 0 to 255, while the sprite takes 0 to 1.
            var c = itemData.bodyColor;
            waterSprite.Color = new ColorF(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        }
        pole = TemplateParts.Require(this, model, "Pole");
        fillAmount = 1f;
    }

    /// <summary>Stores the content; the plunger and the liquid never show less than empty.</summary>
    public void SetFillAmount(float val)
    {
        // Kept unclamped, so the last drain may leave it just below zero: 0.01 less a frame of
        // 0.05 seconds gives -0.0025. Tests for empty must therefore use <= 0, not equality.
        fillAmount = val;
        var shown = Math.Clamp(val, 0f, 1f);
        FillMaterial.SetFill(waterSprite, shown);
        if (pole != null)
        {
            var lp = pole.LocalPosition;
            // The pole's height follows the content from 0.11 when empty to 0.30 when full; half
            // full gives 0.205.
            pole.LocalPosition = new Vec3(lp.X, 0.11f + 0.19f * shown, lp.Z);
        }
    }

    public void RecoverNormal() => targetItem = null;

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        var t = collData.trigger;
        if (t == null || t.type is not (ItemComponentTrigger.Type.LeftHand or ItemComponentTrigger.Type.RightHand) || fillAmount <= 0f) return;
        if (!Exists(t.owner)) return;
        targetItem = t.owner;
        // The cure comes at first contact and does not wait for the liquid, so a brief touch is
        // enough. An empty syringe was already turned away above.
        Patients.Cure(targetItem);
    }

    public override void OnItemTriggerEnter(ColliderData collData)
    {
        base.OnItemTriggerEnter(collData);
        var item = collData.item;
        if (!Exists(item) || item!.itemData.scriptType != ItemScriptTypeConst.ANIMAL_B || fillAmount <= 0f) return;
        targetItem = item;
        Patients.Cure(item);
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        var t = collData.trigger;
        // A hand of somebody other than the current target may leave without ending the injection.
        if (t != null && t.type is ItemComponentTrigger.Type.LeftHand or ItemComponentTrigger.Type.RightHand && t.owner == targetItem) RecoverNormal();
    }

    public override void OnItemTriggerExit(ColliderData collData)
    {
        base.OnItemTriggerExit(collData);
        if (collData.item != null && collData.item == targetItem) RecoverNormal();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (targetItem == null) return;
        // A patient taken away while injected sends no contact end.
        if (!Exists(targetItem))
        {
            RecoverNormal();
            return;
        }
        SetFillAmount(fillAmount - DRAIN_PER_SECOND * Clock.FrameTime);
        if (fillAmount <= 0f) RecoverNormal();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        // Draining stops even if the syringe still touches the patient; a new contact has to begin
        // before it goes on.
        RecoverNormal();
    }
}

using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Water;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Cups;

/// <summary>
/// A cup: held under a water outlet it fills in two seconds, mixing the outlet's colour into its liquid; held at a
/// mouth it empties in two seconds, with the mouth open (a pet grows from it). The liquid is the child "WaterFill",
/// drawn cut at its fill height. It fills or drains only while held.
/// </summary>
public class CupItem : BaseItem
{
    public enum State { Static = 0, AddFill = 1, MinusFill = 2 }

    public const float FILL_SPEED = 0.5f;
    public const string DRINK_SOUND = "sound_drinking";
    public const string FILL_SOUND = "sound_fruit_machine";

    public float fillAmount;
    public State state;
    public SpriteView? waterSprite;
    public ItemComponentTrigger? targetItem;
    public Rgba32 mixColor;
    public bool needMixColor;
    public bool pour = true;
    public float minusVal;
    /// <summary>The liquid colour as bytes (the sprite's tint follows it).</summary>
    public Rgba32 liquidColor;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        pour = itemData.scriptParams != "1";
        InitWater(data);
    }

    public virtual void InitWater(ItemArchiveData data)
    {
        var fill = FindChild(model, "WaterFill") ?? FindChild(frontMask, "WaterFill");
        waterSprite = fill?.Get<SpriteView>();
        FillMaterial.Setup(waterSprite);
        SetLiquidColor(data.bodyColor);
        SetFillAmount(Clamp01(data.floatParam1));
        needMixColor = true;
    }

    protected static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        LatedUpdateFill();
    }

    public override void OnItemCompTriggerEnter(ColliderData collData)
    {
        base.OnItemCompTriggerEnter(collData);
        var trigger = collData.trigger;
        if (trigger == null || trigger.IsDestroyed) return;
        string clip;
        if (trigger.type == ItemComponentTrigger.Type.Mouth)
        {
            if (!(fillAmount > 0f)) return;
            state = State.MinusFill;
            RemoveOldTarget();
            targetItem = trigger;
            Mouths.Open(trigger.owner);
            if (pour) RotateToAngle(30f);
            clip = DRINK_SOUND;
        }
        else if (trigger.type == ItemComponentTrigger.Type.WaterOutlet)
        {
            if (!CanAdd()) return;
            mixColor = trigger.owner != null && Exists(trigger.owner) ? trigger.owner.GetBodyColor() : Rgba32.White;
            state = State.AddFill;
            RemoveOldTarget();
            targetItem = trigger;
            if (IsWaterDispenser(trigger.owner)) ((WaterDispenserItem)trigger.owner!).AddTargetItem(this);
            clip = FILL_SOUND;
        }
        else return;
        AudioManager.Instance.PlayAudio(clip, true, GetAudioPlayer(true));
    }

    public override void OnItemCompTriggerExit(ColliderData collData)
    {
        base.OnItemCompTriggerExit(collData);
        if (collData.trigger != null && collData.trigger == targetItem) RecoverNormal();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        RecoverNormal();
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        PackDetailData(obj);
    }

    /// <summary>The per-frame filling or draining.</summary>
    public virtual void LatedUpdateFill()
    {
        // A target that went away (its owner removed, or an outlet shut) ends the work.
        if (state != State.Static && !TargetAlive())
        {
            RecoverNormal();
            return;
        }
        switch (state)
        {
            case State.MinusFill:
            {
                minusVal = FILL_SPEED * Clock.FrameTime;
                if (fillAmount > 0f) SetFillAmount(MathF.Max(0f, fillAmount - minusVal));
                var owner = targetItem?.owner;
                if (targetItem?.type == ItemComponentTrigger.Type.Mouth && Mouths.IsPet(owner)) Mouths.AddGrowUpTime(owner, 5f * minusVal);
                if (fillAmount <= 0f)
                {
                    RecoverNormal();
                    RemoveAudioPlayer();
                }
                break;
            }
            case State.AddFill:
            {
                if (fillAmount < 1f) SetFillAmount(MathF.Min(1f, fillAmount + FILL_SPEED * Clock.FrameTime));
                if (needMixColor) UpdateMixColor(mixColor);
                if (fillAmount >= 1f)
                {
                    RemoveOldTarget();
                    RecoverNormal();
                    state = State.Static;
                }
                break;
            }
        }
    }

    /// <summary>Whether the current target still exists and, for an outlet, is switched on.</summary>
    bool TargetAlive()
    {
        var t = targetItem;
        if (t == null) return true;
        if (t.IsDestroyed || !Exists(t.owner)) return false;
        return t.type != ItemComponentTrigger.Type.WaterOutlet || t.Node.ActiveInHierarchy;
    }

    public virtual bool CanAdd() => fillAmount < 1f;

    /// <summary>Writes the fill ("62") and the liquid colour ("27" to "29").</summary>
    public virtual void PackDetailData(JsonObject obj)
    {
        obj[A.FLOAT_PARAM_1] = R.Number(fillAmount);
        obj[A.BODY_COLOR_R] = R.Int(liquidColor.R);
        obj[A.BODY_COLOR_G] = R.Int(liquidColor.G);
        obj[A.BODY_COLOR_B] = R.Int(liquidColor.B);
    }

    public void SetFillAmount(float val)
    {
        fillAmount = val;
        FillMaterial.SetFill(waterSprite, val);
    }

    public void AddFill(float val)
    {
        if (fillAmount < 1f) SetFillAmount(MathF.Min(1f, fillAmount + val));
    }

    public void MinusFill(float val)
    {
        if (fillAmount > 0f) SetFillAmount(MathF.Max(0f, fillAmount - val));
    }

    public void UpdateMixColor(Rgba32 color)
    {
        if (!needMixColor) return;
        SetLiquidColor(MixColor(liquidColor, color, fillAmount, Clock.FrameTime));
    }

    protected void SetLiquidColor(Rgba32 c)
    {
        liquidColor = c;
        if (waterSprite != null) waterSprite.Color = c.ToColorF();
    }

    /// <summary>
    /// The liquid after pouring <paramref name="fill2"/> of <paramref name="color2"/> into <paramref name="fill1"/> of
    /// <paramref name="color1"/>: weighted by amount, the source always at least 3 %; alpha 255. A zero (or unusable)
    /// total leaves the first colour as it is.
    /// </summary>
    public static Rgba32 MixColor(Rgba32 color1, Rgba32 color2, float fill1, float fill2)
    {
        var total = fill1 + fill2;
        if (!(total > 0f) || float.IsInfinity(total)) return color1;
        var w1 = Math.Clamp(fill1 / total, 0f, 0.97f);
        var w2 = Math.Clamp(fill2 / total, 0.03f, 1f);
        static byte Mix(float w1, byte a, float w2, byte b) => (byte)Math.Clamp((int)(w1 * a + w2 * b), 0, 255);
        return new Rgba32(Mix(w1, color1.R, w2, color2.R), Mix(w1, color1.G, w2, color2.G), Mix(w1, color1.B, w2, color2.B), 255);
    }

    public bool isFull() => fillAmount >= 1f;

    public static bool IsWaterDispenser(BaseItem? item) =>
        Exists(item) && item is WaterDispenserItem && item!.itemData.scriptType is ItemScriptTypeConst.WATER_DISPENSER or ItemScriptTypeConst.DYNAMO;

    /// <summary>Ends the current target before a new one: a mouth closes (the tilt stays), a dispenser forgets the cup.</summary>
    public void RemoveOldTarget()
    {
        var t = targetItem;
        if (t == null) return;
        targetItem = null;
        if (t.type != ItemComponentTrigger.Type.WaterOutlet) Mouths.Close(t.owner);
        else if (IsWaterDispenser(t.owner)) ((WaterDispenserItem)t.owner!).RemoveTargetItem(this);
    }

    /// <summary>Back to rest: the target is let go (mouth closed and the cup turned upright) and the sound ends.</summary>
    public void RecoverNormal()
    {
        state = State.Static;
        var t = targetItem;
        if (t != null)
        {
            targetItem = null;
            var owner = t.owner;
            if (IsWaterDispenser(owner)) ((WaterDispenserItem)owner!).RemoveTargetItem(this);
            else if (Mouths.IsEater(owner))
            {
                Mouths.Close(owner);
                if (pour) RotateToAngle(0f);
            }
        }
        RemoveAudioPlayer();
    }
}

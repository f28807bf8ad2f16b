/*
 * Makes the thermometer's liquid waver for a while after a tap. QuicklyTouch only arms the
 * animation by setting its state, direction and first reversal time; OnLateFrame then moves the
 * level frame by frame, turning it around at random moments, until the time is up. Level changes
 * pass through SetFillAmount, which keeps the stored number and the drawn fill equal. The record
 * holds the level less 0.5, so Init and PackData must change together.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>The liquid thermometer: a tap makes its liquid waver up and down for two seconds.</summary>
public sealed class ThermometerBItem : BaseItem
{
    public enum Anim { Static = 0, Change = 1 }

    const float ANIM_TIME = 2f;
    const float SPEED = 0.5f;

    public float fillAmount;
    public SpriteView? waterSprite;
    public Anim anim;
    public float changeTimer;
    public float animTimer;
    public bool isAdd;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        waterSprite = TemplateParts.Require(this, model, "WaterFill")?.Get<SpriteView>();
        FillMaterial.Setup(waterSprite);
        SetFillAmount(data.floatParam1 + 0.5f);
    }

    public void SetFillAmount(float val)
    {
        // NaN fails both comparisons, so it has its own test and becomes 0. The limits are stored
        // as exactly 0 and 1, which the equality test in OnLateFrame relies on.
        fillAmount = val > 1f ? 1f : val <= 0f || float.IsNaN(val) ? 0f : val;
        FillMaterial.SetFill(waterSprite, fillAmount);
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        AudioManager.Instance.PlaySound("sound_btn_1");
        // A tap during a waver still clicks but neither restarts nor lengthens it.
        if (anim != Anim.Static) return;
        anim = Anim.Change;
        animTimer = 0f;
        var random = Node.Context.Services.Random;
        changeTimer = random.Range(0.3f, 0.6f);
        isAdd = random.RangeExclusive(0, 2) == 1;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (anim != Anim.Change) return;
        // Tested before the step, so the frame that passes the limit still moves the liquid and
        // the next one ends the waver, leaving the level where it stopped.
        if (animTimer >= ANIM_TIME)
        {
            anim = Anim.Static;
            animTimer = 0f;
            return;
        }
        var dt = Clock.FrameTime;
        animTimer += dt;
        SetFillAmount(fillAmount + (isAdd ? SPEED : -SPEED) * dt);
        changeTimer -= dt;
        // The liquid also turns at either end, before its timer runs out: rising from 0.9 at 0.5
        // per second it is full after 0.2 seconds, while the timer is at least 0.3.
        if (changeTimer <= 0f || fillAmount is 0f or 1f)
        {
            changeTimer = Node.Context.Services.Random.Range(0.3f, 0.6f);
            isAdd = !isAdd;
        }
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.FLOAT_PARAM_1] = R.Number(fillAmount - 0.5f);
    }
}

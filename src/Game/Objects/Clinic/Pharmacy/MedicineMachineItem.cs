/*
 * Turns an ingredient placed on the machine into one of its products, in a run of three stages
 * driven by OnLateFrame. AttachItem begins it through StartRunning; stage 0 drains the bottle into
 * the tube, and stage 1 fades the ingredient and swings the gauges. FinishProcessing then swaps
 * the ingredient for the product and opens stage 2, which refills the bottle and eases the gauges
 * back. The anim field stays Running through all three, which blocks new items and colour changes.
 * The fill and angle setters store what they show, and the next frame continues from those values.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Platform;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.Pharmacy;

/// <summary>
/// The medicine machine: an ingredient set on its tray is taken in (1 s the bottle empties into the tube, 3 s the
/// ingredient fades while the gauges swing and the counter flickers) and a medicine of the machine's products drops
/// out; 1 s more it refills. A tap on the bottle while idle changes the liquid's colour, which is saved.
/// </summary>
public sealed class MedicineMachineItem : BaseItem
{
    public enum Anim { Static = 0, Running = 1 }

    public const float BAR_NORMAL_FILL = 0.7f;
    public const float BAR_MIN_FILL = 0.4f;
    public const float BAR_MAX_FILL = 1f;
    /// <summary>
    /// The fill drawn for an empty tube; SetTubeFillAmount maps its 0 to 1 range onto the part
    /// above this.
    /// </summary>
    public const float TUBE_NORMAL_FILL = 0.45f;
    public const float MIN_ANGLE = -60f;
    public const float MAX_ANGLE = 60f;
    public const int MIN_NUM = 0;
    public const int MAX_NUM = 999;

    /// <summary>
    /// A position in this array is what gets saved, so reordering the entries would recolour
    /// machines in existing records.
    /// </summary>
    public static readonly Rgba32[] colors =
    [
        new(227, 81, 82, 255), new(255, 151, 57, 255), new(197, 176, 255, 255),
        new(45, 170, 173, 255), new(255, 223, 87, 255), new(82, 220, 180, 255),
    ];

    public Anim anim;
    /// <summary>
    /// Step of the run: 0 draining, 1 processing, 2 refilling. It means something only while anim
    /// is Running, and stays at 2 after a run.
    /// </summary>
    public int stage;
    public float timer;
    /// <summary>
    /// The ingredient being used up, held from StartRunning until FinishProcessing clears it.
    /// </summary>
    public BaseItem? targetItem;
    public SpriteView? bottleWater, tubeWater, redWater, blueWater;
    public float bottleFillAmount, tubeFillAmount, redFillAmount, blueFillAmount;
    public SceneNode? bottle;
    /// <summary>
    /// Rest position of the model, read once in Init before any shaking; the shake is offset from
    /// it and the end of processing restores it.
    /// </summary>
    public float modelOriginalX, modelOriginalY;
    public SceneNode? pointer1, pointer2;
    public float curPointer1Angle, curPointer2Angle;
    public float pointer1AddVal = 90f, pointer2AddVal = 90f;
    /// <summary>
    /// For each gauge, the time since its last turn and the random time after which it turns again.
    /// </summary>
    public float wait1Timer, wait2Timer, pointer1Timer, pointer2Timer;
    public bool pointer1MoveLeft, pointer2MoveLeft;
    public int colorIndex = -1;
    public int num;
    public float numTimer;
    DigitDisplay? numDisplay;

    RandomSource Random => Node.Context.Services.Random;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        bottle = TemplateParts.Require(this, model, "Bottle");
        // TouchDown queries this layer alone to find the bottle.
        if (bottle != null) bottle.Layer = LayerConst.ITEM_CHECK_AREA;
        bottleWater = InitWaterFill(bottle);
        tubeWater = InitWaterFill(TemplateParts.Require(this, model, "Tube"));
        redWater = InitWaterFill(TemplateParts.Require(this, model, "RedBar"));
        blueWater = InitWaterFill(TemplateParts.Require(this, model, "BlueBar"));
        pointer1 = TemplateParts.Require(this, model, "ClockA/Pointer");
        pointer2 = TemplateParts.Require(this, model, "ClockB/Pointer");
        numDisplay = new DigitDisplay(TemplateParts.Require(this, frontMask, "Num"), TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets"), 3);
        SetBottleFillAmount(1f);
        SetTubeFillAmount(0f);
        SetRedFillAmount(BAR_NORMAL_FILL);
        SetBlueFillAmount(BAR_NORMAL_FILL);
        if (model != null)
        {
            modelOriginalX = model.LocalPosition.X;
            modelOriginalY = model.LocalPosition.Y;
        }
        SetNumber(0);
        // The record's state holds the colour index; SetColor turns a value outside the array into
        // 0.
        SetColor(data.state);
    }

    static SpriteView? InitWaterFill(SceneNode? part)
    {
        var view = part?.Find("WaterFill")?.Get<SpriteView>();
        FillMaterial.Setup(view);
        return view;
    }

    public void SetColor(int index)
    {
        // This also makes taps cycle: with six colours, a tap at index 5 asks for 6 and gets 0.
        if (index < 0 || index >= colors.Length) index = 0;
        colorIndex = index;
        var c = colors[index].ToColorF();
        if (bottleWater != null) bottleWater.Color = c;
        if (tubeWater != null) tubeWater.Color = c;
    }

    public void SetBottleFillAmount(float val) => FillMaterial.SetFill(bottleWater, bottleFillAmount = val);
    /// <summary>
    /// The field keeps the plain 0 to 1 amount while the material gets the mapped one: 0 draws
    /// 0.45, 0.5 draws 0.725 and 1 draws 1.
    /// </summary>
    public void SetTubeFillAmount(float val) => FillMaterial.SetFill(tubeWater, (tubeFillAmount = val) * 0.55f + TUBE_NORMAL_FILL);
    public void SetRedFillAmount(float val) => FillMaterial.SetFill(redWater, redFillAmount = val);
    public void SetBlueFillAmount(float val) => FillMaterial.SetFill(blueWater, blueFillAmount = val);

    public void SetPointer1Angle(float val) => ZKTransform.SetLocalRotationZ(pointer1, curPointer1Angle = val);
    public void SetPointer2Angle(float val) => ZKTransform.SetLocalRotationZ(pointer2, curPointer2Angle = val);

    public float GetRandomTime() => Random.Range(0.2f, 0.5f);

    public void SetNumber(int val)
    {
        // Clamping lets callers add random steps without checks: 4 minus 10 shows as 0, and the
        // count stays within three digits.
        num = Math.Clamp(val, MIN_NUM, MAX_NUM);
        numDisplay?.Show(num);
    }

    /// <summary>The three digits last shown ("000" to "999").</summary>
    public string ShownNumber => numDisplay?.Text ?? "";

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        if (bottle == null) return;
        foreach (var h in Physics.RaycastAll(touchEventData.curPos, Vec2.Zero, 15f, 1 << LayerConst.ITEM_CHECK_AREA))
        {
            if (h.Collider.Node != bottle) continue;
            AudioManager.Instance.PlaySound("sound_btn_1");
            // The click sounds during a run too, but the colour changes only when the machine is
            // idle.
            if (anim == Anim.Static) SetColor(colorIndex + 1);
            return;
        }
    }

    /// <summary>
    /// Running includes the refill, so the next ingredient is refused until the bottle is full
    /// again.
    /// </summary>
    public override bool CanPlaceItem(BaseItem item) => anim != Anim.Running && base.CanPlaceItem(item);

    public override bool AttachItem(BaseItem item, DepthType depthType, AttachType attachType, bool updatePosition)
    {
        var done = base.AttachItem(item, depthType, attachType, updatePosition);
        // Only an item that was really attached and has the ELEMENT place type starts a run;
        // others just lie on the machine.
        if (done && item.itemData.placeType == PlaceTypeConst.ELEMENT) StartRunning(item);
        return done;
    }

    /// <summary>
    /// Resets what the last run left behind before the first frame reads it. The drag effect and
    /// the sound started here are ended by FinishProcessing, so a new way out of a run must end
    /// them too.
    /// </summary>
    public void StartRunning(BaseItem item)
    {
        if (anim == Anim.Running) return;
        PlayDragEffect(-0.0004f, 0);
        stage = 0;
        anim = Anim.Running;
        timer = 0f;
        targetItem = item;
        // Without colliders the ingredient can no longer be found by physics queries while it is
        // being used up.
        item.SetAllCollidersEnabled(false);
        SetBottleFillAmount(1f);
        SetRedFillAmount(BAR_NORMAL_FILL);
        SetBlueFillAmount(BAR_NORMAL_FILL);
        pointer1Timer = pointer2Timer = 0f;
        wait1Timer = GetRandomTime();
        wait2Timer = GetRandomTime();
        // Opposite starting directions keep the two gauges from moving in step.
        pointer1MoveLeft = false;
        pointer2MoveLeft = true;
        SetNumber(Random.RangeExclusive(0, 999));
        numTimer = 0f;
        PlayAudio("sound_medicine_machine_1", true);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (anim != Anim.Running) return;
        var dt = Clock.FrameTime;
        if (stage < 2)
        {
            // Each offset is taken from the rest position, not the current one, so the shake
            // cannot make the model drift away.
            ZKTransform.SetLocalXY(model, modelOriginalX + Random.Range(-0.02f, 0.02f), modelOriginalY + Random.Range(-0.02f, 0.02f));
            numTimer += dt;
            if (numTimer > 0.2f)
            {
                numTimer = 0f;
                // The upper bound is exclusive, so the step is a whole number from -10 to 10.
                SetNumber(num + Random.RangeExclusive(-10, 11));
            }
        }
        switch (stage)
        {
            case 0:
                timer += dt;
                // Bottle and tube share one timer: after 0.3 s they stand at 0.7 and 0.3. The
                // timer restarts at 0 for the next stage.
                SetBottleFillAmount(MathF.Max(0f, 1f - timer));
                SetTubeFillAmount(MathF.Min(1f, timer));
                if (timer >= 1f)
                {
                    timer = 0f;
                    stage = 1;
                }
                break;
            case 1:
                // Dividing by 3 stretches the same 0 to 1 progress over 3 s, so after 1.5 s the
                // ingredient and the tube are at half.
                timer += dt / 3f;
                // The ingredient can vanish during the run, so it is checked each frame; the stage
                // goes on without it.
                if (Exists(targetItem)) targetItem!.SetAlpha(MathF.Max(0f, 1f - timer));
                SetTubeFillAmount(MathF.Max(0f, 1f - timer));
                // The first needle is paired with the blue bar and the second with the red.
                // Timers, waits and directions go by reference because the method changes them;
                // angle and bar are written back through the setters.
                SwingGauge(ref pointer1Timer, ref wait1Timer, ref pointer1MoveLeft, dt, curPointer1Angle, SetPointer1Angle, blueFillAmount, SetBlueFillAmount);
                SwingGauge(ref pointer2Timer, ref wait2Timer, ref pointer2MoveLeft, dt, curPointer2Angle, SetPointer2Angle, redFillAmount, SetRedFillAmount);
                if (timer >= 1f) FinishProcessing();
                break;
            default:
                timer += dt;
                SetBottleFillAmount(MathF.Min(1f, timer));
                // A bar at either limit, 0.4 or 1, is 0.3 away from 0.7 and gets back in 0.6 s,
                // inside this one-second stage.
                SetBlueFillAmount(Toward(blueFillAmount, BAR_NORMAL_FILL, 0.5f * dt));
                SetRedFillAmount(Toward(redFillAmount, BAR_NORMAL_FILL, 0.5f * dt));
                SetPointer1Angle(Toward(curPointer1Angle, 0f, 40f * dt));
                SetPointer2Angle(Toward(curPointer2Angle, 0f, 40f * dt));
                if (timer >= 1f) anim = Anim.Static;
                break;
        }
    }

    /// <summary>
    /// Moves one gauge for a frame and reverses it when its random wait is over. Bar and needle run
    /// against each other: moving left raises the bar and lowers the angle. In 0.2 s a bar at 0.7
    /// and a needle at 0 reach 0.8 and -18 degrees; the limits hold them if a swing goes on longer.
    /// </summary>
    void SwingGauge(ref float gaugeTimer, ref float wait, ref bool moveLeft, float dt, float angle, Action<float> setAngle, float bar, Action<float> setBar)
    {
        gaugeTimer += dt;
        if (gaugeTimer > wait)
        {
            gaugeTimer = 0f;
            wait = GetRandomTime();
            moveLeft = !moveLeft;
        }
        if (moveLeft)
        {
            setBar(MathF.Min(BAR_MAX_FILL, bar + 0.5f * dt));
            setAngle(MathF.Max(MIN_ANGLE, angle - 90f * dt));
        }
        else
        {
            setBar(MathF.Max(BAR_MIN_FILL, bar - 0.5f * dt));
            setAngle(MathF.Min(MAX_ANGLE, angle + 90f * dt));
        }
    }

    /// <summary>
    /// Steps towards the target without overshooting: from 0.69 to 0.7 with a step of 0.05 gives
    /// 0.7, and a value already there stays.
    /// </summary>
    static float Toward(float from, float to, float step) => from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    void FinishProcessing()
    {
        // An ingredient that is gone or has no record yields no product, but the clean-up below
        // still runs and the machine goes on to refill.
        if (Exists(targetItem) && targetItem!.archiveData != null)
        {
            GlobalEventSystem.Fire(new BaseEvent(GameEvent.REMOVE_ITEM, targetItem.archiveData.index));
            // The removal has already been fired here, so the ingredient is used up even when no
            // product id is picked or the product cannot be created.
            if (CreateLinks.PickId(this) is { } id)
            {
                var at = CreateLinks.PointOf(this, "CreatePoint");
                var product = CreateLinks.Create(id, at);
                if (product == null) Trace.LogWarning("medicine machine " + KindId + ": product " + id + " could not be made");
                else
                {
                    product.DropDown(CreateLinks.PointOf(this, "CheckPoint"), true);
                    AudioManager.Instance.PlaySound("sound_explode");
                    var p = product.GetPosition();
                    var z = GetPosition().Z - 0.002f;
                    EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_explode_1", new Vec3(p.X, p.Y - 0.2f, z), 1f);
                    EffectManager.Instance.ShowEffect(PathConst.EFFECT + "efc_blink_1", new Vec3(p.X, p.Y - 0.5f, z), 3f);
                }
            }
        }
        targetItem = null;
        SetNumber(0);
        timer = 0f;
        stage = 2;
        // The shake stops with stage 2, so its last random offset has to be undone here.
        ZKTransform.SetLocalXY(model, modelOriginalX, modelOriginalY);
        StopDragEffect();
        RemoveAudioPlayer();
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        // Saves the colour only, under the key that Init reads back as data.state; the stage and
        // timer of a run are not written here.
        obj[A.STATE] = R.Int(colorIndex);
    }
}

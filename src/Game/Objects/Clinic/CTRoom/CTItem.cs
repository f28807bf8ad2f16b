using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Clinic.CTRoom;

/// <summary>
/// The CT scanner: the whole housing is one button that slides its bed in or out. While the bed is in and carries a
/// patient, four readings wander on its screen and the ECG trace runs.
/// </summary>
public sealed class CTItem : BaseItem
{
    public const int MIN_NUM = 0;
    public const int MAX_NUM = 99;
    const float STEP_TIME = 0.2f;

    public CTBedItem? bed;
    public bool isRunning;
    public float timer;
    public int num1;
    public int num2;
    public int num3;
    public int num4;
    public SceneNode? num1Trans;
    public SceneNode? num2Trans;
    public SceneNode? num3Trans;
    public SceneNode? num4Trans;
    public SceneNode? btnConfirm;
    public SpriteAssets? spriteAssets;
    public FrameAnimation? ecg;
    readonly DigitDisplay?[] numDic = new DigitDisplay?[4];

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        spriteAssets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
        num1Trans = TemplateParts.Require(this, model, "Num1");
        num2Trans = TemplateParts.Require(this, model, "Num2");
        num3Trans = TemplateParts.Require(this, model, "Num3");
        num4Trans = TemplateParts.Require(this, model, "Num4");
        btnConfirm = TemplateParts.Require(this, model, "BtnConfirm");
        ecg = TemplateParts.Require(this, model, "ECG")?.Get<FrameAnimation>();
    }

    /// <summary>The bed, looked up again whenever the one known is gone.</summary>
    CTBedItem? Bed()
    {
        if (!Exists(bed)) bed = Scene.Existing?.GetItemByScriptType(ItemScriptTypeConst.CT_BED) as CTBedItem;
        return bed;
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        AudioManager.Instance.PlaySound("sound_btn_1");
        SetBtnState(btnConfirm, true);
        Bed()?.ClickButton();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        SetBtnState(btnConfirm, false);
    }

    /// <summary>Starts or stops the scan: fresh readings and the trace from its first frame, or zeros and the trace at rest.</summary>
    public void IsRunning(bool val)
    {
        if (val == isRunning) return;
        isRunning = val;
        if (val)
        {
            var random = Node.Context.Services.Random;
            num1 = random.RangeExclusive(10, 30);
            num2 = random.RangeExclusive(30, 60);
            num3 = random.RangeExclusive(60, 90);
            num4 = random.RangeExclusive(10, 89);
            if (ecg != null)
            {
                ecg.GotoFirstFrame();
                ecg.Play(false);
            }
        }
        else
        {
            num1 = num2 = num3 = num4 = 0;
            if (ecg != null)
            {
                ecg.Stop();
                ecg.GotoFirstFrame();
            }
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
        timer = 0f;
        var random = Node.Context.Services.Random;
        num1 = Math.Clamp(num1 + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
        num2 = Math.Clamp(num2 + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
        num3 = Math.Clamp(num3 + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
        num4 = Math.Clamp(num4 + random.RangeExclusive(-2, 3), MIN_NUM, MAX_NUM);
        ShowAll();
    }

    void ShowAll()
    {
        SetNumber(num1, 0, num1Trans);
        SetNumber(num2, 1, num2Trans);
        SetNumber(num3, 2, num3Trans);
        SetNumber(num4, 3, num4Trans);
    }

    static void SetBtnState(SceneNode? trans, bool isDown)
    {
        if (trans == null) return;
        trans.Find("Down")?.SetActive(isDown);
        trans.Find("Up")?.SetActive(!isDown);
    }

    void SetNumber(int num, int slot, SceneNode? numTrans)
    {
        numDic[slot] ??= new DigitDisplay(numTrans, spriteAssets, 2);
        numDic[slot]!.Show(num);
    }

    /// <summary>A reading as its two digits, "00" while idle or before the first scan.</summary>
    public string ShownReading(int i) => numDic[i]?.Text ?? "00";
}

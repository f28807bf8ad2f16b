/*
 * Converts the height of a sliding pole head into a whole number from 0 to 200 and draws it with
 * digit sprites. Init and TouchMove both go through SetPoleY, which clamps the height, moves the
 * pole and passes the reading to InitNumber. The clamped height is what gets saved, and the number
 * is worked out again from it on loading.
 */
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>The height pole: its head slides up and down and three digits read the height, 000 at the bottom to 200 at the top.</summary>
public sealed class HeightMachineItem : BaseItem
{
    public const float MAX_PLOE_Y = 4.5f;
    public const float MIN_PLOE_Y = 0.6f;
    public const int MAX_NUM = 200;

    public float ploeY;
    public float lastTouchY;
    public int num;
    public SceneNode? pole;
    SpriteView?[]? nums;
    SpriteAssets? spriteAssets;
    readonly string[] digits = ["0", "0", "0"];

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        pole = TemplateParts.Require(this, model, "Pole");
        spriteAssets = model?.Get<SpriteAssets>();
        // Without a Num node the array stays null and InitNumber updates num but draws nothing.
        if (FindChild(model, "Num") is { } numTrans)
            nums = [numTrans.Find("0")?.Get<SpriteView>(), numTrans.Find("1")?.Get<SpriteView>(), numTrans.Find("2")?.Get<SpriteView>()];
        // A saved height of 0 counts as none, which is unambiguous because the lowest valid height
        // is 0.6; the pole's own position in the model is used then.
        SetPoleY(data.modelY != 0f ? data.modelY : pole?.LocalPosition.Y ?? MIN_PLOE_Y);
    }

    void SetPoleY(float val)
    {
        ploeY = Math.Clamp(val, MIN_PLOE_Y, MAX_PLOE_Y);
        ZKTransform.SetLocalY(pole, ploeY);
        // Rounded to a thousandth first, so a height saved as text reads back the same number.
        var fraction = MathF.Round((ploeY - MIN_PLOE_Y) / (MAX_PLOE_Y - MIN_PLOE_Y) * MAX_NUM * 1000f) / 1000f;
        // Rounds down, so 200 appears only at the very top. A height of 2.55 is 1.95 of 3.9, half
        // the range, and reads 100; 0.619 gives 0.974 and reads 0, while 0.62 gives 1.026 and
        // reads 1.
        InitNumber((int)MathF.Floor(fraction));
    }

    void InitNumber(int val)
    {
        num = Math.Clamp(val, 0, MAX_NUM);
        if (nums == null) return;
        DigitDisplay.Digits(num, digits);
        // A digit with no view or no matching sprite is skipped and keeps its old picture.
        for (var i = 0; i < nums.Length; i++)
            if (nums[i] is { } r && spriteAssets?.GetSprite(digits[i]) is { } s) r.Sprite = s;
    }

    /// <summary>The reading as its three digits.</summary>
    public string Reading => string.Concat(digits);

    public override void TouchDown(TouchEventData touchEventData) => lastTouchY = touchEventData.curPos.Y;

    public override void TouchMove(TouchEventData touchEventData)
    {
        var y = touchEventData.curPos.Y;
        // Adds the finger's movement to where the pole stands now, or to the stored height if the
        // model has no pole; SetPoleY stops it at both ends.
        SetPoleY((pole?.LocalPosition.Y ?? ploeY) + y - lastTouchY);
        lastTouchY = y;
    }

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.MODEL_Y] = ExamText.F3(ploeY);
    }
}

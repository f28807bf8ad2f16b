/*
 * Keeps two knob heights and two hidden target heights, and turns the distance between them into
 * the blur of the test picture. The eye-test stand chooses the picture with SetImageId, which also
 * draws new targets, and shows or hides the screen with SetDisplayerActive. Touches pick a knob on
 * TouchDown and slide it on TouchMove; each slide goes through a setter that clamps the height,
 * moves the knob and recomputes the blur. Knob heights are saved, targets are not.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Home;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

namespace MapleLane.Game.Objects.Clinic.Exam;

/// <summary>
/// The eye-test monitor: shows the lens's test picture blurred; sliding its two knobs to their hidden targets makes it sharp.
/// </summary>
public sealed class EyeMachineDisplayerItem : BaseItem
{
    public enum TouchType { Static = 0, LeftTouch = 1, RightTouch = 2 }

    public const float SCALE_MIN_Y = -0.8f;
    public const float SCALE_MAX_Y = 0.8f;
    /// <summary>
    /// Distance from a knob to its new target. It is half the knob's range, so from any allowed
    /// height at least one direction stays inside.
    /// </summary>
    public const float SCALE_Y = 0.8f;
    const float BLUR_PER_UNIT = 0.006f;
    /// <summary>
    /// Upper limit of the blur. Two fresh targets, each 0.8 away, give 0.006 * 1.6 = 0.0096, just
    /// under it; knobs moved further off are capped here.
    /// </summary>
    const float MAX_BLUR = 0.01f;

    public TouchType touchType;
    public SceneNode? displayer;
    public SceneNode? btnLeft;
    public SceneNode? btnRight;
    public SceneNode? leftScale;
    public SceneNode? rightScale;
    public float lastTouchY;
    public float leftScaleY;
    public float rightScaleY;
    public float targetLeftY;
    public float targetRightY;
    public SpriteView? blurImage;
    public SpriteAssets? spriteAssets;
    public int imageId;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        btnLeft = FindChild(model, "BtnLeft");
        btnRight = FindChild(model, "BtnRight");
        if (btnLeft != null) btnLeft.Layer = LayerConst.ITEM_CHECK_AREA;
        if (btnRight != null) btnRight.Layer = LayerConst.ITEM_CHECK_AREA;
        leftScale = btnLeft?.Find("Scale");
        rightScale = btnRight?.Find("Scale");
        displayer = TemplateParts.Require(this, model, "Displayer");
        displayer?.SetActive(false);
        var image = displayer?.Find("BlurImage");
        ZKTransform.SetLocalZ(image, -0.00001f);
        blurImage = image?.Get<SpriteView>();
        // Restores the saved knob heights, clamped to the range. The targets are still 0 at this
        // point and get real values when SetImageId receives a picture.
        SetLeftScaleY(data.floatParam1);
        SetRightScaleY(data.floatParam2);
        spriteAssets = TemplateParts.Require<SpriteAssets>(this, model, "SpriteAssets");
    }

    void SetLeftScaleY(float y)
    {
        leftScaleY = Math.Clamp(y, SCALE_MIN_Y, SCALE_MAX_Y);
        ZKTransform.SetLocalY(leftScale, leftScaleY);
        CheckBlurImage();
    }

    void SetRightScaleY(float y)
    {
        rightScaleY = Math.Clamp(y, SCALE_MIN_Y, SCALE_MAX_Y);
        ZKTransform.SetLocalY(rightScale, rightScaleY);
        CheckBlurImage();
    }

    /// <summary>The blur the picture is drawn with: 0 with both knobs on their targets, up to 0.01.</summary>
    public float Blur => blurImage?.Material.Offset ?? 0f;

    void CheckBlurImage()
    {
        // The two distances add up, so the picture is fully sharp only with both knobs on target;
        // one correct knob removes just its own share.
        var blur = BLUR_PER_UNIT * MathF.Abs(targetLeftY - leftScaleY) + BLUR_PER_UNIT * MathF.Abs(targetRightY - rightScaleY);
        blurImage?.Material.SetFloat(Material.OffsetProperty, Math.Clamp(blur, 0f, MAX_BLUR));
    }

    public void SetImageId(int id)
    {
        imageId = id;
        // 0 means no lens: the picture is hidden, and the targets stay as they were.
        if (id == 0)
        {
            blurImage?.Node.SetActive(false);
            return;
        }
        if (blurImage != null) blurImage.Sprite = spriteAssets?.GetSprite(id.ToString(CultureInfo.InvariantCulture));
        // Drawn from the current knob heights on each call with a picture, even for the same id,
        // so a new picture starts blurred wherever the knobs stand.
        targetLeftY = TargetFrom(leftScaleY);
        targetRightY = TargetFrom(rightScaleY);
        blurImage?.Node.SetActive(true);
        CheckBlurImage();
    }

    /// <summary>
    /// Picks up or down at random and turns round when that side would leave the range. From 0.5,
    /// down gives -0.3; up would give 1.3, above 0.8, so it also ends at -0.3. From 0 both
    /// directions fit, giving -0.8 or 0.8.
    /// </summary>
    float TargetFrom(float at)
    {
        if (Node.Context.Services.Random.RangeExclusive(0, 2) == 1)
            return at - SCALE_Y >= SCALE_MIN_Y ? at - SCALE_Y : at + SCALE_Y;
        return at + SCALE_Y <= SCALE_MAX_Y ? at + SCALE_Y : at - SCALE_Y;
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        // Cleared first, so a press beside the knobs cannot go on sliding the knob from the
        // previous touch.
        touchType = TouchType.Static;
        var hit = BGWallItem.HitButton(touchEventData.curPos, btnLeft, btnRight);
        if (hit != null)
        {
            touchType = hit == btnLeft ? TouchType.LeftTouch : TouchType.RightTouch;
            AudioManager.Instance.PlaySound("sound_btn_1");
        }
        lastTouchY = touchEventData.curPos.Y;
    }

    public override void TouchMove(TouchEventData touchEventData)
    {
        base.TouchMove(touchEventData);
        var y = touchEventData.curPos.Y;
        // Moves the knob by the finger's change in height since the last event, so it does not
        // jump to the finger when grabbed off centre.
        if (touchType == TouchType.RightTouch) SetRightScaleY(rightScaleY + y - lastTouchY);
        else if (touchType == TouchType.LeftTouch) SetLeftScaleY(leftScaleY + y - lastTouchY);
        // Updated even when the knob is stopped at an end, so it moves back as soon as the finger
        // reverses.
        lastTouchY = y;
    }

    public void SetDisplayerActive(bool val) => displayer?.SetActive(val);

    public bool IsShowing => displayer?.ActiveSelf == true;

    public override void PackData(JsonObject obj)
    {
        base.PackData(obj);
        obj[A.FLOAT_PARAM_1] = R.Number(leftScaleY);
        obj[A.FLOAT_PARAM_2] = R.Number(rightScaleY);
    }
}

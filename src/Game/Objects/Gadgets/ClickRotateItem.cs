/*
 * Taps and frames meet in rotateSpeed, in degrees per second: a tap adds to it, and each late
 * frame first takes the slowdown off, then turns the "Wheel" node by what is left. Init looks that
 * node up in the back mask.
 */
using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>A wheel that each tap spins faster, up to a cap, and that slows down by itself.</summary>
public class ClickRotateItem : BaseItem
{
    public const float MAX_SPEED = 360f;
    public const float ADD_SPEED = 30f;
    /// <summary>
    /// One tap from rest gives 30 degrees per second, gone after 2 s; twelve quick taps reach the
    /// cap, which takes 24 s to run down.
    /// </summary>
    public const float MINUS_SPEED = 15f;

    public SceneNode? wheel;
    public float rotateVal;
    public float rotateSpeed;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        wheel = FindChild(backMask, "Wheel");
        if (wheel == null) ItemContext.Current.ErrorOnce("物件" + itemData.id + " 未配置Wheel");
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        base.QuicklyTouch(touchEventData);
        rotateSpeed = MathF.Min(rotateSpeed + ADD_SPEED, MAX_SPEED);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (rotateSpeed <= 0f) return;
        var dt = Clock.FrameTime;
        rotateSpeed = MathF.Max(0f, rotateSpeed - MINUS_SPEED * dt);
        rotateVal = (rotateVal + rotateSpeed * dt) % 360f;
        ZKTransform.SetLocalRotationZ(wheel, rotateVal);
    }
}

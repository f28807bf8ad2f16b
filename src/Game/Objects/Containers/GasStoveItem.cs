using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Gadgets;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Containers;

/// <summary>A gas stove: a tap turns its knob "Button" a quarter turn in half a second and lights or puts out the flame.</summary>
public class GasStoveItem : ClickShowItem
{
    public const float CLOSE_ANGLE = 0f;
    public const float OPEN_ANGLE = 90f;

    public SceneNode? button;
    public bool isPlayAnim;
    public float animTimer;
    public float curAngleVal;
    public float targetAngleVal;

    public override void Init(ItemArchiveData data)
    {
        // The knob is found before the saved state is applied, so a stove saved on shows its knob turned.
        button = FindChild(Node.Find("Model"), "Button");
        base.Init(data);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (!isPlayAnim) return;
        animTimer += 2f * Clock.FrameTime;
        SetKnob(LerpAngle(curAngleVal, targetAngleVal, Math.Clamp(animTimer, 0f, 1f)));
        if (animTimer >= 1f) isPlayAnim = false;
    }

    static float LerpAngle(float a, float b, float t)
    {
        var delta = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + delta * t;
    }

    public override void PlayQuicklyClickSound() { }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        if (isPlayAnim) return;
        base.QuicklyTouch(touchEventData);
        base.PlayQuicklyClickSound();
        if (button == null) return;
        animTimer = 0f;
        isPlayAnim = true;
        var on = state == State.Show;
        curAngleVal = on ? CLOSE_ANGLE : OPEN_ANGLE;
        targetAngleVal = on ? OPEN_ANGLE : CLOSE_ANGLE;
    }

    public override void SetState(int val)
    {
        base.SetState(val);
        if (state == State.Show)
        {
            PlayDragSound();
            SetKnob(OPEN_ANGLE);
        }
        else
        {
            StopDragSound();
            SetKnob(CLOSE_ANGLE);
        }
    }

    void SetKnob(float z) => ZKTransform.SetLocalRotationZ(button, z);
}

using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Gadgets;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Kitchen;

/// <summary>A second stove: a tap lights or puts out its flame (the part named by the kind's parameter); lit, the flame's sound loops and "Light" pulses.</summary>
public class GasStoveBItem : ClickShowItem
{
    public SpriteView? lightSprite;
    public float animTimer;
    public bool isAdd = true;
    bool silenceTap;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        // "Light" may sit inside the flame's part, so that it goes dark with the flame.
        lightSprite = (FindChild(model, "Light") ?? model?.Find(itemData.scriptParams + "/Light"))?.Get<SpriteView>();
    }

    public override void SetState(int val)
    {
        base.SetState(val);
        if (state == State.Show) PlayDragSound();
        else StopDragSound();
    }

    public override void PlayQuicklyClickSound()
    {
        if (!silenceTap) base.PlayQuicklyClickSound();
    }

    public override void QuicklyTouch(TouchEventData touchEventData)
    {
        silenceTap = true;
        base.QuicklyTouch(touchEventData);
        silenceTap = false;
        base.PlayQuicklyClickSound();
        animTimer = 0f;
        isAdd = true;
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (state != State.Show || lightSprite == null) return;
        animTimer += 0.5f * Clock.FrameTime;
        var t = MathF.Min(animTimer, 1f);
        var alpha = isAdd ? 0.4f + 0.6f * t : 1f - 0.6f * t;
        lightSprite.Color = new ColorF(1f, 1f, 1f, alpha);
        if (animTimer < 1f) return;
        animTimer = 0f;
        isAdd = !isAdd;
    }
}

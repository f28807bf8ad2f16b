/*
 * Jitters the model around its rest position from touch down to touch up, with anim as the switch
 * that OnLateFrame reads each frame.
 */
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Visuals;

namespace MapleLane.Game.Objects.Salon;

/// <summary>A waxing machine: it shakes exactly while it is pressed.</summary>
public class WaxingMachineItem : BaseItem
{
    public enum Anim { Static = 0, Shake = 1 }

    public const float SHAKE_RANGE = 0.04f;

    public Anim anim = Anim.Static;
    public Vec3 originalPos;

    public override void Init(ItemArchiveData data)
    {
        base.Init(data);
        originalPos = model?.LocalPosition ?? Vec3.Zero;
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        anim = Anim.Shake;
        base.TouchDown(touchEventData);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // Depends on the press alone and not on isDrag, so a machine held in place shakes too.
        if (anim != Anim.Shake) return;
        var rnd = Node.Context.Services.Random;
        // Measured from the rest position, so offsets do not add up: a rest X of 1 stays between
        // 0.96 and 1.04.
        ZKTransform.SetLocalXY(model, originalPos.X + rnd.Range(-SHAKE_RANGE, SHAKE_RANGE), originalPos.Y + rnd.Range(-SHAKE_RANGE, SHAKE_RANGE));
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        anim = Anim.Static;
        ZKTransform.SetLocalXY(model, originalPos.X, originalPos.Y);
        base.TouchUp(touchEventData);
    }
}

using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Gadgets;

/// <summary>Its drag effect shows only while a finger holds it (a wand's sparkle).</summary>
public class DragEffectItem : BaseItem
{
    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        dragEfc?.SetActive(true);
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        dragEfc?.SetActive(false);
    }
}

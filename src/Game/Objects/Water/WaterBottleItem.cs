/*
 * Shows a bottle's stream between TouchDown and TouchUp, and recolours the spray each time the
 * drag effect is played.
 */
using MapleLane.Engine;
using MapleLane.Engine.Rendering;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Water;

/// <summary>A water bottle: while held, its stream "DragEfc" shows and its spray takes the kind's colour.</summary>
public class WaterBottleItem : BaseItem
{
    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        FindChild(model, "DragEfc")?.SetActive(true);
    }

    public override void PlayDragEffect(float z, int sortType)
    {
        base.PlayDragEffect(z, sortType);
        var c = itemData.color;
        // Pure white means no tint, so the emitters keep their own colours.
        if (dragEfc == null || (c.R == 255 && c.G == 255 && c.B == 255)) return;
        // The darker end of the colour range is 80 percent of each channel, cut to a whole number:
        // 200 gives 160. Alpha is fixed at 255 here.
        var low = new Rgba32((byte)(0.8f * c.R), (byte)(0.8f * c.G), (byte)(0.8f * c.B), 255).ToColorF();
        var high = c.ToColorF();
        foreach (var e in dragEfc.GetInChildren<ParticleEmitter>(includeInactive: true))
        {
            e.StartColorA = low;
            e.StartColorB = high;
        }
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        FindChild(model, "DragEfc")?.SetActive(false);
    }
}

using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Ropes;

/// <summary>A docked water gun: its spray shows only while a finger holds it.</summary>
public class SquirtGunItem : LinkRopeItem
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

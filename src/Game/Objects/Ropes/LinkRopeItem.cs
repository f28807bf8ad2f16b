using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Ropes;

/// <summary>A docked tool that stays in a person's hand when released there and otherwise glides home.</summary>
public class LinkRopeItem : HadRopeItem
{
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        UpdatePutBackAnim();
    }

    public override void TouchDown(TouchEventData touchEventData)
    {
        base.TouchDown(touchEventData);
        needBack = true;
    }

    public override void ResetState()
    {
        base.ResetState();
        InitPlaceItem();
    }

    public override void TouchUp(TouchEventData touchEventData)
    {
        base.TouchUp(touchEventData);
        if (!IsAlive) return;
        if (HangsOnPerson()) needBack = false;
        else PutBackPlaceItem();
    }

    /// <summary>True when the tool's parent is a person.</summary>
    protected bool HangsOnPerson() => parentItem is CharacterItem;
}

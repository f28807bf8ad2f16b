using System.Text.Json.Nodes;
using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;
using MapleLane.Game.App;
using MapleLane.Game.Constants;
using MapleLane.Game.Model;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Places;
using MapleLane.Game.Services;
using MapleLane.Game.Visuals;
using A = MapleLane.Game.Constants.AttributeName;
using R = MapleLane.Game.Objects.Framework.RecordValues;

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

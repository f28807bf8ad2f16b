using MapleLane.Engine.Physics;

namespace MapleLane.Game.Objects.Framework;

/// <summary>One contact of a dragged object: the collider met, the object that owns it, and the part trigger when it is one.</summary>
public sealed class ColliderData
{
    public BoxCollider coll;
    public BaseItem? item;
    public ItemComponentTrigger? trigger;

    public ColliderData(BoxCollider coll, BaseItem? item)
    {
        this.coll = coll;
        this.item = item;
    }

    public ColliderData(BoxCollider coll, ItemComponentTrigger trigger)
    {
        this.coll = coll;
        this.trigger = trigger;
        item = trigger.owner;
    }
}

using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Constants;

namespace MapleLane.Game.Objects.Framework;

/// <summary>
/// A part of an object that other objects can touch: a hand, leg, mouth, head, face or body, an animal's mouth and
/// head, a water outlet, a machine slot. The owner puts the part on the part-trigger layer, adds this and calls
/// <see cref="Init"/>.
/// </summary>
public sealed class ItemComponentTrigger : Behaviour
{
    public enum Type
    {
        Default = 0,
        LeftHand = 1,
        RightHand = 2,
        LeftLeg = 3,
        RightLeg = 4,
        Mouth = 5,
        Head = 6,
        Face = 7,
        Body = 8,
        LeftTyre = 9,
        RightTyre = 10,
        CarColor = 11,
        WaterOutlet = 12,
        ElectricMachineBox = 13,
        InfusionBagBox = 14,
    }

    public delegate void EnterCollision(BaseItem item, ItemComponentTrigger trigger);
    public delegate void ExitCollision(BaseItem item, ItemComponentTrigger trigger);
    /// <summary>Attaches a dropped object to the part and returns the transform it now hangs under, or null to refuse.</summary>
    public delegate SceneNode? AttachItem(BaseItem item, ItemComponentTrigger trigger);

    public Type type;
    public BaseItem? owner;
    public EnterCollision? OnEnterCollision;
    public ExitCollision? OnExitCollision;
    public AttachItem? OnAttachItem;

    public void Init(BaseItem owner, Type componentType, EnterCollision? onEnterColl, ExitCollision? onExitColl, AttachItem? onAttachItem)
    {
        this.owner = owner;
        type = componentType;
        OnEnterCollision = onEnterColl;
        OnExitCollision = onExitColl;
        OnAttachItem = onAttachItem;
    }

    // Only legs learn of objects that merely stand against them; every other part hears of dragged objects only.
    protected override void OnAreaEnter(BoxCollider other)
    {
        if (OnEnterCollision == null || !IsLegContact(other, out var item)) return;
        OnEnterCollision(item, this);
    }

    protected override void OnAreaExit(BoxCollider other)
    {
        if (OnExitCollision == null || !IsLegContact(other, out var item)) return;
        OnExitCollision(item, this);
    }

    bool IsLegContact(BoxCollider other, out BaseItem item)
    {
        item = null!;
        if (type is not (Type.LeftLeg or Type.RightLeg)) return false;
        if (other.IsDestroyed || other.Node.Layer != LayerConst.ITEM) return false;
        var found = other.Node.Parent?.Get<BaseItem>();
        if (!BaseItem.Exists(found)) return false;
        item = found!;
        return true;
    }

    protected override void CopyFrom(Component source) => type = ((ItemComponentTrigger)source).type;
}

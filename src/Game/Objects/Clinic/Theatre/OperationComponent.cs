using MapleLane.Engine;
using MapleLane.Engine.Physics;
using MapleLane.Game.Places;

namespace MapleLane.Game.Objects.Clinic.Theatre;

/// <summary>A picture shown on the operating monitor (its menu or one of its games); the monitor passes it its touches.</summary>
public class OperationComponent : Behaviour
{
    /// <summary>The monitor showing this picture; set right after the component is added.</summary>
    public OperationDisplayerItem? displayer;

    public virtual void TouchDown(TouchEventData touchEventData) { }
    public virtual void TouchMove(TouchEventData touchEventData) { }
    public virtual void TouchUp(TouchEventData touchEventData) { }

    /// <summary>The piece of the monitor picture under a touch: colliders on the default physics layer.</summary>
    public static SceneNode? TouchedPiece(Vec2 at)
    {
        foreach (var hit in Physics.RaycastAll(at, Vec2.Zero, 15f, 1)) return hit.Collider.Node;
        return null;
    }
}

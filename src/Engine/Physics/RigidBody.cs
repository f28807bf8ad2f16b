namespace MapleLane.Engine.Physics;

/// <summary>Groups the colliders on its node and below it into one body (they never report contacts with each other).
/// Bodies are moved by the game; nothing here simulates forces.</summary>
public sealed class RigidBody : Component
{
    /// <summary>Moved by code rather than simulated (every body of this engine is; kept for the templates that say so).</summary>
    public bool Kinematic { get; set; } = true;

    protected override void CopyFrom(Component source) => Kinematic = ((RigidBody)source).Kinematic;
}

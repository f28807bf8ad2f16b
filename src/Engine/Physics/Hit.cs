namespace MapleLane.Engine.Physics;

/// <summary>One result of a physics query: the collider met, the world point (the query point, or the entry point of
/// a ray or cast) and the distance travelled to it (0 for colliders met at the start).</summary>
public readonly record struct Hit(BoxCollider Collider, Vec2 Point, float Distance);

namespace MapleLane.Engine.Physics;

/// <summary>
/// Queries on the current context's colliders. Masks are bit sets of layers (<c>1 &lt;&lt; layer</c>); inactive nodes
/// and disabled colliders are left out. The returned lists are reused: valid until the next query. Pass a list of
/// your own to the <see cref="PhysicsWorld"/> overloads to keep results longer.
/// </summary>
public static class Physics
{
    static PhysicsWorld W => EngineContext.Current.Physics;

    public static PhysicsWorld World => W;

    /// <summary>Every collider containing the point, front-most (smallest world z) first.</summary>
    public static IReadOnlyList<Hit> PointAll(Vec2 point, int mask) => W.PointAll(point, mask);

    /// <summary>All hits along the ray, nearest first; a collider containing the origin at distance 0. A zero direction
    /// (or length 0) probes the origin like <see cref="PointAll"/>.</summary>
    public static IReadOnlyList<Hit> RaycastAll(Vec2 origin, Vec2 direction, float length, int mask) =>
        W.RaycastAll(origin, direction, length, mask);

    /// <summary>Every collider sharing area with the box turned by <paramref name="angle"/> degrees, front-most first.</summary>
    public static IReadOnlyList<Hit> OverlapBoxAll(Vec2 center, Vec2 size, float angle, int mask) =>
        W.OverlapBoxAll(center, size, angle, mask);

    /// <summary>Every collider the box meets moving along the direction up to <paramref name="distance"/>, nearest first.</summary>
    public static IReadOnlyList<Hit> BoxCastAll(Vec2 center, Vec2 size, float angle, Vec2 direction, float distance, int mask) =>
        W.BoxCastAll(center, size, angle, direction, distance, mask);
}

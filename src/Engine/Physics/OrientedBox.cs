namespace MapleLane.Engine.Physics;

/// <summary>
/// A box in world space after its node's transform: a centre and two half-axes (a parallelogram when a parent scales
/// unevenly under a rotation). Rotation, negative scale and skew are all handled through the half-axes.
/// </summary>
public readonly struct OrientedBox
{
    const float Epsilon = 1e-5f;

    public readonly Vec2 Center;
    /// <summary>Half of the box's local x side, in world space.</summary>
    public readonly Vec2 HalfX;
    /// <summary>Half of the box's local y side, in world space.</summary>
    public readonly Vec2 HalfY;
    readonly float invDet;

    public OrientedBox(Vec2 center, Vec2 halfX, Vec2 halfY)
    {
        Center = center;
        HalfX = halfX;
        HalfY = halfY;
        var det = halfX.X * halfY.Y - halfX.Y * halfY.X;
        invDet = MathF.Abs(det) < 1e-12f ? 0 : 1f / det;
    }

    /// <summary>An upright box of the given full size turned by <paramref name="angle"/> degrees.</summary>
    public static OrientedBox FromAngle(Vec2 center, Vec2 size, float angle)
    {
        var r = angle * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(r);
        return new OrientedBox(center, new Vec2(c, s) * (size.X * 0.5f), new Vec2(-s, c) * (size.Y * 0.5f));
    }

    /// <summary>False for a box of no area (zero size or zero scale); such a box contains no point.</summary>
    public bool HasArea => invDet != 0;

    /// <summary>Half the extent of the axis-aligned bounds.</summary>
    public Vec2 Extents => new(MathF.Abs(HalfX.X) + MathF.Abs(HalfY.X), MathF.Abs(HalfX.Y) + MathF.Abs(HalfY.Y));

    public RectF Bounds
    {
        get
        {
            var e = Extents;
            return new RectF(Center.X - e.X, Center.Y - e.Y, e.X * 2, e.Y * 2);
        }
    }

    /// <summary>The point in the box's own coordinates, where the box is [-1, 1] on both axes.</summary>
    public Vec2 ToUnit(Vec2 p)
    {
        var d = p - Center;
        return new Vec2((d.X * HalfY.Y - d.Y * HalfY.X) * invDet, (HalfX.X * d.Y - HalfX.Y * d.X) * invDet);
    }

    Vec2 DirToUnit(Vec2 d) =>
        new((d.X * HalfY.Y - d.Y * HalfY.X) * invDet, (HalfX.X * d.Y - HalfX.Y * d.X) * invDet);

    public Vec2 FromUnit(Vec2 u) => Center + HalfX * u.X + HalfY * u.Y;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vec2 p)
    {
        if (invDet == 0) return false;
        var u = ToUnit(p);
        return MathF.Abs(u.X) <= 1 + Epsilon && MathF.Abs(u.Y) <= 1 + Epsilon;
    }

    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vec2 ClosestPoint(Vec2 p)
    {
        if (invDet == 0) return Center;
        var u = ToUnit(p);
        return FromUnit(new Vec2(Math.Clamp(u.X, -1, 1), Math.Clamp(u.Y, -1, 1)));
    }

    /// <summary>Entry distance of a ray (unit direction) into the box within <paramref name="length"/>; 0 when it starts inside.</summary>
    public bool Raycast(Vec2 origin, Vec2 unitDir, float length, out float distance)
    {
        distance = 0;
        if (invDet == 0) return false;
        var o = ToUnit(origin);
        var d = DirToUnit(unitDir);
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, ref tMin, ref tMax) || !Slab(o.Y, d.Y, ref tMin, ref tMax)) return false;
        if (tMax < 0 || tMin > length) return false;
        distance = MathF.Max(tMin, 0);
        return true;
    }

    static bool Slab(float o, float d, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-9f) return MathF.Abs(o) <= 1 + Epsilon;
        var t1 = (-1 - o) / d;
        var t2 = (1 - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax + Epsilon;
    }

    float Radius(Vec2 axis) => MathF.Abs(Vec2.Dot(HalfX, axis)) + MathF.Abs(Vec2.Dot(HalfY, axis));

    static Vec2 Perp(Vec2 v) => new(-v.Y, v.X);

    // Separating-axis tests below use unnormalised axes: every term scales with the axis length alike. The small
    // relative margin keeps boxes that only touch along an edge from counting as overlapping.
    const float Touch = 1 - 1e-5f;

    /// <summary>True when the two boxes share some area (boxes that only touch along an edge do not overlap).</summary>
    public bool Overlaps(in OrientedBox other)
    {
        var d = other.Center - Center;
        return OverlapOnAxis(Perp(HalfX), d, other) && OverlapOnAxis(Perp(HalfY), d, other)
            && OverlapOnAxis(Perp(other.HalfX), d, other) && OverlapOnAxis(Perp(other.HalfY), d, other);
    }

    bool OverlapOnAxis(Vec2 axis, Vec2 d, in OrientedBox other)
    {
        if (axis.LengthSquared() < 1e-24f) return true;
        return MathF.Abs(Vec2.Dot(d, axis)) < (Radius(axis) + other.Radius(axis)) * Touch;
    }

    /// <summary>
    /// Sweeps this box along a unit direction up to <paramref name="distance"/> and gives the first distance at which it
    /// overlaps <paramref name="target"/> (0 when it already does). Separating axes with entry and exit times.
    /// </summary>
    public bool Cast(Vec2 unitDir, float distance, in OrientedBox target, out float hitDistance)
    {
        hitDistance = 0;
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        if (!SweepAxis(Perp(HalfX), unitDir, target, ref tEnter, ref tExit)
            || !SweepAxis(Perp(HalfY), unitDir, target, ref tEnter, ref tExit)
            || !SweepAxis(Perp(target.HalfX), unitDir, target, ref tEnter, ref tExit)
            || !SweepAxis(Perp(target.HalfY), unitDir, target, ref tEnter, ref tExit))
            return false;
        if (tEnter > tExit || tExit <= 0 || tEnter > distance) return false;
        hitDistance = MathF.Max(tEnter, 0);
        return true;
    }

    bool SweepAxis(Vec2 axis, Vec2 unitDir, in OrientedBox target, ref float tEnter, ref float tExit)
    {
        if (axis.LengthSquared() < 1e-24f) return true;
        var gap = Vec2.Dot(target.Center - Center, axis);
        var reach = (Radius(axis) + target.Radius(axis)) * Touch;
        var v = Vec2.Dot(unitDir, axis);
        if (MathF.Abs(v) < 1e-9f * (MathF.Abs(axis.X) + MathF.Abs(axis.Y))) return MathF.Abs(gap) < reach;
        // On this axis the boxes overlap while |gap - v t| < reach.
        var t1 = (gap - reach) / v;
        var t2 = (gap + reach) / v;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) tEnter = t1;
        if (t2 < tExit) tExit = t2;
        return tEnter <= tExit;
    }
}

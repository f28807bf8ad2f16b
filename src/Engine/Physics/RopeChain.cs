using MapleLane.Engine.Rendering;
using MapleLane.Engine.Time;

namespace MapleLane.Engine.Physics;

/// <summary>
/// A hanging rope: a short verlet chain from its node's world position to a connected body, solved in the fixed step
/// and drawn as one line band per segment. Unconnected, the far end hangs free under gravity. Turning the chain off
/// lets go of the body; turning it on again lays it out straight from anchor to body, so it re-anchors at once.
/// </summary>
public sealed class RopeChain : Behaviour
{
    public int Segments { get; set; } = 8;
    /// <summary>Rest length of one segment in world units; the rope slackens up to this and no more.</summary>
    public float SegmentLength { get; set; } = 0.25f;
    public float Gravity { get; set; } = 9f;
    /// <summary>Share of velocity kept each step (1 no damping).</summary>
    public float Damping { get; set; } = 0.96f;
    public int Iterations { get; set; } = 12;
    public float Width { get; set; } = 0.08f;
    public ColorF Color { get; set; } = ColorF.White;
    public int SortingOrder { get; set; }

    /// <summary>The node the far end is tied to, or null.</summary>
    public SceneNode? ConnectedBody { get; private set; }

    Vec2[] points = [];
    Vec2[] previous = [];
    readonly List<LineView> bands = new();
    bool laidOut;

    public IReadOnlyList<Vec2> Points => points;

    /// <summary>Ties the far end to <paramref name="body"/> (null lets it hang free) and lays the rope out again.</summary>
    public void Connect(SceneNode? body)
    {
        ConnectedBody = body;
        laidOut = false;
    }

    protected override void OnEnabledChanged() => laidOut = false;

    protected override void OnPhysicsStep() => Step(Clock.FixedStep);

    protected override void OnLateFrame() => UpdateBands();

    /// <summary>One solver step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var n = Math.Max(1, Segments) + 1;
        var anchor = Anchor();
        var body = BodyPoint();
        if (!laidOut || points.Length != n) LayOut(n, anchor, body);

        var g = new Vec2(0, -Gravity * dt * dt);
        for (var i = 1; i < n; i++)
        {
            var p = points[i];
            var v = (p - previous[i]) * Damping;
            previous[i] = p;
            points[i] = p + v + g;
        }
        for (var k = 0; k < Iterations; k++)
        {
            points[0] = anchor;
            if (body is { } b) points[n - 1] = b;
            for (var i = 0; i < n - 1; i++)
            {
                var d = points[i + 1] - points[i];
                var len = d.Length();
                if (len <= SegmentLength || len < 1e-6f) continue;
                // Only a stretched segment pulls: a rope does not push.
                var corr = d * ((len - SegmentLength) / len * 0.5f);
                var pinnedA = i == 0;
                var pinnedB = i + 1 == n - 1 && body != null;
                if (pinnedA && pinnedB) continue;
                if (pinnedA) points[i + 1] -= corr * 2f;
                else if (pinnedB) points[i] += corr * 2f;
                else { points[i] += corr; points[i + 1] -= corr; }
            }
        }
        points[0] = anchor;
        if (body is { } e) points[n - 1] = e;
    }

    Vec2 Anchor()
    {
        var p = Node.Position;
        return new Vec2(p.X, p.Y);
    }

    Vec2? BodyPoint()
    {
        if (!Enabled || ConnectedBody == null || ConnectedBody.IsDestroyed) return null;
        var p = ConnectedBody.Position;
        return new Vec2(p.X, p.Y);
    }

    void LayOut(int n, Vec2 anchor, Vec2? body)
    {
        points = new Vec2[n];
        previous = new Vec2[n];
        var end = body ?? anchor + new Vec2(0, -SegmentLength * (n - 1));
        for (var i = 0; i < n; i++)
            points[i] = previous[i] = Vec2.Lerp(anchor, end, i / (float)(n - 1));
        laidOut = true;
    }

    void UpdateBands()
    {
        if (points.Length < 2) return;
        while (bands.Count < points.Length - 1)
        {
            var seg = new SceneNode("Segment" + bands.Count);
            seg.SetParent(Node, keepWorld: false);
            var line = seg.Add<LineView>();
            line.UseWorldSpace = true;
            bands.Add(line);
        }
        var z = Node.Position.Z;
        for (var i = 0; i < bands.Count; i++)
        {
            var line = bands[i];
            line.Width = Width;
            line.Color = Color;
            line.SortingOrder = SortingOrder;
            line.Start = new Vec3(points[i], z);
            line.End = new Vec3(points[i + 1], z);
        }
    }

    protected override void CopyFrom(Component source)
    {
        var s = (RopeChain)source;
        Segments = s.Segments;
        SegmentLength = s.SegmentLength;
        Gravity = s.Gravity;
        Damping = s.Damping;
        Iterations = s.Iterations;
        Width = s.Width;
        Color = s.Color;
        SortingOrder = s.SortingOrder;
    }
}

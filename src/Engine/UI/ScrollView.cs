using MapleLane.Engine.Input;

namespace MapleLane.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging, with elastic edges and inertia. The normalised position
/// is 0 at the left (bottom) edge and 1 at the right (top) edge, and passes those while the content is overscrolled.
/// Children that take drags themselves can forward them through <see cref="OnBeginDrag"/>, <see cref="OnDrag"/> and
/// <see cref="OnEndDrag"/>.
/// </summary>
public sealed class ScrollView : Behaviour, IPointerHandler
{
    RectNode? content;
    RectNode? viewport;

    /// <summary>The scrolled rectangle; when not set, the node at <see cref="ContentPath"/> below this one.</summary>
    public RectNode? Content
    {
        get => content is { IsDestroyed: false } ? content : content = Resolve(ContentPath ?? "Viewport/Content");
        set => content = value;
    }

    /// <summary>The visible area, the content's parent; when not set, the node at <see cref="ViewportPath"/>, else this node.</summary>
    public RectNode? Viewport
    {
        get => viewport is { IsDestroyed: false } ? viewport : viewport = ViewportPath != null ? Resolve(ViewportPath) : Content?.Node.Parent?.Get<RectNode>();
        set => viewport = value;
    }

    /// <summary>Path of the content below this node (templates name it; copies find their own).</summary>
    public string? ContentPath { get; set; }
    public string? ViewportPath { get; set; }

    RectNode? Resolve(string path) => HasNode ? Node.Find(path)?.Get<RectNode>() : null;
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes, roughly, to spring back into place.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Called in the late phase of a frame in which the normalised position changed.</summary>
    public event Action<Vec2>? ValueChanged;

    public Vec2 Velocity { get; set; }
    public bool IsDragging { get; private set; }

    Vec2 pointerStart;
    Vec2 contentStart;
    Vec2 previousPosition;
    Vec2 lastReported = new(float.NaN, float.NaN);
    Vec2 springSpeed;

    RectNode? View => Viewport ?? Node.Get<RectNode>();

    public Vec2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Content and view bounds in the viewport's space.</summary>
    bool Bounds(out RectF content, out RectF view)
    {
        content = default;
        view = default;
        if (Content == null || View is not { } v || Content.IsDestroyed) return false;
        view = v.Rect;
        var r = Content.Rect;
        var (_, pivot) = Content.Layout(view);
        var scale = Content.Node.LocalScale;
        content = new RectF(pivot.X + r.X * scale.X, pivot.Y + r.Y * scale.Y, r.Width * scale.X, r.Height * scale.Y);
        return true;
    }

    static float Axis(RectF r, int axis, out float size)
    {
        size = axis == 0 ? r.Width : r.Height;
        return axis == 0 ? r.X : r.Y;
    }

    float GetNormalized(int axis)
    {
        if (!Bounds(out var content, out var view)) return 0f;
        var cMin = Axis(content, axis, out var cSize);
        var vMin = Axis(view, axis, out var vSize);
        if (cSize <= vSize) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    void SetNormalized(float value, int axis)
    {
        if (!Bounds(out var content, out var view) || float.IsNaN(value)) return;
        var cMin = Axis(content, axis, out var cSize);
        var vMin = Axis(view, axis, out var vSize);
        var wanted = vMin - value * (cSize - vSize);
        var delta = wanted - cMin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var p = Content!.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
    }

    /// <summary>How far the content must move to fill the view, for a content moved by <paramref name="delta"/>.</summary>
    Vec2 Offset(Vec2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted || !Bounds(out var content, out var view)) return Vec2.Zero;
        var pivot = Content!.Pivot;
        return new Vec2(Horizontal ? OffsetAxis(content.X + delta.X, content.Width, view.X, view.Width, pivot.X) : 0f,
                        Vertical ? OffsetAxis(content.Y + delta.Y, content.Height, view.Y, view.Height, pivot.Y) : 0f);
    }

    static float OffsetAxis(float cMin, float cSize, float vMin, float vSize, float pivot)
    {
        var cMax = cMin + cSize;
        var vMax = vMin + vSize;
        // Smaller content rests where its pivot says: a list pivoted at its top stays at the top of the view.
        if (cSize <= vSize) return vMin + (vSize - cSize) * pivot - cMin;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <summary>The resistance of a pulled edge: the farther past, the less it follows.</summary>
    static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    Vec2 PointerInView(PointerEvent e) => PointInView(e.Position);

    Vec2 PointInView(Vec2 screen)
    {
        var canvas = Node.GetInParent<Canvas>() ?? RootCanvas();
        var view = View;
        if (canvas == null || view == null) return screen;
        var c = canvas.ScreenToCanvas(screen);
        var m = view.Node.WorldMatrix * InverseOr(canvas.Node.WorldMatrix);
        return System.Numerics.Vector2.Transform(c, InverseOr(m));
    }

    Canvas? RootCanvas()
    {
        var n = Node;
        while (n.Parent != null) n = n.Parent;
        return n.Get<Canvas>();
    }

    static System.Numerics.Matrix4x4 InverseOr(System.Numerics.Matrix4x4 m) =>
        System.Numerics.Matrix4x4.Invert(m, out var inv) ? inv : System.Numerics.Matrix4x4.Identity;

    public bool HandlesPointer(PointerEventKind kind) =>
        kind is PointerEventKind.BeginDrag or PointerEventKind.Drag or PointerEventKind.EndDrag or PointerEventKind.PointerDown;

    public void OnPointer(PointerEventKind kind, PointerEvent e)
    {
        switch (kind)
        {
            case PointerEventKind.PointerDown: Velocity = Vec2.Zero; break;
            case PointerEventKind.BeginDrag: OnBeginDrag(e); break;
            case PointerEventKind.Drag: OnDrag(e); break;
            case PointerEventKind.EndDrag: OnEndDrag(e); break;
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // From where the finger went down, so the content does not lag by the drag threshold.
        pointerStart = PointInView(e.PressPosition);
        contentStart = Content.AnchoredPosition;
        Velocity = Vec2.Zero;
        IsDragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsDragging || !IsActiveAndEnabled || Content == null || View is not { } view) return;
        var delta = PointerInView(e) - pointerStart;
        var position = contentStart + delta;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            var size = view.Rect;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, size.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, size.Height);
        }
        Content.AnchoredPosition = position;
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    protected override void OnLateFrame()
    {
        if (Content == null || Content.IsDestroyed) return;
        var dt = Node.Context.Clock.UnscaledFrameTime;
        var position = Content.AnchoredPosition;
        if (!IsDragging && dt > 0)
        {
            var offset = Offset(Vec2.Zero);
            if (offset != Vec2.Zero || Velocity != Vec2.Zero)
            {
                var v = Velocity;
                for (var axis = 0; axis < 2; axis++)
                {
                    var off = axis == 0 ? offset.X : offset.Y;
                    var p = axis == 0 ? position.X : position.Y;
                    var vel = axis == 0 ? v.X : v.Y;
                    var spring = axis == 0 ? springSpeed.X : springSpeed.Y;
                    if (Movement == ScrollMovement.Elastic && off != 0)
                    {
                        var target = p + off;
                        p = SmoothTowards(p, target, ref spring, Elasticity, dt);
                        if (MathF.Abs(target - p) < 0.5f) { p = target; spring = 0; }
                        vel = 0;
                    }
                    else if (Inertia)
                    {
                        vel *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(vel) < 1f) vel = 0;
                        p += vel * dt;
                    }
                    else vel = 0;
                    if (axis == 0) { position.X = p; v.X = vel; springSpeed.X = spring; }
                    else { position.Y = p; v.Y = vel; springSpeed.Y = spring; }
                }
                Velocity = v;
                if (Movement == ScrollMovement.Clamped) position += Offset(position - Content.AnchoredPosition);
                Content.AnchoredPosition = position;
            }
        }
        if (IsDragging && Inertia && dt > 0)
        {
            var now = (position - previousPosition) / dt;
            Velocity = Vec2.Lerp(Velocity, now, MathF.Min(1f, dt * 10f));
        }
        previousPosition = Content.AnchoredPosition;

        var normalized = NormalizedPosition;
        if (normalized != lastReported)
        {
            var first = float.IsNaN(lastReported.X);
            lastReported = normalized;
            if (!first) ValueChanged?.Invoke(normalized);
        }
    }

    /// <summary>A critically damped step toward <paramref name="target"/>, reaching it in about <paramref name="time"/> seconds.</summary>
    static float SmoothTowards(float current, float target, ref float speed, float time, float dt)
    {
        time = MathF.Max(0.0001f, time);
        var omega = 2f / time;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        var result = target + (change + temp) * decay;
        if ((target - current > 0) == (result > target)) { result = target; speed = 0; }
        return result;
    }

    static string? RelativePath(SceneNode root, SceneNode? node)
    {
        if (node == null || node == root || !node.IsChildOf(root)) return null;
        var path = node.Name;
        for (var n = node.Parent; n != null && n != root; n = n.Parent) path = n.Name + "/" + path;
        return path;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (ScrollView)source;
        ContentPath = s.ContentPath ?? RelativePath(s.Node, s.content?.Node);
        ViewportPath = s.ViewportPath ?? RelativePath(s.Node, s.viewport?.Node);
        Horizontal = s.Horizontal;
        Vertical = s.Vertical;
        Movement = s.Movement;
        Elasticity = s.Elasticity;
        Inertia = s.Inertia;
        DecelerationRate = s.DecelerationRate;
    }
}

namespace MapleLane.Engine.UI;

/// <summary>
/// The rectangle of a user-interface node inside its parent's: anchors (0..1 of the parent), pivot (0..1 of itself),
/// the pivot's offset from the anchors and the size beyond the anchors' span. Canvas units, y up. The canvas lays it
/// out each frame by moving its node's local x and y to the pivot; the node's z, rotation and scale stay its own.
/// </summary>
public sealed class RectNode : Component
{
    public Vec2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vec2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    public Vec2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the span of the anchors (with equal anchors, the size itself).</summary>
    public Vec2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors and size in one go: fixed size at one anchor point.</summary>
    public void SetFixed(Vec2 anchor, Vec2 size, Vec2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Fills the parent, inset by nothing.</summary>
    public void Stretch()
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        SizeDelta = Vec2.Zero;
        AnchoredPosition = Vec2.Zero;
    }

    /// <summary>The rectangle in this node's own space (the pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            var canvas = Node.Get<Canvas>();
            if (canvas != null && Node.Parent?.Get<RectNode>() == null) return canvas.RootRect;
            return Layout(ParentRect(Node)).Rect;
        }
    }

    static RectF ParentRect(SceneNode node) => node.Parent?.Get<RectNode>()?.Rect ?? default;

    /// <summary>Lays this rectangle out in a parent rectangle (in the parent's space): its own rectangle and where its pivot goes.</summary>
    public (RectF Rect, Vec2 PivotPosition) Layout(RectF parent)
    {
        var min = new Vec2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var max = new Vec2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = max - min + SizeDelta;
        var pivotPos = min + (max - min) * Pivot + AnchoredPosition;
        return (new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y), pivotPos);
    }

    /// <summary>Moves the node's local x and y to the laid-out pivot (only when it changed, so the transform stays clean).</summary>
    internal RectF Apply(RectF parent)
    {
        var (rect, pivot) = Layout(parent);
        var lp = Node.LocalPosition;
        if (lp.X != pivot.X || lp.Y != pivot.Y) Node.LocalPosition = new Vec3(pivot.X, pivot.Y, lp.Z);
        return rect;
    }

    protected override void CopyFrom(Component source)
    {
        var s = (RectNode)source;
        AnchorMin = s.AnchorMin;
        AnchorMax = s.AnchorMax;
        Pivot = s.Pivot;
        AnchoredPosition = s.AnchoredPosition;
        SizeDelta = s.SizeDelta;
    }
}

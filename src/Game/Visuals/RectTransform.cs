using MapleLane.Engine;
using MapleLane.Engine.UI;

namespace MapleLane.Game.Visuals;

/// <summary>
/// Moves user-interface nodes: a node with a <see cref="RectNode"/> is placed by its anchored position (the canvas
/// lays its local x and y out from it every frame); any other node by its local position.
/// </summary>
public static class RectTransform
{
    public static Vec2 GetAnchored(SceneNode? node)
    {
        if (node == null) return Vec2.Zero;
        if (node.Get<RectNode>() is { } r) return r.AnchoredPosition;
        var p = node.LocalPosition;
        return new Vec2(p.X, p.Y);
    }

    public static void SetAnchored(SceneNode? node, float x, float y)
    {
        if (node == null) return;
        if (node.Get<RectNode>() is { } r) r.AnchoredPosition = new Vec2(x, y);
        else node.LocalPosition = new Vec3(x, y, node.LocalPosition.Z);
    }

    public static void SetAnchoredX(SceneNode? node, float x) => SetAnchored(node, x, GetAnchored(node).Y);

    public static void SetUniformScale(SceneNode? node, float scale)
    {
        if (node != null) node.LocalScale = new Vec3(scale, scale, 1f);
    }
}

namespace MapleLane.Engine.UI;

/// <summary>Clips the drawing and the hits of its subtree to its own rectangle (axis-aligned on screen).</summary>
public sealed class RectMask : Component
{
}

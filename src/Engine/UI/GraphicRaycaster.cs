namespace MapleLane.Engine.UI;

/// <summary>Makes a canvas take pointers: only canvases with an enabled raycaster are hit-tested.</summary>
public sealed class GraphicRaycaster : Component
{
    /// <summary>The graphics of this canvas under a screen point (pixels, y up), front-most first.</summary>
    public void Raycast(Vec2 screen, List<RaycastResult> into)
    {
        into.Clear();
        var canvas = Node.Get<Canvas>();
        if (canvas != null) Node.Context.Ui.RaycastCanvas(canvas, screen, into);
        into.Reverse();
    }
}

/// <summary>One graphic under a pointer.</summary>
public readonly record struct RaycastResult(SceneNode Node, UiGraphic Graphic);

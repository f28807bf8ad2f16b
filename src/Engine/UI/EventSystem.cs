namespace MapleLane.Engine.UI;

/// <summary>Settings of the pointer-event dispatch, on the scene's "EventSystem" node; without one the defaults apply.</summary>
public sealed class EventSystem : Component
{
    public const float DefaultDragThreshold = 10f;

    /// <summary>Pixels a pointer moves from where it went down before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The elements under a screen point (pixels, y up), front-most first.</summary>
    public void Raycast(Vec2 screen, List<RaycastResult> into) => Node.Context.Ui.Raycast(screen, into);

    protected override void CopyFrom(Component source) => DragThreshold = ((EventSystem)source).DragThreshold;
}

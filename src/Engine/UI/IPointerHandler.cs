using MapleLane.Engine.Input;

namespace MapleLane.Engine.UI;

/// <summary>
/// A component that takes pointer events. An event goes to the first node, from the hit element up to the canvas, with
/// an enabled handler for its kind; every such handler on that node receives it.
/// </summary>
public interface IPointerHandler
{
    bool HandlesPointer(PointerEventKind kind);
    void OnPointer(PointerEventKind kind, PointerEvent e);
}

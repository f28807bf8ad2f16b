using MapleLane.Engine.Input;

namespace MapleLane.Engine.UI;

/// <summary>One listener of a <see cref="PointerTrigger"/>.</summary>
public sealed record PointerTriggerEntry(PointerEventKind Kind, Action<PointerEvent> Callback);

/// <summary>Calls listeners for pointer events on its node, in the order they were added; it takes only the kinds it has listeners for.</summary>
public class PointerTrigger : Component, IPointerHandler
{
    public List<PointerTriggerEntry> Triggers { get; } = new();

    public void Add(PointerEventKind kind, Action<PointerEvent> callback) => Triggers.Add(new PointerTriggerEntry(kind, callback));

    public bool HandlesPointer(PointerEventKind kind)
    {
        for (var i = 0; i < Triggers.Count; i++)
            if (Triggers[i].Kind == kind) return true;
        return false;
    }

    public void OnPointer(PointerEventKind kind, PointerEvent e)
    {
        // Listeners may add or remove listeners; those added now wait for the next event.
        var n = Triggers.Count;
        for (var i = 0; i < n && i < Triggers.Count; i++)
            if (Triggers[i].Kind == kind) Triggers[i].Callback(e);
    }
}

/*
 * Turns pointer events into a pressed flag and Clicked calls; OnPointer does not check
 * Interactable itself, so HandlesPointer must be asked first.
 */
using MapleLane.Engine.Input;

namespace MapleLane.Engine.UI;

/// <summary>A clickable element: a press released over it, that did not turn into a drag, is a click.</summary>
public sealed class UiButton : Component, IPointerHandler
{
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; private set; }
    public event Action? Clicked;

    /// <summary>
    /// The or-pattern binds before &amp;&amp;, so a false Interactable refuses all four kinds.
    /// Drags are not taken and can reach a ScrollView above.
    /// </summary>
    public bool HandlesPointer(PointerEventKind kind) =>
        Interactable && kind is PointerEventKind.PointerDown or PointerEventKind.PointerUp or PointerEventKind.PointerClick or PointerEventKind.PointerExit;

    public void OnPointer(PointerEventKind kind, PointerEvent e)
    {
        switch (kind)
        {
            case PointerEventKind.PointerDown: IsPressed = true; break;
            case PointerEventKind.PointerUp:
            case PointerEventKind.PointerExit: IsPressed = false; break;
            case PointerEventKind.PointerClick: Clicked?.Invoke(); break;
        }
    }

    /// <summary>
    /// Clicked listeners and IsPressed are not copied; a copy needs its own subscriptions.
    /// </summary>
    protected override void CopyFrom(Component source) => Interactable = ((UiButton)source).Interactable;
}

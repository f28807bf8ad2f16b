namespace MapleLane.Engine.Input;

public enum TouchInputPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger as reported for a frame: id, phase and screen position in pixels with y growing upward.</summary>
public readonly record struct TouchInput(int FingerId, TouchInputPhase Phase, Vec2 Position);

/// <summary>A pointer event on a user-interface element.</summary>
public sealed class PointerEvent
{
    public int FingerId { get; init; }
    /// <summary>Screen position in pixels, y growing upward.</summary>
    public Vec2 Position { get; set; }
    public Vec2 PressPosition { get; set; }
    public Vec2 Delta { get; set; }
    public bool Dragging { get; set; }
    public bool Used { get; set; }
    /// <summary>The front-most user-interface element under the pointer in this frame.</summary>
    public SceneNode? Hit { get; set; }
    /// <summary>The element the press went to (its down handler, else its click handler); null once a drag took over.</summary>
    public SceneNode? PressTarget { get; set; }
    /// <summary>The element that takes this press's drag.</summary>
    public SceneNode? DragTarget { get; set; }
    /// <summary>A release now would be a click (no drag began).</summary>
    public bool EligibleForClick { get; set; }
}

/// <summary>
/// Turns the raw pointer state the host reads each frame into touches with phases: a finger is reported every
/// frame while it is down (Stationary when it did not move), and once more as Ended or Canceled.
/// </summary>
public sealed class InputState
{
    readonly Dictionary<int, Vec2> down = new();
    readonly Dictionary<int, (bool Down, Vec2 Pos)> raw = new();
    readonly List<TouchInput> current = new();
    readonly List<int> scratch = new();
    bool cancelAll;

    public IReadOnlyList<TouchInput> Current => current;

    /// <summary>The host reports a pointer each frame: whether it is down and where (pixels, y up).</summary>
    public void SetPointer(int fingerId, bool isDown, Vec2 position) => raw[fingerId] = (isDown, position);

    /// <summary>Every finger down is cancelled in the next frame (focus lost).</summary>
    public void CancelAll() => cancelAll = true;

    internal void Update()
    {
        current.Clear();
        if (cancelAll)
        {
            foreach (var (id, pos) in down)
                current.Add(new TouchInput(id, TouchInputPhase.Canceled, pos));
            down.Clear();
            raw.Clear();
            cancelAll = false;
            return;
        }
        foreach (var (id, (isDown, pos)) in raw)
        {
            var was = down.TryGetValue(id, out var last);
            if (isDown && !was) current.Add(new TouchInput(id, TouchInputPhase.Began, pos));
            else if (isDown) current.Add(new TouchInput(id, pos == last ? TouchInputPhase.Stationary : TouchInputPhase.Moved, pos));
            else if (was) current.Add(new TouchInput(id, TouchInputPhase.Ended, pos));
        }
        scratch.Clear();
        foreach (var t in current)
        {
            if (t.Phase is TouchInputPhase.Ended or TouchInputPhase.Canceled) { down.Remove(t.FingerId); scratch.Add(t.FingerId); }
            else down[t.FingerId] = t.Position;
        }
        foreach (var id in scratch) raw.Remove(id);
        current.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }
}

/// <summary>The touches of the current frame.</summary>
public static class Touches
{
    public static IReadOnlyList<TouchInput> Current => EngineContext.Current.Input.Current;
}

namespace MapleLane.Game.App;

/// <summary>
/// A handler of one event, bound to one target object and one method of it. Two handlers are equal when they name
/// the same target and method, so a listener can unbind with a freshly made handler.
/// </summary>
public sealed class EventObjectHandler : IEquatable<EventObjectHandler>
{
    readonly Action<BaseEvent> callback;

    public EventObjectHandler(Action<BaseEvent> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        this.callback = callback;
    }

    public object? Target => callback.Target;

    public void Invoke(BaseEvent evt) => callback(evt);

    public bool Equals(EventObjectHandler? other) =>
        other != null && ReferenceEquals(callback.Target, other.callback.Target) && callback.Method.Equals(other.callback.Method);

    public override bool Equals(object? obj) => obj is EventObjectHandler h && Equals(h);

    public override int GetHashCode() => HashCode.Combine(callback.Target is { } t ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) : 0, callback.Method);

    public static implicit operator EventObjectHandler(Action<BaseEvent> callback) => new(callback);
}

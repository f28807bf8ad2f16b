namespace MapleLane.Game.App;

public interface IEventObject
{
    bool Bind(string eventName, EventObjectHandler handler);
    bool Fire(BaseEvent evt);
    bool HasEvent(string eventName);
    bool UnBind(string eventName, EventObjectHandler handler);
    string Name { get; }
}

public interface IObject
{
    void Destroy();
    void Init();
}

/// <summary>
/// Base of every event source: event names map to ordered handler lists; <see cref="Fire"/> dispatches in bind order
/// over a snapshot and sets the event's sender.
/// </summary>
public class EventObject : IEventObject, IObject
{
    protected Dictionary<string, List<EventObjectHandler>>? events = new(StringComparer.Ordinal);
    protected string? name;

    public EventObject() : this("EventObject") { }

    public EventObject(string name)
    {
        this.name = name;
    }

    /// <summary>True once <see cref="Destroy"/> ran; a destroyed source refuses binds and fires.</summary>
    public bool IsEventObjectDestroyed => events == null;

    public virtual bool Bind(string eventName, EventObjectHandler handler) =>
        events != null && HandlerLists.Bind(events, eventName, handler);

    public virtual bool UnBind(string eventName, EventObjectHandler handler)
    {
        if (events == null || !events.TryGetValue(eventName, out var list)) return false;
        lock (list)
            return list.Remove(handler);
    }

    public virtual bool Fire(BaseEvent evt) => events != null && HandlerLists.Dispatch(events, evt, this, setSender: true);

    public virtual bool HasEvent(string eventName) => events != null && events.ContainsKey(eventName);

    public virtual string Name => name ?? "";

    public virtual void Init() { }

    public virtual void Destroy()
    {
        events?.Clear();
        events = null;
        name = null;
    }
}

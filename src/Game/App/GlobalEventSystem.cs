using MapleLane.Engine;

namespace MapleLane.Game.App;

/// <summary>The process-wide event bus: like an event source, but without a sender, and a name goes when its last handler does.</summary>
public static class GlobalEventSystem
{
    sealed class Table
    {
        public readonly Dictionary<string, List<EventObjectHandler>> events = new(StringComparer.Ordinal);
    }

    static Dictionary<string, List<EventObjectHandler>> Events =>
        EngineContext.Current.Singletons.GetOrCreate(() => new Table()).events;

    public static bool Bind(string eventName, EventObjectHandler handler) => HandlerLists.Bind(Events, eventName, handler);

    public static bool UnBind(string eventName, EventObjectHandler handler)
    {
        var events = Events;
        if (!events.TryGetValue(eventName, out var list)) return false;
        lock (list)
        {
            if (!list.Remove(handler)) return false;
            if (list.Count == 0) events.Remove(eventName);
        }
        return true;
    }

    public static bool Fire(BaseEvent evt) => HandlerLists.Dispatch(Events, evt, null, setSender: false);
}

namespace MapleLane.Game.App;

/// <summary>The handler-list operations shared by event sources and the global bus.</summary>
internal static class HandlerLists
{
    public static bool Bind(Dictionary<string, List<EventObjectHandler>> events, string eventName, EventObjectHandler handler)
    {
        if (!events.TryGetValue(eventName, out var list))
        {
            list = new List<EventObjectHandler>();
            events[eventName] = list;
        }
        lock (list)
        {
            if (list.Contains(handler)) return false;
            list.Add(handler);
        }
        return true;
    }

    /// <summary>Calls every handler bound when the call began, in bind order; false when the name was never bound.</summary>
    public static bool Dispatch(Dictionary<string, List<EventObjectHandler>> events, BaseEvent evt, object? sender, bool setSender)
    {
        if (!events.TryGetValue(evt.eventName, out var list)) return false;
        EventObjectHandler[] snapshot;
        lock (list) snapshot = list.ToArray();
        if (setSender) evt.sender = sender;
        foreach (var h in snapshot)
            h.Invoke(evt);
        return true;
    }
}

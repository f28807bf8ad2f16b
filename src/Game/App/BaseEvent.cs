namespace MapleLane.Game.App;

/// <summary>One firing of an event: its name, its payload and (on an event source) the source that fired it.</summary>
public class BaseEvent
{
    public object? sender;
    public string eventName;
    public object? parameters;

    public BaseEvent(string eventName)
    {
        this.eventName = eventName;
    }

    public BaseEvent(string eventName, object? parameters)
    {
        this.eventName = eventName;
        this.parameters = parameters;
    }

    public string EventName => eventName;
    public object? Parameters => parameters;
}

using MapleLane.Engine;

namespace MapleLane.Game.App;

/// <summary>
/// A lazily made, never replaced instance of T, also an event source. The instance lives in the engine context
/// (one per process in the game, one per test), is made on first access under a lock of its own, and is checked
/// again inside the lock so two first reads never make two.
/// </summary>
public abstract class Singleton<T> : EventObject where T : Singleton<T>, new()
{
    public static T Instance => EngineContext.Current.Singletons.GetOrCreate(static () => new T());

    /// <summary>The instance if it was made already; never makes one.</summary>
    public static T? Existing => EngineContext.CurrentOrNull?.Singletons.Peek<T>();
}

using MapleLane.Engine;
using MapleLane.Engine.Time;
using MapleLane.Game.App;

namespace MapleLane.Game.Loading;

/// <summary>Where the loading services start their resumable tasks: the entry object, or a stand-in a test puts there.</summary>
public static class TaskHost
{
    sealed class Slot { public Behaviour? host; }

    static Slot Current => EngineContext.Current.Singletons.GetOrCreate(static () => new Slot());

    /// <summary>Hosts the tasks on <paramref name="host"/> in this context instead of the entry object (tests).</summary>
    public static void Use(Behaviour? host) => Current.host = host;

    public static Behaviour? Get() => Current.host is { IsDestroyed: false } h ? h : Client.Instance;

    /// <summary>Starts a task on the host; null, with an error line, when there is no host.</summary>
    public static TaskHandle? Start(IEnumerator<Wait?> task, string what)
    {
        var host = Get();
        if (host == null)
        {
            EngineContext.Current.Logger.Error($"{what}: no entry object to run the task on");
            return null;
        }
        return host.StartTask(task);
    }
}

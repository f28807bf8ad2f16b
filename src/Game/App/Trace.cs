/*
 * Passes developer messages to the engine's logger while ClientConfig.showLog is on. The public
 * methods only choose a level and end in Write, which reads the switch on each call, so a change
 * takes effect with the next message.
 */
using MapleLane.Engine;
using MapleLane.Engine.Logging;

namespace MapleLane.Game.App;

/// <summary>The developer log: silent unless <see cref="ClientConfig.showLog"/> is on.</summary>
public static class Trace
{
    public static void Log(object? message, SceneNode? context = null) => Write(LogLevel.Info, message, context);
    public static void LogWarning(object? message, SceneNode? context = null) => Write(LogLevel.Warning, message, context);
    public static void LogError(object? message, SceneNode? context = null) => Write(LogLevel.Error, message, context);
    public static void QMV(object? message) => Write(LogLevel.Info, message, null);
    public static void DPT(object? message) => Write(LogLevel.Info, message, null);

    static void Write(LogLevel level, object? message, SceneNode? context)
    {
        if (!ClientConfig.showLog) return;
        // The invariant culture keeps numbers alike on every device (1.5 never becomes 1,5), and a
        // null message is logged as empty text.
        var text = Convert.ToString(message, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (context != null) text += " (" + context.Path + ")";
        EngineContext.Current.Logger.Write(level, text);
    }
}

using System.Runtime.InteropServices;
using MapleLane.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MapleLane.Engine.Raylib;

/// <summary>
/// Sends what raylib and the system's sound library print into the game's log instead of the terminal: raylib's lines
/// through its log callback, the sound library's through its error handler.
/// </summary>
static unsafe class NativeLogs
{
    static Logger? log;
    static bool soundHandlerSet;

    public static void Route(Logger logger)
    {
        log = logger;
        RL.SetTraceLogCallback(&OnRaylibLine);
        if (!soundHandlerSet && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnSoundLine);
            soundHandlerSet = true;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = "raylib: " + Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // Raylib's warnings are about devices the game copes without (no sound card): not errors of the game.
            if ((TraceLogLevel)level >= TraceLogLevel.Error) log?.Warning(line);
            else log?.Detail(line);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
        }
    }

    // The handler is variadic in C; only the fixed arguments are read, the format is logged as it is.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void OnSoundLine(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        var where = function == null ? "" : new string(function);
        var what = format == null ? "" : new string(format);
        log?.Detail($"sound library: {where}: {what}");
    }
}

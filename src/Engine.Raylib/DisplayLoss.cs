using System.Runtime.InteropServices;

namespace MapleLane.Engine.Raylib;

/// <summary>
/// When the connection to the X server breaks (the server stops, the session ends), the X library calls its I/O error
/// handler and then ends the process whatever the handler does. The game's handler does what a SIGTERM does before
/// that: it saves, and says why the game ends.
/// </summary>
static unsafe class DisplayLoss
{
    static Action? onLost;
    static int lost;

    /// <summary>Calls <paramref name="saveAndSay"/> once, on the thread that found the connection gone, before the process ends.</summary>
    public static void Watch(IntPtr x11, Action saveAndSay)
    {
        if (x11 == IntPtr.Zero || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        onLost = saveAndSay;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)set)(&OnIoError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int OnIoError(IntPtr display)
    {
        // Saving may touch the display again and fail the same way: that second call only lets the process end.
        if (Interlocked.Exchange(ref lost, 1) != 0) return 0;
        try
        {
            onLost?.Invoke();
        }
        catch (Exception e)
        {
            // Nothing may unwind into the X library; the process ends right after this either way.
            Console.Error.WriteLine("error: saving after the display was lost failed: " + e.Message);
        }
        return 0;
    }
}

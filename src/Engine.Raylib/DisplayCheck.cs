using System.Runtime.InteropServices;

namespace MapleLane.Engine.Raylib;

/// <summary>
/// Makes sure a window can be opened before raylib tries: raylib crashes the process when its window system
/// cannot start, instead of reporting it.
/// </summary>
public static class DisplayCheck
{
    delegate IntPtr XOpenDisplayFn(IntPtr name);
    delegate int XCloseDisplayFn(IntPtr display);

    /// <summary>False, with the reason, when there is no display to open a window on.</summary>
    public static bool CanOpenWindow(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "there is no display (DISPLAY is not set); on a machine without a screen run the game under xvfb-run";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            why = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplayFn>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            var handle = open(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                why = $"the display {display} cannot be reached";
                return false;
            }
            close(handle);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}

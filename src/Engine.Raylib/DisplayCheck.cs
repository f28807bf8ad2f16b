using System.Runtime.InteropServices;

namespace MapleLane.Engine.Raylib;

/// <summary>
/// Makes sure a window can be opened before raylib tries: raylib crashes the process when its window system cannot
/// start, instead of reporting it. The connection the check opens is held until the window is closed: were it the
/// display's only client, closing it would make a virtual X server reset just as raylib connects, and fail it.
/// </summary>
public static class DisplayCheck
{
    internal delegate IntPtr XOpenDisplayFn(IntPtr name);
    internal delegate int XCloseDisplayFn(IntPtr display);

    /// <summary>An open connection to the display, closed on dispose.</summary>
    public sealed class Connection : IDisposable
    {
        readonly IntPtr library;
        readonly XCloseDisplayFn? close;
        IntPtr handle;

        /// <summary>The X11 library and the open display (zero where there is no X server, off Linux).</summary>
        public IntPtr Library => library;
        public IntPtr Display => handle;

        internal Connection(IntPtr library, IntPtr handle, XCloseDisplayFn? close)
        {
            this.library = library;
            this.handle = handle;
            this.close = close;
        }

        public void Dispose()
        {
            if (handle != IntPtr.Zero && close != null) close(handle);
            handle = IntPtr.Zero;
            if (library != IntPtr.Zero) NativeLibrary.Free(library);
        }
    }

    /// <summary>False, with the reason, when there is no display to open a window on.</summary>
    public static bool CanOpenWindow(out string why)
    {
        using var connection = Open(out why);
        return connection != null;
    }

    /// <summary>A connection to the display (hold it until the window exists); null, with the reason, when there is none.</summary>
    public static Connection? Open(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero, IntPtr.Zero, null);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "there is no display (DISPLAY is not set); on a machine without a screen run the game under xvfb-run";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            why = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }
        var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
        var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplayFn>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
        // A virtual server that is just starting (or resetting) may refuse the first try.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var handle = open(IntPtr.Zero);
            if (handle != IntPtr.Zero) return new Connection(x11, handle, close);
            Thread.Sleep(200);
        }
        NativeLibrary.Free(x11);
        why = $"the display {display} cannot be reached";
        return null;
    }
}

using System.Runtime.InteropServices;

namespace MapleLane.Engine.Raylib;

/// <summary>
/// Counts presses and releases of the left mouse button as the X server sees them, on the connection the display check
/// holds. Raylib only keeps the button's state at the end of each frame, so a press and release that both fall within
/// one frame (a quick click, a touchpad tap) would be lost; the X input extension's raw events still show both.
/// </summary>
sealed unsafe class X11Presses
{
    const int GenericEvent = 35;
    const int XiRawButtonPress = 15;
    const int XiRawButtonRelease = 16;
    const int XiAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    readonly IntPtr display;
    readonly int opcode;
    readonly delegate* unmanaged[Cdecl]<IntPtr, int> pending;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> nextEvent;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> getEventData;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> freeEventData;

    X11Presses(IntPtr display, int opcode, IntPtr x11)
    {
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
    }

    /// <summary>Starts listening on the held connection; null where the server has no input extension 2 (then raylib's state alone is used).</summary>
    public static X11Presses? Listen(DisplayCheck.Connection connection)
    {
        if (connection.Display == IntPtr.Zero || connection.Library == IntPtr.Zero) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
        var x11 = connection.Library;
        var query = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var root = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        if (!NativeLibrary.TryGetExport(xi, "XIQueryVersion", out var qv) || !NativeLibrary.TryGetExport(xi, "XISelectEvents", out var se)) return null;
        var name = "XInputExtension\0"u8;
        int opcode, firstEvent, firstError;
        fixed (byte* n = name)
            if (query(connection.Display, n, &opcode, &firstEvent, &firstError) == 0) return null;
        int major = 2, minor = 0;
        if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)qv)(connection.Display, &major, &minor) != 0) return null;
        var bits = stackalloc byte[4];
        bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
        bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
        if (((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, XIEventMask*, int, int>)se)(connection.Display, root(connection.Display), &mask, 1) != 0) return null;
        flush(connection.Display);
        return new X11Presses(connection.Display, opcode, x11);
    }

    /// <summary>The left-button presses and releases since the last call.</summary>
    public void Poll(out int presses, out int releases)
    {
        presses = releases = 0;
        var ev = stackalloc byte[256];     // an XEvent is 192 bytes
        while (pending(display) > 0)
        {
            nextEvent(display, ev);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
            if (getEventData(display, ev) == 0) continue;
            var evtype = *(int*)(ev + 36);
            var data = *(byte**)(ev + 48);
            // XIRawEvent: detail (the button) at 56.
            if (data != null && *(int*)(data + 56) == 1)
            {
                if (evtype == XiRawButtonPress) presses++;
                else if (evtype == XiRawButtonRelease) releases++;
            }
            freeEventData(display, ev);
        }
    }
}

using System.Runtime.InteropServices;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Every mouse-button press and release the X server sees, in order, over a connection of our own
/// (raw input events on the root window). Raylib keeps only each button's state after its event
/// poll, so a press and a release within one frame leave no trace there.
/// </summary>
sealed unsafe class X11ButtonEvents : IButtonEventSource, IDisposable
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15, RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    // XEvent is a union of 24 longs; the cookie's and the raw event's fields at their 64-bit offsets.
    const int EventSize = 24 * 8;
    const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48, RawDetail = 56;

    readonly IntPtr x11, xi, display;
    readonly int opcode;
    readonly byte[] buttonMap;
    readonly delegate* unmanaged[Cdecl]<IntPtr, int> pending;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> nextEvent;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int> getEventData;
    readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, void> freeEventData;
    readonly delegate* unmanaged[Cdecl]<IntPtr, int> close;

    X11ButtonEvents(IntPtr x11, IntPtr xi, IntPtr display, int opcode, byte[] buttonMap)
    {
        this.x11 = x11;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        this.buttonMap = buttonMap;
        pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A connection that reports raw button events, or null (not Linux, no X display, no input extension 2.1).</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        try
        {
            var display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay"))(IntPtr.Zero);
            if (display != IntPtr.Zero)
            {
                if (TrySelect(x11, xi, display, out int opcode))
                    return new X11ButtonEvents(x11, xi, display, opcode, ButtonMap(x11, display));
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            }
        }
        catch (EntryPointNotFoundException) { }
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    static bool TrySelect(IntPtr x11, IntPtr xi, IntPtr display, out int opcode)
    {
        int op, firstEvent, firstError;
        opcode = 0;
        fixed (byte* name = "XInputExtension\0"u8)
            if (((delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension"))(display, name, &op, &firstEvent, &firstError) == 0)
                return false;
        // From 2.1 on the server sends raw events while another client (the window's own, when it
        // locks the pointer) holds a grab.
        int major = 2, minor = 1;
        if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion"))(display, &major, &minor) != 0
            || major < 2 || (major == 2 && minor < 1))
            return false;
        var root = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
        byte* bits = stackalloc byte[4];
        bits[0] = 0;
        bits[1] = 1 << (RawButtonPress - 8);
        bits[2] = 1 << (RawButtonRelease - 16);
        bits[3] = 0;
        // XIEventMask: device id, mask length, mask pointer.
        long* mask = stackalloc long[2];
        ((int*)mask)[0] = AllMasterDevices;
        ((int*)mask)[1] = 4;
        mask[1] = (long)bits;
        if (((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, long*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents"))(display, root, mask, 1) != 0)
            return false;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
        opcode = op;
        return true;
    }

    // Raw events carry the device's own button numbers; the server's mapping (a left-handed
    // mouse) turns them into the buttons the window is told of.
    static byte[] ButtonMap(IntPtr x11, IntPtr display)
    {
        var map = new byte[32];
        int count;
        fixed (byte* p = map)
            count = ((delegate* unmanaged[Cdecl]<IntPtr, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping"))(display, p, map.Length);
        return map[..Math.Clamp(count, 0, map.Length)];
    }

    public void Drain(List<ButtonEvent> into)
    {
        byte* ev = stackalloc byte[EventSize];
        while (pending(display) > 0)
        {
            nextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
            int type = *(int*)(ev + CookieEvtype);
            if ((type != RawButtonPress && type != RawButtonRelease) || getEventData(display, ev) == 0) continue;
            int detail = *(int*)(*(byte**)(ev + CookieData) + RawDetail);
            freeEventData(display, ev);
            int logical = detail >= 1 && detail <= buttonMap.Length ? buttonMap[detail - 1] : detail;
            MouseButton? button = logical switch { 1 => MouseButton.Left, 2 => MouseButton.Middle, 3 => MouseButton.Right, _ => null };
            if (button is { } b) into.Add(new ButtonEvent(b, type == RawButtonPress));
        }
    }

    public void Dispose()
    {
        close(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }
}

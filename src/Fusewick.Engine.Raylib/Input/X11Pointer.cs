using System.Numerics;
using System.Runtime.InteropServices;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Asks the X server where its pointer is, over a connection of our own. The windowing library
/// learns the pointer only from motion events, and after warps (its own when a lock ends, ours)
/// it can take a stale event for the newest one and keep an old place.
/// </summary>
sealed unsafe class X11Pointer : IDisposable
{
    readonly IntPtr lib, display, root;
    readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr*, IntPtr*, int*, int*, int*, int*, uint*, int> query;
    readonly delegate* unmanaged[Cdecl]<IntPtr, int> close;

    X11Pointer(IntPtr lib, IntPtr display, IntPtr root, IntPtr query, IntPtr close)
    {
        this.lib = lib;
        this.display = display;
        this.root = root;
        this.query = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr*, IntPtr*, int*, int*, int*, int*, uint*, int>)query;
        this.close = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
    }

    /// <summary>A connection to the X display, or null (not Linux, no X, no display).</summary>
    public static X11Pointer? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) && NativeLibrary.TryGetExport(lib, "XDefaultRootWindow", out var rootOf)
            && NativeLibrary.TryGetExport(lib, "XQueryPointer", out var query) && NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            var display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display != IntPtr.Zero)
                return new X11Pointer(lib, display, ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)rootOf)(display), query, close);
        }
        NativeLibrary.Free(lib);
        return null;
    }

    /// <summary>The pointer in screen pixels, when it is on this display's screen.</summary>
    public bool TryGetScreenPosition(out Vector2 position)
    {
        IntPtr rootReturn, child;
        int rootX, rootY, winX, winY;
        uint mask;
        bool sameScreen = query(display, root, &rootReturn, &child, &rootX, &rootY, &winX, &winY, &mask) != 0;
        position = new Vector2(rootX, rootY);
        return sameScreen;
    }

    public void Dispose()
    {
        close(display);
        NativeLibrary.Free(lib);
    }
}

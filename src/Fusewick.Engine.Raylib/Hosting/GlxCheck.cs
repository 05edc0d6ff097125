/*
 * Decides whether an OpenGL 3.3 core context can be had on an X display, calling Xlib and GLX
 * through function pointers looked up at run time. Ask binds Xlib, opens the display, makes sure
 * the GLX extension is there and hands over to AskGl, which returns null for success or a reason
 * in words. AskGl either takes the driver's reported version or builds a context and reads its
 * version; both texts end in VersionReason. X errors reach the code only through the static
 * counter xErrors, which OnXError raises, so each read of it has to follow an XSync.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Asks the X server's GLX, in this process, whether an OpenGL 3.3 core context can be had: where the
/// driver answers the renderer query, by the core profile version it reports, else by making such a
/// context, reading its version and dropping it again (the query spares that, a good part of the
/// check's time). The windowing library aborts the process when it cannot get one; this check only
/// ever returns an answer: every refusal comes back as a reason, X errors included (they are caught
/// by our own handler for the length of the check, where Xlib's default would end the process).
/// </summary>
public static unsafe class GlxCheck
{
    /// <summary>
    /// No comes with a reason; CannotAsk leaves the reason null, so a caller has to look at the
    /// outcome and not only at the text.
    /// </summary>
    public enum Outcome { Yes, No, CannotAsk }

    /// <summary>
    /// These values go to the native libraries as raw integers, so a wrong one still compiles and
    /// shows only as a refused call.
    /// </summary>
    const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxPbufferBit = 0x4;
    const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;
    const uint GlVersion = 0x1F02;
    const int RendererCoreProfileVersion = 0x818B;

    /// <summary>
    /// Static because the native handler gets no object of ours to write to. AskGl sets it to zero
    /// just before the context request, so errors from earlier calls don't count against it.
    /// </summary>
    static int xErrors;

    /// <summary>
    /// Checks the display named (null: $DISPLAY). Gives <see cref="Outcome.CannotAsk"/> where there is
    /// no Xlib to ask through (another platform), with no reason.
    /// </summary>
    public static Outcome Ask(string? displayName, out string? reason) => Ask(displayName, out reason, rendererQuery: true);

    /// <summary>As <see cref="Ask(string?, out string?)"/>; without <paramref name="rendererQuery"/> a context is always made.</summary>
    internal static Outcome Ask(string? displayName, out string? reason, bool rendererQuery)
    {
        // A null reason is also what the CannotAsk returns below leave behind.
        reason = null;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return Outcome.CannotAsk;
        var x = new Xlib(x11);
        // A library lacking one of the needed functions counts as unable to answer, not as a
        // refusal.
        if (!x.Complete) return Outcome.CannotAsk;

        IntPtr display;
        // A null pointer makes XOpenDisplay use $DISPLAY itself. Freeing the null pointer
        // afterwards does nothing, so both cases share the finally.
        var name = displayName is null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(displayName);
        try { display = x.OpenDisplay(name); }
        finally { Marshal.FreeCoTaskMem(name); }
        if (display == IntPtr.Zero)
        {
            // Only for the message: with a null argument and DISPLAY=":5" the reason reads:
            // display ":5" cannot be opened.
            displayName ??= Environment.GetEnvironmentVariable("DISPLAY");
            reason = string.IsNullOrEmpty(displayName) ? "DISPLAY is not set" : $"display \"{displayName}\" cannot be opened";
            return Outcome.No;
        }
        // From here the display is open, and each way out closes it once in the finally.
        try
        {
            // Asked through Xlib first: GLX's own query prints to the console when the extension is missing.
            int op, ev, err;
            fixed (byte* glx = "GLX\0"u8)
            {
                // Xlib writes through the three int pointers, so they must be given, but only the
                // zero or non-zero result matters here.
                if (x.QueryExtension(display, glx, &op, &ev, &err) == 0)
                {
                    reason = "the display has no GLX";
                    return Outcome.No;
                }
            }
            reason = AskGl(x, display, rendererQuery);
            return reason is null ? Outcome.Yes : Outcome.No;
        }
        finally
        {
            x.CloseDisplay(display);
        }
    }

    /// <summary>
    /// Returns null when 3.3 core is available, else the reason. The display must be open and known
    /// to have GLX; it stays the caller's to close.
    /// </summary>
    static string? AskGl(Xlib x, IntPtr display, bool rendererQuery)
    {
        // Looked for by the names, and in the order, the windowing library uses.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var lib) && !NativeLibrary.TryLoad("libGL.so.1", out lib) && !NativeLibrary.TryLoad("libGL.so", out lib))
            return "no OpenGL library (libGLX.so.0 or libGL.so.1) was found";
        var gl = new Glx(lib);
        if (!gl.Complete) return "the OpenGL library lacks GLX functions";

        int screen = x.DefaultScreen(display);
        // Split into whole names because a plain substring search would also find
        // GLX_ARB_create_context inside GLX_ARB_create_context_profile. A null answer becomes an
        // empty list of names and so a refusal.
        var extensions = (Marshal.PtrToStringUTF8(gl.QueryExtensionsString(display, screen)) ?? "").Split(' ');
        if (!extensions.Contains("GLX_ARB_create_context")) return "the display cannot make OpenGL 3 contexts";
        delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr> createContext;
        // The extension name is checked first because glXGetProcAddress may give a non-null
        // pointer even for a function the display does not support.
        fixed (byte* fn = "glXCreateContextAttribsARB\0"u8)
            createContext = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)gl.GetProcAddress(fn);
        delegate* unmanaged[Cdecl]<uint, byte*> getString;
        fixed (byte* fn = "glGetString\0"u8) getString = (delegate* unmanaged[Cdecl]<uint, byte*>)gl.GetProcAddress(fn);
        if (createContext == null || getString == null) return "the OpenGL library lacks GLX functions";

        // Xlib keeps one handler for the whole process, so the previous one is held here and put
        // back in the finally. Nothing between this line and the try can return early.
        var previous = x.SetErrorHandler(&OnXError);
        IntPtr configs = IntPtr.Zero, context = IntPtr.Zero;
        nuint pbuffer = 0;
        try
        {
            // GLX attribute lists are name and value pairs closed by a zero; without the zero the
            // library would read on past the array.
            int* want = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxPbufferBit, 0 };
            int count = 0;
            configs = gl.ChooseFbConfig(display, screen, want, &count);
            if (configs == IntPtr.Zero || count <= 0) return "the display offers no OpenGL framebuffer";
            // The first config offered is enough. The handle is copied out, as XFree later
            // releases only the array that listed it.
            var config = *(IntPtr*)configs;

            if (rendererQuery && extensions.Contains("GLX_MESA_query_renderer"))
            {
                delegate* unmanaged[Cdecl]<IntPtr, int, int, int, uint*, int> query;
                fixed (byte* fn = "glXQueryRendererIntegerMESA\0"u8)
                    query = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, uint*, int>)gl.GetProcAddress(fn);
                uint* core = stackalloc uint[3];
                // A zero result means the query gave no answer, and the code falls through to
                // making a real context. With an answer of 4 and 6 the text "4.6" goes to
                // VersionReason, and no context is made.
                if (query != null && query(display, screen, 0, RendererCoreProfileVersion, core) != 0)
                    return core[0] == 0 ? "the driver offers no OpenGL core profile" : VersionReason($"{core[0]}.{core[1]}");
            }

            int* attributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfileBit, 0 };
            Volatile.Write(ref xErrors, 0);
            context = createContext(display, config, IntPtr.Zero, 1, attributes);
            // X errors arrive asynchronously. XSync waits until the server has handled the
            // request, so a refusal is counted before the next line reads the counter; the 0 keeps
            // queued events.
            x.Sync(display, 0);
            if (context == IntPtr.Zero || Volatile.Read(ref xErrors) > 0) return "the driver refused an OpenGL 3.3 core context";

            // A context needs something to be current on; a 1x1 off-screen buffer does that
            // without showing a window.
            int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            pbuffer = gl.CreatePbuffer(display, config, size);
            x.Sync(display, 0);
            // The tests run in order, so the context is made current only with a buffer the server
            // accepted.
            if (pbuffer == 0 || Volatile.Read(ref xErrors) > 0 || gl.MakeContextCurrent(display, pbuffer, pbuffer, context) == 0)
                return "an OpenGL 3.3 context could not be made current";
            var version = Marshal.PtrToStringUTF8((IntPtr)getString(GlVersion));
            // Released before the finally, since GLX puts off destroying a context while it is
            // still current.
            gl.MakeContextCurrent(display, 0, 0, IntPtr.Zero);
            return VersionReason(version);
        }
        finally
        {
            // Handles start as zero, so only what was really made is dropped, whichever return led
            // here.
            if (pbuffer != 0) gl.DestroyPbuffer(display, pbuffer);
            if (context != IntPtr.Zero) gl.DestroyContext(display, context);
            if (configs != IntPtr.Zero) x.Free(configs);
            // Errors from the destroy calls must arrive while our handler is still set; otherwise
            // they would go to the previous one.
            x.Sync(display, 0);
            x.SetErrorHandler(previous);
        }
    }

    /// <summary>Null when the GL_VERSION string says 3.3 or later, else why not.</summary>
    internal static string? VersionReason(string? version)
    {
        if (string.IsNullOrWhiteSpace(version)) return "the OpenGL 3.3 context reported no version";
        // Number moves at past the digits it reads. "3.3.0 Core" gives major 3, stops at the dot,
        // then gives minor 3 and ignores the rest. "ES 3.2" starts with no digit, so major is -1
        // and the whole text is quoted in the reason.
        int at = 0, major = Number(version, ref at), minor = -1;
        if (major >= 0 && at < version.Length && version[at] == '.')
        {
            at++;
            minor = Number(version, ref at);
        }
        if (major < 0 || minor < 0) return $"the OpenGL 3.3 context reported the version \"{version}\"";
        // The minor number counts only for major 3: 4.0 passes, 3.2 does not.
        return major > 3 || (major == 3 && minor >= 3) ? null : $"the driver gives OpenGL {major}.{minor} only";
    }

    /// <summary>
    /// Reads at most four digits from at, which rules out overflow, and leaves at on the first
    /// character not taken. Gives -1 when there is no digit, so a real 0 stays distinct from
    /// nothing read.
    /// </summary>
    static int Number(string s, ref int at)
    {
        int start = at, value = 0;
        while (at < s.Length && char.IsAsciiDigit(s[at]) && at - start < 4) value = value * 10 + (s[at++] - '0');
        return at > start ? value : -1;
    }

    /// <summary>
    /// Called by Xlib through its address, so no exception may leave it. Returning lets the failed
    /// call go on to its caller, where the counter tells of the error.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnXError(IntPtr display, IntPtr error)
    {
        Interlocked.Increment(ref xErrors);
        return 0;
    }

    /// <summary>
    /// Gives zero for a missing function instead of throwing, so one look at Complete covers the
    /// whole table.
    /// </summary>
    static IntPtr Export(IntPtr lib, string name) => NativeLibrary.TryGetExport(lib, name, out var f) ? f : IntPtr.Zero;

    /// <summary>
    /// The pointer types must match the C signatures, as nothing checks them at run time. Complete
    /// has to be true before a call, because calling a null pointer would crash the process.
    /// </summary>
    readonly struct Xlib
    {
        public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr> OpenDisplay;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int> CloseDisplay;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int> DefaultScreen;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int> QueryExtension;
        public readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>> SetErrorHandler;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> Sync;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int> Free;

        public Xlib(IntPtr lib)
        {
            OpenDisplay = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)Export(lib, "XOpenDisplay");
            CloseDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)Export(lib, "XCloseDisplay");
            DefaultScreen = (delegate* unmanaged[Cdecl]<IntPtr, int>)Export(lib, "XDefaultScreen");
            QueryExtension = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)Export(lib, "XQueryExtension");
            SetErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>>)Export(lib, "XSetErrorHandler");
            Sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)Export(lib, "XSync");
            Free = (delegate* unmanaged[Cdecl]<IntPtr, int>)Export(lib, "XFree");
        }

        public bool Complete => OpenDisplay != null && CloseDisplay != null && DefaultScreen != null && QueryExtension != null
            && SetErrorHandler != null && Sync != null && Free != null;
    }

    /// <summary>
    /// Holds the functions taken straight from the library's exports; those of extensions come
    /// through GetProcAddress. Pbuffers are nuint because X ids are unsigned longs, a full word on
    /// Linux, while contexts and configs are pointers.
    /// </summary>
    readonly struct Glx
    {
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr> QueryExtensionsString;
        public readonly delegate* unmanaged[Cdecl]<byte*, IntPtr> GetProcAddress;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr> ChooseFbConfig;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int*, nuint> CreatePbuffer;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, void> DestroyPbuffer;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, IntPtr, int> MakeContextCurrent;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> DestroyContext;

        public Glx(IntPtr lib)
        {
            QueryExtensionsString = (delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr>)Export(lib, "glXQueryExtensionsString");
            GetProcAddress = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)Export(lib, "glXGetProcAddressARB");
            ChooseFbConfig = (delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr>)Export(lib, "glXChooseFBConfig");
            CreatePbuffer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int*, nuint>)Export(lib, "glXCreatePbuffer");
            DestroyPbuffer = (delegate* unmanaged[Cdecl]<IntPtr, nuint, void>)Export(lib, "glXDestroyPbuffer");
            MakeContextCurrent = (delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, IntPtr, int>)Export(lib, "glXMakeContextCurrent");
            DestroyContext = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)Export(lib, "glXDestroyContext");
        }

        public bool Complete => QueryExtensionsString != null && GetProcAddress != null && ChooseFbConfig != null
            && CreatePbuffer != null && DestroyPbuffer != null && MakeContextCurrent != null && DestroyContext != null;
    }
}

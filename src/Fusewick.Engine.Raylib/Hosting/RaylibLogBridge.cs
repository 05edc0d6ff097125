using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Sends raylib's own trace lines into the engine log, so they reach the log file too. The
/// lines come as printf formats with a va_list; libc formats them. Where libc cannot be
/// reached raylib keeps printing to the console itself.
/// </summary>
static unsafe class RaylibLogBridge
{
    [DllImport("libc.so.6", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    /// <summary>The last compile or link error Raylib reported (main thread only).</summary>
    public static string? LastShaderError { get; set; }

    public static void Install()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        if (!OperatingSystem.IsLinux()) return;
        AlsaLogBridge.Install();
        // Make sure libc formats before a native callback depends on it.
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "vsnprintf", out _))
        {
            Log.Info("[DesktopHost] Raylib logs to the console only: no vsnprintf in libc");
            return;
        }
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = VsnPrintf(buffer, size, format, args);
            if (n < 0) return;
            var message = Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, size - 1)) ?? "";
            var text = "[Raylib] " + message;
            var kind = (TraceLogLevel)level;
            // A shader that fails is reported once by the shader library, with this reason in it.
            if (kind == TraceLogLevel.Warning && message.StartsWith("SHADER:", StringComparison.Ordinal))
            {
                if (message.Contains("error", StringComparison.OrdinalIgnoreCase)) LastShaderError = message.Trim();
                kind = TraceLogLevel.Info;
            }
            // The audio device reports this itself, once, with what it means for the game.
            if (kind == TraceLogLevel.Warning && message.StartsWith("AUDIO: Failed to initialize playback device", StringComparison.Ordinal))
                kind = TraceLogLevel.Info;
            switch (kind)
            {
                case TraceLogLevel.Warning: Log.Warning(text); break;
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal: Log.Error(text); break;
                default: Log.Info(text); break;
            }
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }
}

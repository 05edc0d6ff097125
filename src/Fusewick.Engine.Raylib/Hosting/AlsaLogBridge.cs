using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// The sound library's error lines ("ALSA lib ...") go into the game's log instead of stderr, each
/// kind once: without a sound card it prints dozens before the game's own one warning says so. The
/// handler must be set on the library the audio device loads later, which stays loaded from here on.
/// </summary>
static unsafe class AlsaLogBridge
{
    static readonly RepeatFilter Repeats = new();
    static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        // The arguments after the format are read as whole words, which is where both 64-bit Linux ABIs put them.
        if (RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setter = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, void>, int>)set;
        setter(&OnError);
        installed = true;
    }

    // ALSA's handler is variadic; the first four arguments after the format are taken as words.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* format, nint a1, nint a2, nint a3, nint a4)
    {
        try
        {
            var where = $"{Marshal.PtrToStringUTF8((IntPtr)file)}:{line}";
            var text = Format(Marshal.PtrToStringUTF8((IntPtr)format) ?? "", [a1, a2, a3, a4]);
            Repeats.Write(LogLevel.Info, where, $"[ALSA] {Marshal.PtrToStringUTF8((IntPtr)function)}: {text}");
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }

    /// <summary>
    /// printf with whole-word arguments only (%s, %d, %u, %x, %c, %p and their l/z forms); any other
    /// conversion stops the formatting and leaves the rest of the format as it is.
    /// </summary>
    internal static string Format(string format, ReadOnlySpan<nint> args)
    {
        var sb = new StringBuilder();
        int next = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '%') { sb.Append(c); continue; }
            int start = i++;
            while (i < format.Length && format[i] is 'l' or 'z' or 'h') i++;
            if (i >= format.Length) { sb.Append(format, start, format.Length - start); break; }
            char conv = format[i];
            bool wide = format.AsSpan(start + 1, i - start - 1).IndexOfAny('l', 'z') >= 0;
            if (conv == '%') { sb.Append('%'); continue; }
            if (conv is not ('s' or 'd' or 'i' or 'u' or 'x' or 'c' or 'p') || next >= args.Length)
            {
                sb.Append(format, start, format.Length - start);
                break;
            }
            nint a = args[next++];
            switch (conv)
            {
                case 's': sb.Append(a == 0 ? "(null)" : Marshal.PtrToStringUTF8(a)); break;
                case 'c': sb.Append((char)(byte)a); break;
                case 'p': sb.Append("0x").Append(((ulong)a).ToString("x")); break;
                case 'x': sb.Append(wide ? ((ulong)a).ToString("x") : ((uint)a).ToString("x")); break;
                case 'u': sb.Append(wide ? ((ulong)a).ToString() : ((uint)a).ToString()); break;
                default: sb.Append(wide ? ((long)a).ToString() : ((int)a).ToString()); break;
            }
        }
        return sb.ToString();
    }
}

using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Finds out whether a window with an OpenGL 3.3 context can be opened. Without one the windowing
/// library crashes the process inside window creation instead of reporting it. Under X the question
/// goes to GLX in this process (<see cref="GlxCheck"/>), which cannot crash it; elsewhere it is asked
/// in a child process, where a crash costs nothing: the executable answers it when started with
/// <see cref="Argument"/> (see <see cref="AnswerHere"/>).
/// </summary>
public static class OpenGlProbe
{
    public const string Argument = "--probe-opengl";
    /// <summary>The game's exit status when no window with OpenGL 3.3 can be had.</summary>
    public const int NoOpenGlExitCode = 3;

    const int Yes = 0, NoWindow = 10;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Starts the probe; the task gives null when a 3.3 window opens, else why not.</summary>
    public static Task<string?> Start() => Bounded(Task.Run(async () =>
    {
        if (GlxCheck.Ask(null, out var reason) == GlxCheck.Outcome.CannotAsk)
        {
            var psi = ChildStart();
            return psi is null ? null : await Ask(psi);
        }
        if (reason is null) return null;
        // A display that is still resetting after the previous window can refuse once: ask twice.
        await Task.Delay(300);
        GlxCheck.Ask(null, out reason);
        return reason;
    }), Patience);

    /// <summary>A check that does not answer in time (a display that hangs) is a no, as a hung test window was.</summary>
    internal static async Task<string?> Bounded(Task<string?> check, TimeSpan patience)
    {
        using var stop = new CancellationTokenSource();
        if (await Task.WhenAny(check, Task.Delay(patience, stop.Token)) != check) return "the OpenGL check did not finish";
        stop.Cancel();
        return await check;
    }

    static ProcessStartInfo? ChildStart()
    {
        var process = Environment.ProcessPath;
        if (process is null) return null;
        var psi = new ProcessStartInfo(process) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as "dotnet Game.dll": the child needs the assembly too.
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) return null;
            psi.ArgumentList.Add(entry);
        }
        psi.ArgumentList.Add(Argument);
        return psi;
    }

    internal static async Task<string?> Ask(ProcessStartInfo psi)
    {
        // A display that is still resetting after the previous window can fail once: ask twice.
        var answer = await AskOnce(psi);
        if (answer is null) return null;
        await Task.Delay(300);
        return await AskOnce(psi);
    }

    static async Task<string?> AskOnce(ProcessStartInfo psi)
    {
        try
        {
            using var child = Process.Start(psi);
            if (child is null) return null;
            // Its output (the windowing library's complaints) is read and dropped.
            var drained = Task.WhenAll(child.StandardOutput.ReadToEndAsync(), child.StandardError.ReadToEndAsync());
            using var timeout = new CancellationTokenSource(Patience);
            try
            {
                await child.WaitForExitAsync(timeout.Token);
                await drained;
            }
            catch (OperationCanceledException)
            {
                try { child.Kill(); } catch (InvalidOperationException) { }
                return "opening a test window did not finish";
            }
            return child.ExitCode switch
            {
                Yes => null,
                NoWindow => "no window with an OpenGL 3.3 context could be opened",
                > 128 => $"opening a test window crashed (signal {child.ExitCode - 128})",
                _ => $"opening a test window failed (status {child.ExitCode})",
            };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // The probe itself could not run: go on and let the window try.
            Log.Info($"[DesktopHost] The OpenGL check could not run ({e.Message}); opening the window anyway");
            return null;
        }
    }

    /// <summary>The child's side: opens a hidden window (the context asked for is 3.3 core) and exits with the answer.</summary>
    public static int AnswerHere()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        Rl.SetConfigFlags(ConfigFlags.HiddenWindow);
        Rl.InitWindow(64, 64, "probe");
        if (!Rl.IsWindowReady()) return NoWindow;
        Rl.CloseWindow();
        return Yes;
    }
}

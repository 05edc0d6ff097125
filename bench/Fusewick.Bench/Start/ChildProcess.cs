using System.Diagnostics;

namespace Fusewick.Bench.Start;

/// <summary>A program run for measurement: its output watched line by line, its memory read from /proc while it runs.</summary>
sealed class ChildProcess : IDisposable
{
    readonly Process process;
    readonly Stopwatch clock;
    readonly List<string> lines = new();
    readonly SemaphoreSlim arrived = new(0);
    readonly List<(Func<string, bool> Match, TaskCompletionSource<double> Seen)> waits = new();

    ChildProcess(Process process, Stopwatch clock)
    {
        this.process = process;
        this.clock = clock;
    }

    /// <summary>Starts <c>dotnet dll args</c>, on the bench's display when it opens a window; the clock starts with the process.</summary>
    public static ChildProcess Start(string dll, IEnumerable<string> args, bool window)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (window) info.Environment["DISPLAY"] = VirtualDisplay.Shared.Name;
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_TieredPGO"] = Environment.GetEnvironmentVariable("DOTNET_TieredPGO") ?? "1";
        var clock = Stopwatch.StartNew();
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + dll);
        var child = new ChildProcess(p, clock);
        p.OutputDataReceived += (_, e) => child.OnLine(e.Data);
        p.ErrorDataReceived += (_, e) => child.OnLine(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return child;
    }

    void OnLine(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null) return;
        // Taken before the lock, so time spent waiting for another thread is not counted in the
        // result.
        double at = clock.Elapsed.TotalSeconds;
        lock (lines)
        {
            lines.Add(line);
            // The first matching line fixes a waiter's time. Match runs here under the lock, on a
            // reader thread, so it should be quick and must not throw.
            foreach (var w in waits)
                if (!w.Seen.Task.IsCompleted && w.Match(line)) w.Seen.TrySetResult(at);
        }
    }

    /// <summary>Seconds from the start to the first line that matches; throws after <paramref name="timeoutSeconds"/>.</summary>
    public double WaitForLine(Func<string, bool> match, double timeoutSeconds = 120)
    {
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (lines)
        {
            waits.Add((match, seen));
        }
        if (!seen.Task.Wait(TimeSpan.FromSeconds(timeoutSeconds)))
            throw new TimeoutException("the program never printed the awaited line; its last lines:\n" + Tail());
        return seen.Task.Result;
    }

    /// <summary>
    /// Seconds from the start until a line containing <paramref name="text"/> is in the file the
    /// program writes (read as it grows, every millisecond); throws after <paramref name="timeoutSeconds"/>.
    /// </summary>
    public double WaitForFileLine(string path, string text, double timeoutSeconds = 120)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var seen = new List<byte>();
        long offset = 0;
        var buffer = new byte[64 * 1024];
        while (clock.Elapsed.TotalSeconds < timeoutSeconds)
        {
            if (File.Exists(path))
            {
                try
                {
                    using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    f.Seek(offset, SeekOrigin.Begin);
                    int n;
                    while ((n = f.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        offset += n;
                        seen.AddRange(buffer.AsSpan(0, n));
                    }
                    if (seen.Count >= bytes.Length && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(seen).IndexOf(bytes) >= 0)
                        return clock.Elapsed.TotalSeconds;
                }
                catch (IOException) { }
            }
            if (process.HasExited) break;
            Thread.Sleep(1);
        }
        throw new TimeoutException($"\"{text}\" never reached {path}; the program's last lines:\n" + Tail());
    }

    public string Tail()
    {
        lock (lines) return string.Join("\n", lines.TakeLast(15));
    }

    public IReadOnlyList<string> Lines
    {
        // A copy, because the reader threads may still be adding lines.
        get { lock (lines) return lines.ToArray(); }
    }

    /// <summary>A field of /proc/pid/status in megabytes (VmHWM: peak resident, VmRSS: resident now).</summary>
    public double StatusMegabytes(string field) => ProcStatus.Megabytes(process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), field);

    public void WaitForExit(int timeoutMs = 60_000) => process.WaitForExit(timeoutMs);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        catch (ArgumentException) { }
        process.Dispose();
    }
}

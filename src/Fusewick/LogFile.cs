using System.Text;
using Fusewick.Engine;

namespace Fusewick.App;

/// <summary>
/// The log sinks of a desktop run: a file in the data folder takes every line, the console the few
/// <see cref="ConsoleLines"/> lets through and what <see cref="Tell"/> says to the player.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "fusewick.log";
    public const string PreviousFileName = "fusewick-prev.log";

    readonly object gate = new();
    readonly StreamWriter? writer;
    readonly TextWriter console, errors;
    readonly Sink sink;

    LogFile(StreamWriter? writer, string? path, TextWriter? console, TextWriter? errors)
    {
        this.writer = writer;
        this.console = console ?? Console.Out;
        this.errors = errors ?? Console.Error;
        Path = path;
        sink = new Sink(this);
        Log.AddSink(sink);
    }

    public string? Path { get; }

    /// <summary>
    /// Starts logging; the previous run's file is kept beside the new one. A folder that can't be written
    /// leaves the console only, quietly where the caller found that out already. The console is the
    /// process's unless other writers are given.
    /// </summary>
    public static LogFile Open(string folder, TextWriter? console = null, TextWriter? errors = null, bool writable = true)
    {
        if (!writable) return new LogFile(null, null, console, errors);
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            return new LogFile(writer, path, console, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var consoleOnly = new LogFile(null, null, console, errors);
            Log.Warning($"[Program] No log file in \"{folder}\": {e.Message}");
            return consoleOnly;
        }
    }

    // Written from the line's characters: a line formatted into a buffer reaches the file and the
    // console without a string.
    void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        string? prefix = level switch
        {
            LogLevel.Warning => "Warning: ",
            LogLevel.Error => "Error: ",
            _ => null,
        };
        lock (gate)
        {
            if (ConsoleLines.Shows(level, text)) WriteLine(errors, prefix, text);
            try { if (writer is not null) WriteLine(writer, prefix, text); }
            catch (IOException) { }
        }
    }

    /// <summary>A line the player needs on the console (where the logs are), logged as information too.</summary>
    public void Tell(string line)
    {
        lock (gate) console.WriteLine(line);
        Log.Info(line);
    }

    static void WriteLine(TextWriter to, string? prefix, ReadOnlySpan<char> text)
    {
        if (prefix is not null) to.Write(prefix);
        to.WriteLine(text);
    }

    sealed class Sink(LogFile file) : ILogSink
    {
        public void Write(LogLevel level, ReadOnlySpan<char> text) => file.Write(level, text);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        lock (gate) writer?.Dispose();
    }
}

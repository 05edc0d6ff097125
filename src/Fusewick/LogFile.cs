using System.Text;
using Fusewick.Engine;

namespace Fusewick.App;

/// <summary>The log sinks of a desktop run: the console, and a file in the data folder.</summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "fusewick.log";
    public const string PreviousFileName = "fusewick-prev.log";

    readonly object gate = new();
    readonly StreamWriter? writer;
    readonly Action<LogLevel, string> sink;

    LogFile(StreamWriter? writer, string? path)
    {
        this.writer = writer;
        Path = path;
        sink = Write;
        Log.AddSink(sink);
    }

    public string? Path { get; }

    /// <summary>Starts logging; the previous run's file is kept beside the new one. A folder that can't be written leaves the console only.</summary>
    public static LogFile Open(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            return new LogFile(writer, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var console = new LogFile(null, null);
            Log.Warning($"[Program] No log file in \"{folder}\": {e.Message}");
            return console;
        }
    }

    void Write(LogLevel level, string text)
    {
        var line = level switch
        {
            LogLevel.Warning => "Warning: " + text,
            LogLevel.Error => "Error: " + text,
            _ => text,
        };
        lock (gate)
        {
            (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
            try { writer?.WriteLine(line); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        lock (gate) writer?.Dispose();
    }
}

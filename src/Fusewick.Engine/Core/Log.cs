namespace Fusewick.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>A sink that takes a line as characters, so a line formatted into a buffer reaches it without a string.</summary>
public interface ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> text);

    /// <summary>A line that already is a string; a sink that keeps strings keeps this one.</summary>
    void Write(LogLevel level, string text) => Write(level, text.AsSpan());
}

/// <summary>
/// The engine log: every line goes to the sinks the host installed. An interpolated line is
/// formatted into a reused buffer; a string is made for it only when a sink takes strings.
/// </summary>
public static class Log
{
    // Copied on change, so a line walks a snapshot without copying or locking.
    [ProcessWide("the program's and the tests' log outputs outlive worlds")]
    static Action<LogLevel, string>[] stringSinks = [];
    [ProcessWide("the program's and the tests' log outputs outlive worlds")]
    static ILogSink[] spanSinks = [];
    [ProcessWide("guards the sink lists")]
    static readonly object gate = new();

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) stringSinks = [.. stringSinks, sink]; }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) stringSinks = Without(stringSinks, sink); }
    public static void AddSink(ILogSink sink) { lock (gate) spanSinks = [.. spanSinks, sink]; }
    public static void RemoveSink(ILogSink sink) { lock (gate) spanSinks = Without(spanSinks, sink); }

    static T[] Without<T>(T[] sinks, T sink) where T : class
    {
        int i = Array.FindIndex(sinks, s => Equals(s, sink));
        return i < 0 ? sinks : [.. sinks[..i], .. sinks[(i + 1)..]];
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Info(ref LogLine line) => Write(LogLevel.Info, ref line);
    public static void Warning(ref LogLine line) => Write(LogLevel.Warning, ref line);
    public static void Error(ref LogLine line) => Write(LogLevel.Error, ref line);

    public static void Write(LogLevel level, string message)
    {
        foreach (var sink in spanSinks) sink.Write(level, message);
        foreach (var sink in stringSinks) sink(level, message);
    }

    public static void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        foreach (var sink in spanSinks) sink.Write(level, text);
        var strings = stringSinks;
        if (strings.Length == 0) return;
        string message = new(text);
        foreach (var sink in strings) sink(level, message);
    }

    static void Write(LogLevel level, ref LogLine line)
    {
        try { Write(level, line.Text); }
        finally { line.Release(); }
    }
}

namespace Fusewick.Engine;

/// <summary>
/// Keeps a repeated log line from flooding the log: the first of each kind is written, then only the
/// 10th, 100th, 1000th... with the count. Thread-safe (native and network threads report through it).
/// </summary>
public sealed class RepeatFilter
{
    readonly Dictionary<string, long> seen = new(StringComparer.Ordinal);
    readonly object gate = new();

    /// <summary>Writes the line when this repeat of its kind is due.</summary>
    public void Write(LogLevel level, string kind, string line)
    {
        long count;
        lock (gate)
        {
            seen.TryGetValue(kind, out count);
            seen[kind] = ++count;
        }
        if (count == 1) Log.Write(level, line);
        else if (IsPowerOfTen(count)) Log.Write(level, $"{line} (seen {count} times)");
    }

    static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}

/*
 * Gives the storage tests a throwaway folder and a recorder for log lines. Both undo their effect
 * in Dispose, so tests hold them in using declarations.
 */
namespace Fusewick.Engine.Tests.Storage;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Only a unique name is chosen here; the folder does not exist until something creates it,
    /// which is why Dispose checks first.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fusewick-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Writes a preference file holding <paramref name="content"/> and returns its path.</summary>
    public string WritePreferences(string content)
    {
        Directory.CreateDirectory(Path);
        var path = File(PreferenceStore.FileName);
        System.IO.File.WriteAllText(path, content);
        return path;
    }

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}

/// <summary>Collects log lines while alive.</summary>
sealed class LogCapture : IDisposable
{
    readonly List<(LogLevel Level, string Text)> lines = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that was added.
    /// </summary>
    readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        sink = (level, text) => { lock (lines) lines.Add((level, text)); };
        Log.AddSink(sink);
    }

    /// <summary>
    /// Returns a copy made under the lock, so callers can enumerate it while further lines arrive.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines { get { lock (lines) return lines.ToArray(); } }
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Log.RemoveSink(sink);
}

namespace Fusewick.Engine;

/// <summary>
/// A host with no window, GPU or sound device: a manual clock advances a fixed delta per frame,
/// the test drives the frames and reads what was logged.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    readonly LineRecord sink = new();

    public HeadlessHost(float fixedDelta = 1f / 60f, string? contentRoot = null, string? dataFolder = null)
        : this(new ManualClock(), fixedDelta, contentRoot, dataFolder) { }

    HeadlessHost(ManualClock clock, float fixedDelta, string? contentRoot, string? dataFolder) : base(clock, contentRoot)
    {
        Clock = clock;
        FixedDelta = fixedDelta;
        World.App.IsHeadless = true;
        World.App.Chance = new Random(ChanceSeed);
        if (dataFolder is not null) World.App.DataFolder = dataFolder;
        Log.AddSink(sink);
    }

    /// <summary>The seed of every headless world's chance.</summary>
    public const int ChanceSeed = 1;

    public ManualClock Clock { get; }
    public float FixedDelta { get; set; }

    /// <summary>Runs just before each frame's input sampling: tests inject input here.</summary>
    public Action? BeforeFrame { get; set; }

    public IReadOnlyList<(LogLevel Level, string Text)> LogLines
    {
        get { lock (sink.Lines) return sink.Lines.ToArray(); }
    }

    /// <summary>
    /// Whether info lines are kept for <see cref="LogLines"/>. A long counted run turns it off, so
    /// the record does not grow while it counts; warnings and errors are always kept.
    /// </summary>
    public bool KeepsInfoLines
    {
        get => sink.KeepsInfo;
        set => sink.KeepsInfo = value;
    }

    sealed class LineRecord : ILogSink
    {
        public readonly List<(LogLevel Level, string Text)> Lines = new();
        public volatile bool KeepsInfo = true;

        public void Write(LogLevel level, ReadOnlySpan<char> text)
        {
            if (level != LogLevel.Info || KeepsInfo) Keep(level, new string(text));
        }

        public void Write(LogLevel level, string text)
        {
            if (level != LogLevel.Info || KeepsInfo) Keep(level, text);
        }

        void Keep(LogLevel level, string text)
        {
            lock (Lines) Lines.Add((level, text));
        }
    }

    public IEnumerable<string> Errors => LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public void RunFrame()
    {
        BeforeFrame?.Invoke();
        Clock.Advance(FixedDelta);
        Step(FixedDelta);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until the condition holds; throws with what it waited for when it runs out.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            RunFrame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Waited {maxFrames} frames for {what}");
    }

    public override void Dispose()
    {
        base.Dispose();
        Log.RemoveSink(sink);
    }
}

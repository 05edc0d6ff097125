/*
 * Runs the game and a replay of its own recorded frame as separate processes, and turns the lines
 * they print into samples. Measure first has Mission make one recording run for each row, then in
 * every round calls Replay and Mission in turn, and at the end compares the pictures and builds
 * the rows. The processes exchange files in one temporary folder and lines of text, so the three
 * patterns must agree with what the host, MissionChild and the replay print. The recordings must
 * exist before the first round, and the folder must outlive the comparison.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Fusewick.Bench.Replay;
using Fusewick.Bench.Start;

namespace Fusewick.Bench.Mission;

/// <summary>
/// The mission rows: Deaf at levels 1 and 8 and Blind at level 1 in the real window, each run its own
/// process, interleaved round by round with the replay of that row's own frame. A first, unmeasured run
/// of each row records one steady frame (and fills the art cache); the replay's first frame and the
/// recorded one are compared pixel by pixel.
/// </summary>
static partial class MissionBench
{
    /// <summary>
    /// Given to game and replay alike. With 600, MissionChild records its last frame at 290 (600 /
    /// 2 - 10) and counts bytes from the end of frame 300 to the end of frame 600, so recording is
    /// over before counting begins.
    /// </summary>
    public const int Frames = 600;

    /// <summary>
    /// Each round adds one sample to a list. Replay fills only WallMs, CpuMs and RssMb, so in a
    /// replay's Run the byte and gen-0 lists stay empty.
    /// </summary>
    public sealed class Run
    {
        public readonly Samples WallMs = new(), CpuMs = new(), BytesPerFrame = new(), SteadyBytes = new(), LoopBytesPerFrame = new(), Gen0 = new(), RssMb = new();
    }

    /// <summary>A row: the game's runs, its replay's, the recorded frame's size and how the two pictures compare.</summary>
    public sealed record Row(string Role, int Level, Run Game, Run Replay, string Drawn, Pictures.Comparison Match, string SideBySide);

    /// <summary>
    /// Mission reads these groups by number: wall time, processor time, the loop thread's bytes,
    /// gen-0 collections. Inserting a group before the last shifts the ones after it.
    /// </summary>
    [GeneratedRegex(@"Steady frames \d+-\d+: ([\d.]+) ms median, ([\d.]+) ms processor a frame, (\d+) bytes a frame, (\d+) gen-0 collections")]
    private static partial Regex SteadyLine();

    [GeneratedRegex(@"steady half: (\d+) bytes in all")]
    private static partial Regex OffLoopLine();

    [GeneratedRegex(@"replay steady ([\d.]+) ms median, ([\d.]+) ms processor a frame, ([\d.]+) MB resident; (.*)")]
    private static partial Regex ReplayLine();

    /// <summary>Measures the rows; the side-by-side pictures are written into <paramref name="pictureFolder"/>.</summary>
    public static IReadOnlyList<Row> Measure(int rounds, string pictureFolder)
    {
        string data = Directory.CreateTempSubdirectory("fusewick-bench-mission-").FullName;
        try
        {
            var rows = new List<(string Role, int Level, string Record, string Game, Run G, Run R)>();
            foreach (var (role, level) in new[] { ("deaf", 1), ("deaf", 8), ("blind", 1) })
            {
                string record = Path.Combine(data, $"{role}-{level}.frame"), picture = Path.Combine(data, $"{role}-{level}-game.png");
                // The figures this returns are dropped, because the run also records; only the two
                // files it leaves are used.
                Mission(role, level, data, new[] { record, picture });
                rows.Add((role, level, record, picture, new Run(), new Run()));
            }
            var drawn = new string[rows.Count];
            for (int round = 0; round < rounds; round++)
                for (int i = 0; i < rows.Count; i++)
                {
                    // Replay and game run back to back within a round, so a slow spell of the
                    // machine tends to weigh on both sides of the ratio.
                    var r = rows[i];
                    // Each round writes the same picture file and the same slot of drawn, so what
                    // is compared and described afterwards comes from the last round.
                    drawn[i] = Replay(r.Record, Path.Combine(data, $"{r.Role}-{r.Level}-replay.png"), r.R);
                    Add(r.G, Mission(r.Role, r.Level, data, null));
                }
            Directory.CreateDirectory(pictureFolder);
            // ToList makes the comparisons run here. A lazy sequence would be read by the caller,
            // after the finally block has deleted the pictures.
            return rows.Select((r, i) =>
            {
                string replayPicture = Path.Combine(data, $"{r.Role}-{r.Level}-replay.png");
                string side = Path.Combine(pictureFolder, $"{r.Role}-{r.Level}.png");
                var match = Pictures.Compare(r.Game, replayPicture, side);
                return new Row(r.Role, r.Level, r.G, r.R, drawn[i], match, side);
            }).ToList();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// With record, the two paths become the child's seventh and eighth arguments and switch
    /// recording on; null leaves them out. Bytes is all threads' allocation per frame, rounded up,
    /// Total the same allocation over the whole steady half, and LoopBytes the host's own figure.
    /// </summary>
    static (double Wall, double Cpu, double Bytes, double Total, double LoopBytes, double Gen0, double Rss) Mission(string role, int level, string data, string[]? record)
    {
        var args = new List<string> { "child", "mission", role, level.ToString(CultureInfo.InvariantCulture), Frames.ToString(CultureInfo.InvariantCulture), data };
        if (record is not null) args.AddRange(record);
        using var child = ChildProcess.Start(Paths.BenchDll, args, window: true);
        // The child prints its "steady half:" line after this one, so the lines are read only once
        // it has exited.
        child.WaitForLine(l => l.StartsWith(MissionChild.BytesPrefix, StringComparison.Ordinal), timeoutSeconds: 600);
        child.WaitForExit();
        var lines = child.Lines;
        foreach (var w in lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal))) Console.WriteLine($"  {role} {level}: {w}");
        // Shown only when something was allocated. The colon and space keep the test exact:
        // "steady half: 120 bytes" does not contain ": 0 bytes", though it ends in a zero.
        if (lines.FirstOrDefault(l => l.StartsWith("steady half:", StringComparison.Ordinal) && !l.Contains(": 0 bytes", StringComparison.Ordinal)) is { } off)
            Console.WriteLine($"  {role} {level}: {off}");
        var m = SteadyLine().Match(lines.First(l => l.Contains("[DesktopHost] Steady frames", StringComparison.Ordinal)));
        double rss = double.Parse(lines.First(l => l.StartsWith(MissionChild.RssPrefix, StringComparison.Ordinal))[MissionChild.RssPrefix.Length..], CultureInfo.InvariantCulture);
        double bytes = double.Parse(lines.First(l => l.StartsWith(MissionChild.BytesPrefix, StringComparison.Ordinal))[MissionChild.BytesPrefix.Length..], CultureInfo.InvariantCulture);
        var total = OffLoopLine().Match(lines.First(l => l.StartsWith("steady half:", StringComparison.Ordinal)));
        return (D(m, 1), D(m, 2), bytes, D(total, 1), D(m, 3), D(m, 4), rss);
    }

    /// <summary>One replay run into <paramref name="into"/>; returns what the frame draws, as the replay counted it.</summary>
    static string Replay(string record, string picture, Run into)
    {
        using var child = ChildProcess.Start(Paths.BenchDll, new[] { "child", "replay", record, Frames.ToString(CultureInfo.InvariantCulture), picture }, window: true);
        child.WaitForLine(l => l.StartsWith(ReplayChild.ReportPrefix, StringComparison.Ordinal), timeoutSeconds: 600);
        child.WaitForExit();
        foreach (var w in child.Lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal))) Console.WriteLine($"  replay: {w}");
        var m = ReplayLine().Match(child.Lines.First(l => l.StartsWith(ReplayChild.ReportPrefix, StringComparison.Ordinal)));
        into.WallMs.Add(D(m, 1));
        into.CpuMs.Add(D(m, 2));
        into.RssMb.Add(D(m, 3));
        return m.Groups[4].Value;
    }

    static void Add(Run into, (double Wall, double Cpu, double Bytes, double Total, double LoopBytes, double Gen0, double Rss) r)
    {
        into.WallMs.Add(r.Wall);
        into.CpuMs.Add(r.Cpu);
        into.BytesPerFrame.Add(r.Bytes);
        into.LoopBytesPerFrame.Add(r.LoopBytes);
        into.SteadyBytes.Add(r.Total);
        into.Gen0.Add(r.Gen0);
        into.RssMb.Add(r.Rss);
    }

    /// <summary>
    /// The children print with a point as decimal mark whatever the machine's culture, so it is
    /// parsed that way. If the pattern did not match, the group holds no number and the parse
    /// throws rather than giving a zero sample.
    /// </summary>
    static double D(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}

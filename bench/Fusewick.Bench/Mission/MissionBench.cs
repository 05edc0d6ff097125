using System.Globalization;
using System.Text.RegularExpressions;
using Fusewick.Bench.Bare;
using Fusewick.Bench.Start;

namespace Fusewick.Bench.Mission;

/// <summary>
/// The mission rows: Deaf at levels 1 and 8 and Blind at level 1 in the real window, each run its
/// own process, interleaved round by round with the bare scene that draws what the Deaf level 1
/// mission draws (counted in a first, unmeasured run, which also fills the art cache).
/// </summary>
static partial class MissionBench
{
    public const int Frames = 600;

    public sealed class Run
    {
        public readonly Samples WallMs = new(), CpuMs = new(), BytesPerFrame = new(), Gen0 = new(), RssMb = new();
    }

    /// <summary>Bare is the bare scene drawing level 1's counts (the Deaf and Blind level 1 rows' anchor), Bare8 level 8's.</summary>
    public sealed record Result(Run Bare, Run Bare8, Run Deaf1, Run Deaf8, Run Blind1, string Counts, string Counts8);

    [GeneratedRegex(@"Steady frames \d+-\d+: ([\d.]+) ms median, ([\d.]+) ms processor a frame, (\d+) bytes a frame, (\d+) gen-0 collections(?:; (\d+) mesh draws, (\d+) triangles, (\d+) UI quads a frame)?")]
    private static partial Regex SteadyLine();

    [GeneratedRegex(@"bare steady ([\d.]+) ms median, ([\d.]+) ms processor a frame, ([\d.]+) MB resident")]
    private static partial Regex BareLine();

    public static Result Measure(int rounds)
    {
        string data = Directory.CreateTempSubdirectory("fusewick-bench-mission-").FullName;
        string textFile = Path.Combine(data, "mission-text.txt");
        string textFile8 = Path.Combine(data, "mission-text-8.txt");
        try
        {
            var (c, counts) = Counted(1, data, textFile);
            var (c8, counts8) = Counted(8, data, textFile8);
            var result = new Result(new(), new(), new(), new(), new(), counts, counts8);
            for (int round = 0; round < rounds; round++)
            {
                Bare(c, textFile, result.Bare);
                Bare(c8, textFile8, result.Bare8);
                Add(result.Deaf1, Mission("deaf", 1, data, out _));
                Add(result.Deaf8, Mission("deaf", 8, data, out _));
                Add(result.Blind1, Mission("blind", 1, data, out _));
            }
            return result;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// A first, unmeasured Deaf run of the level: what it draws (meshes, triangles, targets, textures,
    /// text characters as the scene holds them; the host's own count of a steady frame's mesh draws,
    /// triangles and UI quads replaces the first two and the last) and its visible text, for the bare scene.
    /// </summary>
    static (string[] Args, string Counts) Counted(int level, string data, string textFile)
    {
        Mission("deaf", level, data, out var lines);
        var c = lines.First(l => l.StartsWith(MissionChild.CountsPrefix, StringComparison.Ordinal))[MissionChild.CountsPrefix.Length..].Split(' ');
        var drawn = SteadyLine().Match(lines.First(l => l.Contains("[DesktopHost] Steady frames", StringComparison.Ordinal)));
        if (drawn.Groups[5].Success)
        {
            c[0] = drawn.Groups[5].Value;
            c[1] = drawn.Groups[6].Value;
            c[4] = drawn.Groups[7].Value;
        }
        File.WriteAllText(textFile, lines.First(l => l.StartsWith(MissionChild.TextPrefix, StringComparison.Ordinal))[MissionChild.TextPrefix.Length..]);
        return (c, string.Join(' ', c));
    }

    static (double Wall, double Cpu, double Bytes, double Gen0, double Rss) Mission(string role, int level, string data, out IReadOnlyList<string> lines)
    {
        using var child = ChildProcess.Start(Paths.BenchDll,
            new[] { "child", "mission", role, level.ToString(CultureInfo.InvariantCulture), Frames.ToString(CultureInfo.InvariantCulture), data }, window: true);
        child.WaitForLine(l => l.Contains("[DesktopHost] Steady frames", StringComparison.Ordinal), timeoutSeconds: 600);
        child.WaitForExit();
        lines = child.Lines;
        foreach (var w in lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal))) Console.WriteLine($"  {role} {level}: {w}");
        var m = SteadyLine().Match(lines.First(l => l.Contains("[DesktopHost] Steady frames", StringComparison.Ordinal)));
        double rss = double.Parse(lines.First(l => l.StartsWith(MissionChild.RssPrefix, StringComparison.Ordinal))[MissionChild.RssPrefix.Length..], CultureInfo.InvariantCulture);
        return (D(m, 1), D(m, 2), D(m, 3), D(m, 4), rss);
    }

    static void Bare(string[] counts, string textFile, Run into)
    {
        using var child = ChildProcess.Start(Paths.BenchDll,
            new[] { "child", "bare-scene", counts[0], counts[1], counts[2], counts[3], counts[4], textFile, FontPath(), Frames.ToString(CultureInfo.InvariantCulture) }, window: true);
        child.WaitForLine(l => l.StartsWith(BareScene.ReportPrefix, StringComparison.Ordinal), timeoutSeconds: 600);
        var m = BareLine().Match(child.Lines.First(l => l.StartsWith(BareScene.ReportPrefix, StringComparison.Ordinal)));
        into.WallMs.Add(D(m, 1));
        into.CpuMs.Add(D(m, 2));
        into.RssMb.Add(D(m, 3));
        child.WaitForExit();
    }

    // The font the game draws with when it ships none: its first system choice.
    static string FontPath()
    {
        foreach (var dir in new[] { Path.Combine(AppContext.BaseDirectory, "content", "fonts"), "/usr/share/fonts/truetype/droid" })
            foreach (var name in new[] { "DroidSansFallback.ttf", "DroidSansFallbackFull.ttf" })
                if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return "-";
    }

    static void Add(Run into, (double Wall, double Cpu, double Bytes, double Gen0, double Rss) r)
    {
        into.WallMs.Add(r.Wall);
        into.CpuMs.Add(r.Cpu);
        into.BytesPerFrame.Add(r.Bytes);
        into.Gen0.Add(r.Gen0);
        into.RssMb.Add(r.Rss);
    }

    static double D(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}

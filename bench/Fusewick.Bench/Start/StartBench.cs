using Fusewick.Bench.Bare;

namespace Fusewick.Bench.Start;

/// <summary>
/// Process start to the first menu frame shown (after its swap), and the peak resident memory then,
/// against a bare Raylib-cs window's first frame shown: interleaved runs, each a fresh process on the
/// bench's one display, already running. The returning player's runs share one data folder, made by a
/// first unmeasured run (its art, sound and start-up caches warm); each first start gets a new one.
/// </summary>
static class StartBench
{
    public sealed record Result(Samples GameSeconds, Samples FirstSeconds, Samples BareSeconds, Samples GamePeakMb, Samples BarePeakMb);

    public static Result Run(int runs)
    {
        string data = Directory.CreateTempSubdirectory("fusewick-bench-start-").FullName;
        var game = new Samples(); var first = new Samples(); var bare = new Samples(); var gamePeak = new Samples(); var barePeak = new Samples();
        try
        {
            // It quits by itself so that its preferences are saved (a later start shows the main
            // menu, not the first-start tutorial).
            Game(data, out _, quitAfterFrames: 120);
            for (int i = 0; i < runs; i++)
            {
                bare.Add(Bare(out double bp));
                barePeak.Add(bp);
                game.Add(Game(data, out double gp));
                gamePeak.Add(gp);
                string fresh = Directory.CreateTempSubdirectory("fusewick-bench-first-").FullName;
                try { first.Add(Game(fresh, out _)); }
                finally { Directory.Delete(fresh, recursive: true); }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return new Result(game, first, bare, gamePeak, barePeak);
    }

    const string LogFileName = "fusewick.log";

    static double Game(string data, out double peakMb, int? quitAfterFrames = null)
    {
        var args = new List<string> { "--data-dir", data };
        if (quitAfterFrames is int frames) args.AddRange(new[] { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        // The game keeps its information lines to its log file; the last run's must not be read for this one's.
        string log = Path.Combine(data, LogFileName);
        File.Delete(log);
        using var child = ChildProcess.Start(Paths.GameDll, args, window: true);
        // Logged once the menu's first frame has been swapped onto the screen.
        double seconds = child.WaitForFileLine(log, "[Program] Menu ready");
        peakMb = child.StatusMegabytes("VmHWM");
        if (quitAfterFrames is not null) child.WaitForExit();
        return seconds;
    }

    static double Bare(out double peakMb)
    {
        using var child = ChildProcess.Start(Paths.BenchDll, new[] { "child", "bare-window" }, window: true);
        double seconds = child.WaitForLine(l => l == BareWindow.ReadyLine);
        peakMb = child.StatusMegabytes("VmHWM");
        return seconds;
    }
}

using Fusewick.Bench.Bare;

namespace Fusewick.Bench.Start;

/// <summary>
/// Process start to the first interactive menu frame, and the peak resident memory at that moment,
/// against a bare Raylib-cs window: runs interleaved, each in a fresh process under Xvfb.
/// The game keeps one data folder across its runs, so its caches are warm after the first (unmeasured) run.
/// </summary>
static class StartBench
{
    public sealed record Result(Samples GameSeconds, Samples BareSeconds, Samples GamePeakMb, Samples BarePeakMb, Samples ColdSeconds);

    public static Result Run(int runs)
    {
        string data = Directory.CreateTempSubdirectory("fusewick-bench-start-").FullName;
        var game = new Samples(); var bare = new Samples(); var gamePeak = new Samples(); var barePeak = new Samples(); var cold = new Samples();
        try
        {
            // First start: the caches are made here, and it quits by itself so that its preferences
            // are saved (a later start shows the main menu, not the first-start tutorial).
            cold.Add(Game(data, out _, quitAfterFrames: 120));
            for (int i = 0; i < runs; i++)
            {
                bare.Add(Bare(out double bp));
                barePeak.Add(bp);
                game.Add(Game(data, out double gp));
                gamePeak.Add(gp);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return new Result(game, bare, gamePeak, barePeak, cold);
    }

    static double Game(string data, out double peakMb, int? quitAfterFrames = null)
    {
        var args = new List<string> { "--data-dir", data };
        if (quitAfterFrames is int frames) args.AddRange(new[] { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        using var child = ChildProcess.Start(Paths.GameDll, args, window: true);
        double seconds = child.WaitForLine(l => l.Contains("[Program] Menu ready", StringComparison.Ordinal));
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

using Fusewick.Bench;
using Fusewick.Bench.Bare;
using Fusewick.Bench.Start;

// Usage: see bench/README.md. Child modes are the programs the table's rows run in fresh processes.
if (args is ["child", "bare-window", ..]) return BareWindow.Run();

int runs = 5;
var only = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n >= 1) runs = n;
    else only.Add(args[i]);
}
bool Wanted(string row) => only.Count == 0 || only.Contains(row);

var table = new GoalTable();
if (Wanted("start"))
{
    Console.WriteLine($"start: {runs} interleaved runs of the game and a bare window, under Xvfb");
    var r = StartBench.Run(runs);
    Console.WriteLine($"  game to menu (s): {r.GameSeconds}; first start, making the caches: {r.ColdSeconds}");
    Console.WriteLine($"  bare window (s):  {r.BareSeconds}");
    Console.WriteLine($"  peak MB game: {r.GamePeakMb}; bare: {r.BarePeakMb}");
    table.Ratio("process start to the first interactive menu frame", r.GameSeconds.Median, r.BareSeconds.Median, 2, true,
        $"{r.GameSeconds.Median:0.00} s vs {r.BareSeconds.Median:0.00} s");
    table.Ratio("peak memory to the menu", r.GamePeakMb.Median, r.BarePeakMb.Median, 2, true,
        $"{r.GamePeakMb.Median:0} MB vs {r.BarePeakMb.Median:0} MB");
}
// Not rows of the table: headless scenes of many objects, and the UI toolkit's own costs.
if (only.Contains("objects")) FrameBench.Run(600);
if (only.Contains("ui")) Fusewick.Bench.UI.UiBench.Run(600);
table.Print(Console.Out);
return 0;

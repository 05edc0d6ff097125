using Fusewick.Bench;
using Fusewick.Bench.Bare;
using Fusewick.Bench.Start;

// Usage: see bench/README.md. Child modes are the programs the table's rows run in fresh processes.
if (args is ["child", "bare-window", ..]) return BareWindow.Run();
if (args is ["child", "mixer", ..]) return Fusewick.Bench.Audio.MixerBench.Child();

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
if (Wanted("codec"))
{
    Console.WriteLine("codec: a message of 32 mixed records, ns per record, ours vs LiteNetLib, interleaved rounds");
    var c = Fusewick.Bench.Net.CodecBench.Run(Math.Max(runs, 7));
    Console.WriteLine($"  write: ours {c.OursWrite}; LiteNetLib {c.LiteWrite}");
    Console.WriteLine($"  read:  ours {c.OursRead}; LiteNetLib {c.LiteRead}");
    double write = c.LiteWrite.Median / c.OursWrite.Median, read = c.LiteRead.Median / c.OursRead.Median;
    table.Add("wire codec, write and read, mixed payload (LiteNetLib 2.1.5 time / ours)", ">= 1.0x",
        $"write {write:0.00}x ({c.OursWrite.Median:0.0} vs {c.LiteWrite.Median:0.0} ns/record), read {read:0.00}x ({c.OursRead.Median:0.0} vs {c.LiteRead.Median:0.0} ns/record)",
        write >= 1.0 && read >= 1.0);
}
if (Wanted("mixer"))
{
    Console.WriteLine("mixer: 32 looping sources with pitch and pan, one core, times real time; each run a fresh process");
    var m = Fusewick.Bench.Audio.MixerBench.Run(runs);
    Console.WriteLine($"  first second of mixing: {m.FirstSecond}; warm: {m.Warm}");
    table.Add("software mixer, 32 looping sources with pitch and pan, one core", ">= 100x real time, also at start",
        $"{m.Warm.Median:0}x warm, {m.FirstSecond.Median:0}x over the first second after start", m.Warm.Median >= 100 && m.FirstSecond.Median >= 100);
}
// Not rows of the table: headless scenes of many objects, and the UI toolkit's own costs.
if (only.Contains("objects")) FrameBench.Run(600);
if (only.Contains("ui")) Fusewick.Bench.UI.UiBench.Run(600);
table.Print(Console.Out);
return 0;

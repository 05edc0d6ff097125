/*
 * Serves as both the bench and the programs it measures: the bench starts this same assembly again
 * with "child" arguments, and those modes return before any of the bench's own setup. Otherwise
 * the arguments choose the rows and the number of rounds, each wanted block measures, prints its
 * samples and adds its verdicts to one shared GoalTable, and the table is printed last. The
 * display shared by the rows is closed at the end and also from the exit handlers.
 */
using Fusewick.Bench;
using Fusewick.Bench.Bare;
using Fusewick.Bench.Start;

// Usage: see bench/README.md. Child modes are the programs the table's rows run in fresh processes.
if (args is ["child", "bare-window", ..]) return BareWindow.Run();
if (args is ["child", "mixer", ..]) return Fusewick.Bench.Audio.MixerBench.Child();
// The pattern fits exactly five arguments, in the order MissionBench.Replay passes them.
if (args is ["child", "replay", var recordFile, var replayFrames, var replayPicture])
    return Fusewick.Bench.Replay.ReplayChild.Run(recordFile, int.Parse(replayFrames), replayPicture);
// Compares two pictures already on disk with the method the mission rows use, without running the
// game.
if (args is ["compare", var gamePicture, var replayed, var sideBySide])
{
    Console.WriteLine(Fusewick.Bench.Replay.Pictures.Compare(gamePicture, replayed, sideBySide));
    return 0;
}
if (args is ["child", "headless", var headlessRole]) return Fusewick.Bench.Mission.HeadlessMission.Child(headlessRole);
// The trailing two arguments are there only in a recording run. ElementAtOrDefault gives null when
// they are absent, which tells MissionChild to count without recording.
if (args is ["child", "mission", var role, var level, var frames, var data, ..])
    return Fusewick.Bench.Mission.MissionChild.Run(role, int.Parse(level), int.Parse(frames), data, args.ElementAtOrDefault(6), args.ElementAtOrDefault(7));

// The bench's display goes with it, also when a row fails or the bench is stopped.
AppDomain.CurrentDomain.UnhandledException += (_, _) => VirtualDisplay.CloseShared();
// A normal run also closes the display on its last lines, so CloseShared has to bear being called
// more than once.
AppDomain.CurrentDomain.ProcessExit += (_, _) => VirtualDisplay.CloseShared();

int runs = 5;
var only = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
// Any argument that is not part of --runs names a row. For example, "--runs 8 mission" takes the
// first two together, giving runs = 8 and only = { mission }.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n >= 1) runs = n;
    else only.Add(args[i]);
}
// With no names, every row of the table runs. Naming "ui" or "objects" also fills the set, so that
// alone turns the table's rows off.
bool Wanted(string row) => only.Count == 0 || only.Contains(row);

var table = new GoalTable();
if (Wanted("mission"))
{
    Console.WriteLine($"mission: a recorded steady frame of each row, then {runs} interleaved rounds of its replay and the game (Deaf level 1, Deaf level 8, Blind level 1), {Fusewick.Bench.Mission.MissionBench.Frames} frames each (the steady half counted)");
    // Run from the repository's root, the pictures land beside this README's.
    var rows = Fusewick.Bench.Mission.MissionBench.Measure(runs, Path.GetFullPath(Directory.Exists("bench") ? "bench/frames" : "frames"));
    foreach (var row in rows)
    {
        Console.WriteLine($"  {row.Role} {row.Level}: the frame {row.Drawn}; replay against the game's picture: {row.Match} (side by side: {row.SideBySide})");
        // The byte and gen-0 samples are printed for the game only, since the replay's runs
        // collect none.
        foreach (var (name, run) in new[] { ("game", row.Game), ("replay", row.Replay) })
            Console.WriteLine($"    {name,-7} wall ms {run.WallMs}; processor ms {run.CpuMs}; resident MB {run.RssMb}" + (name == "game" ? $"; bytes/frame, all threads {run.BytesPerFrame} (in all {run.SteadyBytes}), loop thread {run.LoopBytesPerFrame}; gen-0 {run.Gen0}" : ""));
    }
    // Each row is held against the replay of its own frame, so a heavier level gets a heavier
    // anchor. The limit is inclusive: 5.0 ms against 4.0 ms is 1.25x and still met.
    foreach (var row in rows)
        table.Ratio($"{(row.Role == "deaf" ? "Deaf" : "Blind")} mission frame, level {row.Level} (processor time a frame, against its replay)", row.Game.CpuMs.Median, row.Replay.CpuMs.Median, 1.25, true,
            $"{row.Game.CpuMs.Median:0.0} vs {row.Replay.CpuMs.Median:0.0} ms; wall {row.Game.WallMs.Median:0.0} vs {row.Replay.WallMs.Median:0.0} ms; pictures {(row.Match.Differing == 0 ? "equal" : "differ")}");
    var hd = Fusewick.Bench.Mission.HeadlessMission.Measure("deaf");
    var hb = Fusewick.Bench.Mission.HeadlessMission.Measure("blind");
    // These indexes rely on the order in MissionBench.Measure: Deaf 1, Deaf 8, Blind 1. Reordering
    // the rows there would put the wrong figures under these labels.
    var dd = rows[0].Game; var db = rows[2].Game;
    // Comparing with exactly zero works because the children round up. 40 bytes over 300 desktop
    // frames become 1 a frame, and 40 bytes over 10,000 headless frames become 0.1.
    bool zero = dd.BytesPerFrame.Median == 0 && db.BytesPerFrame.Median == 0 && hd.BytesPerFrame == 0 && hb.BytesPerFrame == 0;
    // The largest total of any single run, over all three rows. It shows an allocation in one run
    // that the medians would hide.
    double worst = rows.Max(r => r.Game.SteadyBytes.Max);
    // The verdict takes gen-0 collections from the headless runs, whose 10,000 frames the goal
    // names; the desktop counts are only shown.
    table.Add("managed bytes a steady frame, all threads (desktop / headless)", "0, no gen-0 in 10,000 frames",
        $"desktop Deaf {dd.BytesPerFrame.Median:0} B (gen-0 {dd.Gen0.Median:0} in {Fusewick.Bench.Mission.MissionBench.Frames / 2}), Blind {db.BytesPerFrame.Median:0} B (gen-0 {db.Gen0.Median:0}); " +
        $"headless Deaf {hd.BytesPerFrame:0.#} B (gen-0 {hd.Gen0} in 10,000), Blind {hb.BytesPerFrame:0.#} B (gen-0 {hb.Gen0}); most in one desktop run's 300 frames {worst:0} B",
        zero && hd.Gen0 == 0 && hb.Gen0 == 0);
    table.Ratio("resident memory during a mission (Deaf level 1, against its replay)", dd.RssMb.Median, rows[0].Replay.RssMb.Median, 2, true,
        $"{dd.RssMb.Median:0} MB vs {rows[0].Replay.RssMb.Median:0} MB");
}
if (Wanted("start"))
{
    Console.WriteLine($"start: {runs} interleaved rounds of a bare window, the returning player's start and a first start, on one display already running");
    var r = StartBench.Run(runs);
    Console.WriteLine($"  returning player to the menu shown (s): {r.GameSeconds}");
    Console.WriteLine($"  first start, new data folder (s):      {r.FirstSeconds}");
    Console.WriteLine($"  bare window's first frame shown (s):   {r.BareSeconds}");
    Console.WriteLine($"  peak MB game: {r.GamePeakMb}; bare: {r.BarePeakMb}");
    // Both kinds of start are divided by the same bare window median, so the two ratios can be
    // compared with each other.
    table.Ratio("process start to the first menu frame shown, returning player", r.GameSeconds.Median, r.BareSeconds.Median, 2, true,
        $"{r.GameSeconds.Median:0.00} s vs {r.BareSeconds.Median:0.00} s");
    table.Ratio("process start to the first menu frame shown, first start", r.FirstSeconds.Median, r.BareSeconds.Median, 2, true,
        $"{r.FirstSeconds.Median:0.00} s vs {r.BareSeconds.Median:0.00} s");
    table.Ratio("peak memory to the menu", r.GamePeakMb.Median, r.BarePeakMb.Median, 2, true,
        $"{r.GamePeakMb.Median:0} MB vs {r.BarePeakMb.Median:0} MB");
}
if (Wanted("codec"))
{
    Console.WriteLine("codec: a message of 32 mixed records, ns per record, ours vs LiteNetLib, interleaved rounds");
    // At least seven rounds whatever was asked: the default 5 becomes 7, while 10 stays 10.
    var c = Fusewick.Bench.Net.CodecBench.Run(Math.Max(runs, 7));
    Console.WriteLine($"  write: ours {c.OursWrite}; LiteNetLib {c.LiteWrite}");
    Console.WriteLine($"  read:  ours {c.OursRead}; LiteNetLib {c.LiteRead}");
    // Their time over ours, so higher is better: 30 ns against our 20 ns gives 1.50x. Both
    // directions share one row, and it is met only if neither falls below 1.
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
    // Warm speed and the first second must each reach 100 by their medians, so a slow start cannot
    // hide behind a fast warm figure.
    table.Add("software mixer, 32 looping sources with pitch and pan, one core", ">= 100x real time, also at start",
        $"{m.Warm.Median:0}x warm, {m.FirstSecond.Median:0}x over the first second after start", m.Warm.Median >= 100 && m.FirstSecond.Median >= 100);
}
// Not rows of the table: headless scenes of many objects, and the UI toolkit's own costs.
if (only.Contains("objects")) FrameBench.Run(600);
if (only.Contains("ui")) Fusewick.Bench.UI.UiBench.Run(600);
// Prints nothing when no table row ran, as with "ui" alone. Missed goals show only here, since the
// exit code is 0 either way.
table.Print(Console.Out);
VirtualDisplay.CloseShared();
return 0;

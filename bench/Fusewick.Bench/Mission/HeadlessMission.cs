using System.Globalization;
using Fusewick.Bench.Start;
using Fusewick.Engine;

namespace Fusewick.Bench.Mission;

/// <summary>
/// Managed allocation of steady mission frames on the headless host (no window): level 1 as the Deaf
/// or the Blind player, warmed up, then 10,000 frames counted for bytes and gen-0 collections.
/// </summary>
static class HeadlessMission
{
    const string Prefix = "headless ";
    public const int CountedFrames = 10_000;
    const uint MissionSeconds = 36_000;

    public static (double BytesPerFrame, int Gen0) Measure(string role)
    {
        using var child = ChildProcess.Start(Paths.BenchDll, new[] { "child", "headless", role }, window: false);
        child.WaitForLine(l => l.StartsWith(Prefix, StringComparison.Ordinal), timeoutSeconds: 600);
        var parts = child.Lines.First(l => l.StartsWith(Prefix, StringComparison.Ordinal)).Split(' ');
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    public static int Child(string role)
    {
        string data = Directory.CreateTempSubdirectory("fusewick-bench-headless-").FullName;
        try
        {
            using var host = new HeadlessHost(dataFolder: data);
            GameContent.Start(host.World);
            host.RunUntil(() => GameManager.Singleton is { State: GameState.Menu }, 3000, "the menu");
            GameManager.Singleton!.HostLobby();
            host.RunUntil(() => GameManager.Singleton is { State: GameState.Lobby }, 3000, "the lobby");
            // The warm-up runs frames as fast as it can: a level of the usual length would run out
            // during it, and the counted frames would be the report's.
            if (!MissionAutostart.StartSingleDeviceMission(0, m => m.Length = MissionSeconds)) throw new InvalidOperationException("level 1 could not be started");
            host.RunUntil(() => GameManager.Singleton is { State: GameState.Mission }
                && EngineObject.FindObjectOfType<SinglePlayerRoleSwitcher>() is { Players.Count: >= 3 }, 3000, "the mission");
            if (role == "blind") EngineObject.FindObjectOfType<SinglePlayerRoleSwitcher>()!.SetActiveRole(PlayerRole.Blind);
            // The record of info lines would grow with every tick line: the host's, not the game's.
            host.KeepsInfoLines = false;
            Warmup.Run(() => host.RunFrames(1), seconds: 3);
            // The finalizers those collections queue run on their own thread: let them finish before counting.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int gen0 = GC.CollectionCount(0);
            long before = GC.GetTotalAllocatedBytes(precise: true);
            host.RunFrames(CountedFrames);
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            gen0 = GC.CollectionCount(0) - gen0;
            if (GameManager.Singleton is not { State: GameState.Mission }) throw new InvalidOperationException("the mission ended while it was counted");
            // Rounded up: any allocation at all shows.
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{Math.Ceiling(bytes * 10.0 / CountedFrames) / 10:0.#} {gen0}"));
            Console.Out.Flush();
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

namespace Fusewick.Bench;

/// <summary>Where the built programs are: the game is built next to the bench (it is a project reference).</summary>
static class Paths
{
    public static string BenchDll => typeof(Paths).Assembly.Location;
    /// <summary>The game built beside the bench, or another build of it named by FUSEWICK_BENCH_GAME (to compare builds).</summary>
    public static string GameDll => Environment.GetEnvironmentVariable("FUSEWICK_BENCH_GAME") is { Length: > 0 } other
        ? other
        : Path.Combine(AppContext.BaseDirectory, "Fusewick.dll");
}

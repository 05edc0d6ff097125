namespace Fusewick.Bench;

/// <summary>Where the built programs are: the game is built next to the bench (it is a project reference).</summary>
static class Paths
{
    public static string BenchDll => typeof(Paths).Assembly.Location;
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Fusewick.dll");
}

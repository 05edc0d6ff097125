namespace Fusewick.Bench;

/// <summary>
/// Runs a measured step until the JIT has moved its code to the optimised tier: tiered compilation
/// promotes a method after 30 calls and a short delay, and loops through on-stack replacement, so
/// a warm-up is measured in time (with calls throughout), not in a fixed count.
/// </summary>
static class Warmup
{
    public static void Run(Action step, double seconds = 1.5, int minCalls = 200)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int calls = 0;
        while (calls < minCalls || clock.Elapsed.TotalSeconds < seconds)
        {
            step();
            calls++;
        }
    }
}

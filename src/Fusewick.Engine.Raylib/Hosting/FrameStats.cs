namespace Fusewick.Engine.Raylib;

/// <summary>
/// What each frame of a counted run cost: wall time and managed bytes allocated on the loop's thread.
/// The second half of the run is the steady part (the mission is up, caches are warm).
/// </summary>
sealed class FrameStats
{
    readonly double[] seconds;
    readonly long[] bytes;
    int count;
    int gen0AtSteady = -1;
    TimeSpan cpuAtSteady;

    public FrameStats(int frames)
    {
        seconds = new double[frames];
        bytes = new long[frames];
    }

    int SteadyStart => seconds.Length / 2;

    long meshDraws, triangles, quads;

    public void Add(double frameSeconds, long allocated, (long MeshDraws, long Triangles, long Quads) drawn)
    {
        if (count >= SteadyStart)
        {
            meshDraws += drawn.MeshDraws;
            triangles += drawn.Triangles;
            quads += drawn.Quads;
        }
        if (count >= seconds.Length) return;
        if (count == SteadyStart)
        {
            gen0AtSteady = GC.CollectionCount(0);
            cpuAtSteady = Environment.CpuUsage.TotalTime;
        }
        seconds[count] = frameSeconds;
        bytes[count] = allocated;
        count++;
    }

    /// <summary>One line on the steady frames, or null when the run was too short to have any.</summary>
    public string? Report()
    {
        int from = SteadyStart, n = count - from;
        if (n < 2) return null;
        var times = seconds.AsSpan(from, n).ToArray();
        Array.Sort(times);
        long total = 0;
        for (int i = from; i < count; i++) total += bytes[i];
        int gen0 = GC.CollectionCount(0) - gen0AtSteady;
        // Processor time counts every thread of the process (the software rasterizer's too) and
        // holds steadier than wall time on a busy machine.
        double cpu = (Environment.CpuUsage.TotalTime - cpuAtSteady).TotalMilliseconds / n;
        // Bytes are rounded up: a run that allocated anything at all never reads as 0 bytes a frame.
        return $"[DesktopHost] Steady frames {from + 1}-{count}: {times[n / 2] * 1000:F2} ms median, {cpu:F2} ms processor a frame, " +
            $"{Math.Ceiling(total / (double)n):F0} bytes a frame, {gen0} gen-0 collections; " +
            $"{meshDraws / (double)n:F0} mesh draws, {triangles / (double)n:F0} triangles, {quads / (double)n:F0} UI quads a frame";
    }
}

/*
 * Prints one table row per scene size, giving the time and the managed bytes a frame costs. Run
 * builds a new host for each size, fills it with objects, warms it up and then counts the
 * requested frames. The behaviours below are the load: one works every frame, one does nothing,
 * and one keeps a routine waiting and resuming.
 */
using System.Diagnostics;
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Bench;

/// <summary>Headless frame cost and managed allocation for scenes of N objects with a few components each.</summary>
static class FrameBench
{
    public static void Run(int frames)
    {
        Console.WriteLine($"{"objects",8} {"frames",7} {"us/frame",10} {"bytes/frame",12}");
        foreach (int n in new[] { 100, 1_000, 10_000 })
        {
            using var host = new HeadlessHost();
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject($"Crate {i}");
                go.Transform.Position = new Vector3(i % 100, 0, i / 100);
                go.AddComponent<Spinner>();
                go.AddComponent<Idle>();
                // One object in ten gets a routine, so the 100-object scene runs 10 of them.
                if (i % 10 == 0) go.AddComponent<Ticker>();
            }
            Warmup.Run(() => host.RunFrames(1));

            GC.Collect();
            // This counter covers the current thread only, so allocations made on other threads
            // don't show in the bytes column.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            host.RunFrames(frames);
            clock.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            double us = clock.Elapsed.TotalMilliseconds * 1000.0 / frames;
            Console.WriteLine($"{n,8} {frames,7} {us,10:F1} {allocated / (double)frames,12:F0}");
        }
    }
}

sealed class Spinner : Behaviour
{
    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime);
}

sealed class Idle : Behaviour { }

sealed class Ticker : Behaviour
{
    protected override void Start() => StartRoutine(Tick());

    System.Collections.IEnumerator Tick()
    {
        // Each pass creates a new WaitForSeconds, so these routines add to the bytes per frame.
        while (true)
        {
            yield return null;
            yield return new WaitForSeconds(0.05f);
        }
    }
}

using System.Diagnostics;

namespace Fusewick.Engine.Raylib;

/// <summary>Real time for the desktop loop: the one place outside tests that reads a clock.</summary>
public sealed class StopwatchClock : IClock
{
    readonly long start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
}

/*
 * Measures how many seconds of audio the software mixer produces per wall-clock second. Run starts
 * one child process per run and collects the figures it prints, while Child is what that process
 * executes: it sets up the voices, times the mixing and prints a "first" line, then a "warm" one.
 * The two halves share only the text format built by Report and split apart in Run, so they must
 * change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fusewick.Bench.Start;
using Fusewick.Content.Sounds;
using Fusewick.Engine.Audio;

namespace Fusewick.Bench.Audio;

/// <summary>
/// The software mix of 32 looping sources with pitch and pan on one core, as a multiple of real
/// time: over the first second of mixing in a fresh process (before tiered compilation would have
/// optimised anything) and once warm. Each run is its own process.
/// </summary>
static class MixerBench
{
    const int Sources = 32;
    const int BlockFrames = 960;
    const double BlockSeconds = BlockFrames / (double)SoftwareMixer.SampleRate;
    const string Prefix = "mixer ";

    public sealed record Result(Samples FirstSecond, Samples Warm);

    public static Result Run(int runs)
    {
        var result = new Result(new(), new());
        for (int i = 0; i < runs; i++)
        {
            using var child = ChildProcess.Start(Paths.BenchDll, new[] { "child", "mixer" }, window: false);
            // The child prints "warm" last, so once it arrives the "first" line is already among
            // the collected lines.
            child.WaitForLine(l => l.StartsWith(Prefix + "warm", StringComparison.Ordinal));
            foreach (var line in child.Lines.Where(l => l.StartsWith(Prefix, StringComparison.Ordinal)))
            {
                // "mixer first 12.3" splits into "mixer", "first" and "12.3", so the label picks
                // the sample set and the third part is the figure.
                var parts = line.Split(' ');
                double x = double.Parse(parts[2], CultureInfo.InvariantCulture);
                (parts[1] == "first" ? result.FirstSecond : result.Warm).Add(x);
            }
        }
        return result;
    }

    /// <summary>The child: builds the voices, then mixes from its first call on.</summary>
    public static int Child()
    {
        var clips = new[] { "Tick", "Explosion", "Cut", "Press", "Damage", "Menu Music" }.Select(k => GameSoundBank.Get(k)!).ToArray();
        var mixer = new SoftwareMixer();
        var group = new AudioMixer("bench").AddGroup("SFX");
        for (int i = 0; i < Sources; i++)
        {
            mixer.TryAllocateVoice(out int v);
            ref var p = ref mixer.Voice(v);
            p.Clip = clips[i % clips.Length];
            p.Loop = true;
            p.Group = group;
            // Pitch steps through seven values from 0.9 (i % 7 = 0) to 1.15 (i % 7 = 6), so
            // neighbouring voices advance through their clips at different rates.
            p.Pitch = 0.9f + 0.25f * (i % 7) / 6f;
            p.SpatialBlend = 1f;
            p.Position = new Vector3(i % 5 - 2, 0, 1 + i % 3);
            mixer.StartVoice(v);
        }
        mixer.SetListener(ListenerParams.Default);
        mixer.Publish();
        var block = new float[BlockFrames * SoftwareMixer.OutputChannels];

        int blocks = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 1.0)
        {
            mixer.Mix(block);
            blocks++;
        }
        // Divides by the time really elapsed, not by 1.0, because the last block ends past the
        // one-second mark. Ten seconds of audio mixed in 1.0 s gives 10.0.
        Report("first", blocks * BlockSeconds / clock.Elapsed.TotalSeconds);

        Warmup.Run(() => mixer.Mix(block), seconds: 2);
        var warm = new Samples();
        for (int round = 0; round < 5; round++)
        {
            var t = Stopwatch.StartNew();
            for (int i = 0; i < 500; i++) mixer.Mix(block);
            warm.Add(500 * BlockSeconds / t.Elapsed.TotalSeconds);
        }
        // The median of five rounds keeps one disturbed round from shifting the figure.
        Report("warm", warm.Median);
        return 0;
    }

    static void Report(string what, double times)
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Prefix}{what} {times:0.0}"));
        Console.Out.Flush();
    }
}

using System.Diagnostics;
using System.Numerics;
using Fusewick.Content.Sounds;
using Fusewick.Engine.Audio;

namespace Fusewick.Bench.Audio;

/// <summary>What one 20 ms block of the software mix costs against the 20 ms it must fill.</summary>
public static class MixerBench
{
    const int BlockFrames = 960;
    const double BlockSeconds = BlockFrames / (double)SoftwareMixer.SampleRate;

    sealed class Gain : ISampleFilter
    {
        public volatile float Value = 1.3f;
        public void Process(Span<float> samples, int channels)
        {
            float g = Value;
            for (int i = 0; i < samples.Length; i++) samples[i] *= g;
        }
    }

    public static void Run()
    {
        Console.WriteLine("mixer: cost of one 20 ms block (960 stereo frames at 48 kHz)");
        Console.WriteLine("  sources  mean us  worst us  share of real time");
        var clips = new[] { "Tick", "Explosion", "Cut", "Press", "Damage", "Menu Music" }.Select(k => GameSoundBank.Get(k)!).ToArray();
        foreach (int count in new[] { 8, 32, 128 }) Measure(count, clips);
    }

    static void Measure(int count, AudioClip[] clips)
    {
        var mixer = new SoftwareMixer();
        var group = new AudioMixer("bench").AddGroup("SFX");
        var filter = new ISampleFilter[] { new Gain() };
        for (int i = 0; i < count; i++)
        {
            mixer.TryAllocateVoice(out int v);
            ref var p = ref mixer.Voice(v);
            p.Clip = clips[i % clips.Length];
            p.Loop = true;
            p.Group = group;
            p.Pitch = 0.95f + 0.15f * (i % 7) / 6f;
            p.SpatialBlend = i % 2;
            p.Position = new Vector3(i % 5 - 2, 0, 1 + i % 3);
            p.Filters = filter;
            mixer.StartVoice(v);
        }
        mixer.SetListener(ListenerParams.Default);
        mixer.Publish();

        var block = new float[BlockFrames * SoftwareMixer.OutputChannels];
        for (int i = 0; i < 200; i++) mixer.Mix(block);

        const int blocks = 2000;
        double worst = 0;
        var total = Stopwatch.StartNew();
        for (int i = 0; i < blocks; i++)
        {
            long start = Stopwatch.GetTimestamp();
            mixer.Mix(block);
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalSeconds);
        }
        double mean = total.Elapsed.TotalSeconds / blocks;
        Console.WriteLine($"  {count,7}  {mean * 1e6,7:0.0}  {worst * 1e6,8:0.0}  {mean / BlockSeconds,8:0.0000}");
    }
}

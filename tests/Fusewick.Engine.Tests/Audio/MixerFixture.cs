/*
 * Makes simple clips, starts them on a SoftwareMixer and measures the result. Play returns the
 * voice index for later changes, Mix returns interleaved stereo, and Peak and SoundingFrames read
 * buffers of that layout.
 */
using Fusewick.Engine.Audio;

namespace Fusewick.Engine.Tests.Audio;

/// <summary>Builds clips and mixes blocks for the mixer tests.</summary>
static class MixerFixture
{
    public static AudioClip Constant(float value, int frames, int channels = 1, int rate = 48000)
    {
        var pcm = new float[frames * channels];
        Array.Fill(pcm, value);
        return AudioClip.FromPcm("constant", pcm, channels, rate);
    }

    public static AudioClip Ramp(int frames)
    {
        var pcm = new float[frames];
        // Ramp(4) gives 0.25, 0.5, 0.75, 1: no sample is 0, so SoundingFrames can count them all.
        for (int i = 0; i < frames; i++) pcm[i] = (i + 1) / (float)frames;
        return AudioClip.FromPcm("ramp", pcm);
    }

    public static int Play(SoftwareMixer mixer, AudioClip clip, bool loop = false, float volume = 1f, float pitch = 1f)
    {
        Assert.True(mixer.TryAllocateVoice(out int voice));
        // The ref local writes to the mixer's own voice, which is filled in before it starts.
        ref var v = ref mixer.Voice(voice);
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = volume;
        v.Pitch = pitch;
        mixer.StartVoice(voice);
        return voice;
    }

    public static float[] Mix(SoftwareMixer mixer, int frames)
    {
        mixer.Publish();
        var output = new float[frames * 2];
        mixer.Mix(output);
        return output;
    }

    public static float Peak(ReadOnlySpan<float> s, int channel)
    {
        float peak = 0;
        for (int i = channel; i < s.Length; i += 2) peak = Math.Max(peak, Math.Abs(s[i]));
        return peak;
    }

    /// <summary>Frames until the last non-silent frame.</summary>
    public static int SoundingFrames(ReadOnlySpan<float> s)
    {
        // Searches from the end, so silent gaps earlier on still count. A last sound at index 5
        // gives 5 / 2 + 1 = 3 frames.
        for (int i = s.Length - 1; i >= 0; i--)
            if (s[i] != 0f) return i / 2 + 1;
        return 0;
    }
}

/*
 * Checks the software mixer by playing short generated clips on it and comparing the returned
 * samples with worked-out numbers. Output is interleaved stereo, so frame n sits at 2 * n (left)
 * and 2 * n + 1 (right). Changes made through Voice(index) are staged until Publish hands them to
 * the mix. The fixture's Mix publishes and then mixes, while tests that depend on the difference
 * call Publish and Mix on the mixer themselves. The small filter classes serve the tests of filter
 * order, failure and bad samples.
 */
using System.Numerics;
using Fusewick.Engine.Audio;
using static Fusewick.Engine.Tests.Audio.MixerFixture;

namespace Fusewick.Engine.Tests.Audio;

public class SoftwareMixerTests
{
    /// <summary>
    /// The expected level is 0.25 times the volume. A volume of 2 gives 0.5, so volumes above 1
    /// amplify and are not clamped.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 0.125f)]
    [InlineData(0f, 0f)]
    public void A_flat_voice_plays_its_clip_at_its_volume_on_both_channels(float volume, float expected)
    {
        var mixer = new SoftwareMixer();
        Play(mixer, Constant(0.25f, 4800), volume: volume);
        var output = Mix(mixer, 1000);
        Assert.All(output, s => Assert.Equal(expected, s, 5));
    }

    [Fact]
    public void Voices_add_up_and_a_stereo_clip_keeps_its_sides()
    {
        var mixer = new SoftwareMixer();
        var pcm = new float[2 * 480];
        // With the second clip added, left becomes 0.3 + 0.1 = 0.4 and right -0.1 + 0.1 = 0, so
        // swapped or averaged sides would show.
        for (int i = 0; i < 480; i++) { pcm[2 * i] = 0.3f; pcm[2 * i + 1] = -0.1f; }
        Play(mixer, AudioClip.FromPcm("stereo", pcm, 2));
        Play(mixer, Constant(0.1f, 480));
        var output = Mix(mixer, 100);
        Assert.Equal(0.4f, output[0], 5);
        Assert.Equal(0.0f, output[1], 5);
    }

    /// <summary>
    /// Decibels become a factor of 10^(dB / 20), so -6.0206 dB halves the 0.5 signal to 0.25. The
    /// voice plays in SFX while only Master changes, so the master level has to reach voices in
    /// other groups too.
    /// </summary>
    [Theory]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void The_group_and_master_volume_scale_the_voice(float masterDb, float ratio)
    {
        var mixerAsset = new AudioMixer("m");
        var sfx = mixerAsset.AddGroup("SFX");
        var mixer = new SoftwareMixer();
        int voice = Play(mixer, Constant(0.5f, 48000));
        mixer.Voice(voice).Group = sfx;
        mixerAsset.Master.VolumeDb = masterDb;
        var output = Mix(mixer, 960);
        Assert.Equal(0.5f * ratio, Peak(output, 0), 4);
        Assert.Equal(0.5f * ratio, Peak(output, 1), 4);
    }

    [Fact]
    public void A_group_change_while_playing_ramps_to_the_new_level_within_a_block()
    {
        var mixerAsset = new AudioMixer("m");
        var mixer = new SoftwareMixer();
        int voice = Play(mixer, Constant(1f, 48000));
        mixer.Voice(voice).Group = mixerAsset.Master;
        // This block plays at full level, which gives the next one an old gain of 1 to ramp down
        // from.
        Mix(mixer, 960);
        mixerAsset.Master.VolumeDb = -80f;
        var output = Mix(mixer, 960);
        Assert.True(output[0] > 0.9f, "the change starts from the old level, without a click");
        Assert.Equal(0f, output[^1], 5);
        // An exact comparison: once the ramp is over, -80 dB has to mean silence and not a factor
        // of 0.0001.
        Assert.Equal(0f, Peak(Mix(mixer, 960), 0));
    }

    [Fact]
    public void A_positioned_voice_pans_toward_its_side_and_falls_off_with_distance()
    {
        var mixer = new SoftwareMixer();
        int voice = Play(mixer, Constant(1f, 48000, 1), loop: true);
        // A ref to the voice's entry in the mixer, so the writes below land there and go out with
        // the next publish.
        ref var v = ref mixer.Voice(voice);
        v.SpatialBlend = 1f;
        v.MinDistance = 1f;
        v.Position = new Vector3(0.5f, 0, 0);
        mixer.SetListener(ListenerParams.Default);
        // Keeps only the last frame, as left and right, because a gain change ramps within the
        // block and earlier samples may still hold part of the old level.
        var near = Mix(mixer, 2000)[^2..];
        Assert.True(near[1] > near[0] * 3, $"right {near[1]} should be well above left {near[0]}");
        Assert.True(near[0] > 0, "the far ear still hears a little");

        mixer.Voice(voice).Position = new Vector3(5f, 0, 0);
        var far = Mix(mixer, 2000)[^2..];
        // At 0.5 the voice was inside MinDistance and kept its full level. At 5 the gain is
        // MinDistance / distance = 1 / 5, and the pan is the same because the direction is.
        Assert.Equal(near[1] / 5f, far[1], 3);

        // Turning the listener round swaps the sides.
        mixer.SetListener(ListenerParams.Default with { Right = -Vector3.UnitX });
        var turned = Mix(mixer, 2000)[^2..];
        Assert.Equal(far[1], turned[0], 3);
    }

    /// <summary>
    /// With min 1 and max 10, the logarithmic curve is min / distance with the distance held to
    /// that range: 4 gives 1 / 4, and 1000 counts as 10 and gives 0.1, not silence. The linear
    /// curve is (max - distance) / (max - min), so 5.5 gives 4.5 / 9 = 0.5, and it reaches zero at
    /// max. An infinite distance must give 0 and not a NaN.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, float.PositiveInfinity, 0f)]
    public void Rolloff_follows_its_curve_between_min_and_max_distance(AudioRolloffMode mode, float distance, float expected)
        => Assert.Equal(expected, SoftwareMixer.Rolloff(mode, distance, 1f, 10f), 4);

    /// <summary>
    /// The blend mixes the two gains: flat is 1, positioned at distance 10 is 1 / 10, and half of
    /// each gives 0.5 + 0.05 = 0.55. The source is straight ahead, so both ears match.
    /// </summary>
    [Fact]
    public void A_half_positioned_voice_sits_between_flat_and_positioned()
    {
        var p = VoiceParams.Defaults with { SpatialBlend = 0.5f, Position = new Vector3(0, 0, 10f) };
        SoftwareMixer.ComputeGains(in p, ListenerParams.Default, out var l, out var r);
        Assert.Equal(0.55f, l, 4);
        Assert.Equal(l, r, 5);
    }

    [Fact]
    public void A_voice_ends_with_its_clip_and_a_looping_voice_goes_on()
    {
        var mixer = new SoftwareMixer();
        int once = Play(mixer, Ramp(300));
        int looped = Play(mixer, Constant(0.5f, 300), loop: true);
        var output = Mix(mixer, 1000);
        Assert.False(mixer.IsVoicePlaying(once));
        Assert.True(mixer.IsVoicePlaying(looped));
        // Frame 299 is the ramp's last and holds 1, which adds to the loop's 0.5. From frame 300
        // on only the loop is left, already on its second pass.
        Assert.Equal(1.5f, output[2 * 299], 5);
        Assert.Equal(0.5f, output[2 * 300], 5);
        Assert.Equal(0.5f, output[2 * 999], 5);
    }

    /// <summary>
    /// A clip sounds for its length divided by the pitch. At 0.5 the last position read is 479.5,
    /// halfway between the last frame and silence, which is still not zero and so counts as the
    /// 960th frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 480)]
    [InlineData(2f, 240)]
    [InlineData(0.5f, 960)]
    public void Pitch_changes_how_long_a_clip_sounds(float pitch, int frames)
    {
        var mixer = new SoftwareMixer();
        Play(mixer, Constant(0.5f, 480), pitch: pitch);
        Assert.Equal(frames, SoundingFrames(Mix(mixer, 2000)));
    }

    // The straightforward resampler, one frame at a time: linear between a frame and the next, the
    // next of the last frame being the first when looping and silence otherwise.
    static float[] Expected(float[] pcm, int channels, bool loop, double step, int frames)
    {
        // The length is in frames, not samples; pos below is in frames too and keeps its fraction.
        int length = pcm.Length / channels;
        var output = new float[2 * frames];
        double pos = 0;
        for (int k = 0; k < frames; k++)
        {
            // An i1 of -1 stands for the silence after a clip that does not loop. For 97 frames at
            // pos 96.5, i0 is 96 and i1 is 0 when looping, -1 otherwise.
            int i0 = (int)pos, i1 = i0 + 1 < length ? i0 + 1 : loop ? 0 : -1;
            float t = (float)(pos - i0);
            for (int c = 0; c < 2; c++)
            {
                // A mono clip has one sample per frame, which feeds both sides.
                int ch = channels == 2 ? c : 0;
                float a = pcm[channels * i0 + ch], b = i1 >= 0 ? pcm[channels * i1 + ch] : 0f;
                output[2 * k + c] = a + (b - a) * t;
            }
            pos += step;
            if (pos >= length)
            {
                // Leaving here keeps the rest of the output at zero, the silence expected after
                // the end.
                if (!loop) break;
                // Takes off as many whole lengths as fit, so a step longer than the clip would
                // still land inside it. For example, 90 + 7.5 = 97.5 wraps to 0.5.
                pos -= length * Math.Floor(pos / length);
            }
        }
        return output;
    }

    [Theory]
    [InlineData(1, false, 1f)]
    [InlineData(1, true, 1f)]
    [InlineData(1, true, 0.93f)]
    [InlineData(1, true, 1.37f)]
    [InlineData(2, true, 1.1f)]
    [InlineData(2, false, 0.8f)]
    [InlineData(1, true, 7.5f)]     // steps past several frames at once, over the seam
    public void Resampling_is_linear_between_frames_and_across_the_loop_seam(int channels, bool loop, float pitch)
    {
        const int frames = 97;
        var pcm = new float[frames * channels];
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var rng = new Random(5);
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (float)(rng.NextDouble() * 2 - 1);
        var mixer = new SoftwareMixer();
        Play(mixer, AudioClip.FromPcm("noise", pcm, channels), loop: loop, pitch: pitch);
        mixer.Publish();

        // Blocks of uneven sizes, so the seam and the block edges fall in different places.
        var output = new List<float>();
        // The blocks go straight to the mixer after a single Publish, so the play position has to
        // carry over from one to the next. They add up to 1214 frames, over twelve passes of the
        // clip at pitch 1.
        foreach (int n in new[] { 50, 333, 1, 700, 130 })
        {
            var block = new float[2 * n];
            mixer.Mix(block);
            output.AddRange(block);
        }
        // The pitch can serve as the step only because the clip's rate equals the mixer's;
        // otherwise the ratio of the rates would come in as well.
        var expected = Expected(pcm, channels, loop, pitch, output.Count / 2);
        for (int i = 0; i < expected.Length; i++) Assert.True(Math.Abs(expected[i] - output[i]) < 1e-5f, $"sample {i}: {output[i]}, expected {expected[i]}");
    }

    [Fact]
    public void A_clip_at_another_rate_plays_at_its_own_speed()
    {
        var mixer = new SoftwareMixer();
        // 2400 frames at 24000 per second last 0.1 s, which is 4800 frames at the mixer's 48000.
        Play(mixer, Constant(0.5f, 2400, 1, 24000));
        Assert.Equal(4800, SoundingFrames(Mix(mixer, 6000)));
    }

    [Fact]
    public void Staged_changes_reach_the_mix_only_when_published()
    {
        var mixer = new SoftwareMixer();
        int voice = Play(mixer, Constant(0.5f, 48000), loop: true);
        Mix(mixer, 100);
        mixer.Voice(voice).Volume = 0f;
        var unpublished = new float[200];
        // Calls the mixer directly, without the fixture's publish, so the zero volume set above
        // must not be heard yet.
        mixer.Mix(unpublished);
        Assert.Equal(0.5f, unpublished[^1], 5);

        mixer.StopVoice(voice);
        // The stop shows at once to the caller, before it is published; the mix goes silent with
        // the publish in the next line.
        Assert.False(mixer.IsVoicePlaying(voice));
        Assert.Equal(0f, Peak(Mix(mixer, 100), 0));
    }

    [Fact]
    public void Restarting_a_voice_plays_it_from_the_start()
    {
        var mixer = new SoftwareMixer();
        int voice = Play(mixer, Ramp(1000));
        Mix(mixer, 500);
        Assert.Equal(500 / 48000.0, mixer.GetVoiceTime(voice), 6);
        mixer.StartVoice(voice);
        // 0.001 is the first step of the 1000-frame ramp. Had the voice gone on from frame 500,
        // the sample would be about 0.5.
        Assert.Equal(0.001f, Mix(mixer, 1)[0], 5);
    }

    sealed class Halve : ISampleFilter
    {
        public int Channels;
        public void Process(Span<float> samples, int channels)
        {
            Channels = channels;
            // The loop variable is a ref, so the samples are changed in place; a filter has no
            // other way to return its result.
            foreach (ref var s in samples) s *= 0.5f;
        }
    }

    sealed class Broken : ISampleFilter
    {
        public void Process(Span<float> samples, int channels) => throw new InvalidOperationException("filter bug");
    }

    [Fact]
    public void Filters_run_on_the_voice_before_it_is_mixed()
    {
        var mixer = new SoftwareMixer();
        var halve = new Halve();
        int voice = Play(mixer, Constant(0.8f, 4800));
        mixer.Voice(voice).Filters = new ISampleFilter[] { halve, halve };
        Play(mixer, Constant(0.1f, 4800));
        var output = Mix(mixer, 600);
        // 0.8 is halved twice to 0.2 and the other voice adds 0.1. Filtering the sum instead would
        // give 0.9 / 4 = 0.225.
        Assert.Equal(0.3f, output[0], 5);
        Assert.Equal(2, halve.Channels);
    }

    [Fact]
    public void A_failing_filter_stops_its_voice_and_is_reported_on_the_main_thread()
    {
        var lines = new List<string>();
        // Held in a variable so that RemoveSink gets the same delegate. Log is shared beyond this
        // test, hence the finally.
        Action<LogLevel, string> sink = (_, line) => lines.Add(line);
        Log.AddSink(sink);
        try
        {
            var mixer = new SoftwareMixer();
            int voice = Play(mixer, Constant(0.8f, 4800));
            mixer.Voice(voice).Filters = new ISampleFilter[] { new Broken() };
            int other = Play(mixer, Constant(0.1f, 4800));
            var output = Mix(mixer, 600);
            // The exception must not escape Mix, and nothing of the failed voice may be heard: 0.1
            // is the other voice alone.
            Assert.Equal(0.1f, output[0], 5);
            Assert.False(mixer.IsVoicePlaying(voice));
            Assert.True(mixer.IsVoicePlaying(other));
            // The report is looked for only after this call, since the main thread, not the mixing
            // code, is to write the log.
            mixer.Publish();
            Assert.Contains(lines, l => l.StartsWith("[SoftwareMixer] ") && l.Contains("filter bug"));
        }
        finally { Log.RemoveSink(sink); }
    }

    sealed class Poison : ISampleFilter
    {
        public void Process(Span<float> samples, int channels)
        {
            // Spoils only the first frame, left and right, so the test can tell that the bad
            // samples become 0 while the next frame keeps its 0.5.
            samples[0] = float.NaN;
            samples[1] = float.PositiveInfinity;
        }
    }

    [Fact]
    public void A_filter_that_makes_non_numbers_cannot_reach_the_output()
    {
        var mixer = new SoftwareMixer();
        int voice = Play(mixer, Constant(0.5f, 4800));
        mixer.Voice(voice).Filters = new ISampleFilter[] { new Poison() };
        var output = Mix(mixer, 10);
        Assert.Equal(0f, output[0]);
        Assert.Equal(0f, output[1]);
        Assert.Equal(0.5f, output[2], 5);
    }

    [Fact]
    public void Voices_run_out_and_come_back_when_released()
    {
        var mixer = new SoftwareMixer(2);
        Assert.True(mixer.TryAllocateVoice(out int a));
        Assert.True(mixer.TryAllocateVoice(out _));
        Assert.False(mixer.TryAllocateVoice(out int none));
        Assert.Equal(-1, none);
        mixer.ReleaseVoice(a);
        // The second release of the same voice must do nothing, or VoicesInUse would drop to 0
        // with one voice still held.
        mixer.ReleaseVoice(a);
        Assert.Equal(1, mixer.VoicesInUse);
        Assert.True(mixer.TryAllocateVoice(out int again));
        Assert.Equal(a, again);
        Assert.Equal(1f, mixer.Voice(again).Volume);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var mixer = new SoftwareMixer();
        var filter = new Halve();
        // Varies the voices so that mono and stereo, flat and positioned, looping and one-shot
        // ones pass through the mix. The one-shot voices run out during the warm-up; the 22
        // looping ones stay for the measured windows.
        for (int i = 0; i < 64; i++)
        {
            int v = Play(mixer, Constant(0.01f, 48000, 1 + i % 2), loop: i % 3 == 0, pitch: 0.9f + i * 0.01f);
            mixer.Voice(v).SpatialBlend = i % 2;
            mixer.Voice(v).Position = new Vector3(i, 0, 1);
            mixer.Voice(v).Filters = new ISampleFilter[] { filter };
        }
        // Allocated once up front, and passed to the mixer directly, because the fixture's Mix
        // returns a new array per call.
        var output = new float[1920];
        mixer.Publish();
        // The runtime itself may allocate once while it recompiles hot code, so a real leak is one
        // that shows in every window of calls, not in one.
        for (int i = 0; i < 300; i++) mixer.Mix(output);
        long least = long.MaxValue;
        for (int window = 0; window < 5 && least > 0; window++)
        {
            // Counts this thread's allocations only, so tests running in parallel do not disturb
            // the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) mixer.Mix(output);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}

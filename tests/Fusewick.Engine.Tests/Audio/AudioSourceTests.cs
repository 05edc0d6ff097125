/*
 * Plays clips through AudioSource on a headless host and reads back the samples its device
 * captured. A host frame lasts 1/50 s, which at 48000 samples a second is 960 stereo frames.
 * Captured samples alternate left and right, so [^2] is the last left sample and [^1] the last
 * right one. xUnit makes a new instance of the class for each test, so host and capture start
 * afresh.
 */
using System.Numerics;
using Fusewick.Engine.Audio;
using static Fusewick.Engine.Tests.Audio.MixerFixture;

namespace Fusewick.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 50f);
    readonly ClockedAudioDevice device;

    public AudioSourceTests()
    {
        device = (ClockedAudioDevice)AudioSystem.For(host.World).Device;
        // Capture starts before anything plays, so index 0 holds the first sample of the first
        // frame run.
        device.StartCapture();
    }

    public void Dispose() => host.Dispose();

    AudioSource Source(AudioClip clip, string name = "speaker")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void A_played_clip_is_heard_at_its_volume_and_stops_playing_when_it_ends()
    {
        var source = Source(Constant(0.3f, 4800));
        source.Volume = 2f;
        source.Play();
        Assert.True(source.IsPlaying);
        // The clip's 4800 samples fill exactly five host frames: it still plays after four and has
        // ended after six. Volume 2 lifts 0.3 to 0.6, so volumes above 1 must not be clamped.
        host.RunFrames(4);
        Assert.True(source.IsPlaying);
        host.RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.6f, Peak(device.Captured, 0), 4);
        Assert.Equal(4800, SoundingFrames(device.Captured));
        host.RunFrames(1);
        Assert.Equal(0, AudioSystem.For(host.World).Mixer.VoicesInUse);
    }

    [Fact]
    public void A_looping_source_plays_on_until_stopped()
    {
        var source = Source(Constant(0.2f, 480));
        source.Loop = true;
        source.Play();
        host.RunFrames(30);
        Assert.True(source.IsPlaying);
        source.Stop();
        host.RunFrames(1);
        Assert.False(source.IsPlaying);
        // The clip lasts only half a host frame, so it must wrap without a gap. The frame run
        // after Stop must add no sound, or the count would exceed 30 frames.
        Assert.Equal(30 * 960, SoundingFrames(device.Captured));
    }

    [Fact]
    public void A_positioned_source_to_the_right_of_the_listener_is_louder_on_the_right()
    {
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        ears.Transform.Position = new Vector3(10, 0, 0);
        var source = Source(Constant(0.5f, 48000));
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(12, 0, 0);
        source.Play();
        host.RunFrames(2);
        var mix = device.Captured;
        Assert.True(mix[^1] > 2 * mix[^2], $"right {mix[^1]} left {mix[^2]}");
        // The source is 2 units away, so 0.5 arrives as 0.5 / 2 = 0.25 on the nearer side.
        Assert.Equal(0.5f / 2f, mix[^1], 3);
    }

    [Fact]
    public void Without_a_listener_the_main_camera_hears()
    {
        // The object carries a Camera and the MainCamera tag but no AudioListener, so hearing from
        // its position is the fallback. The source lies 2 units to the left, the mirror of the
        // case above.
        var camera = new GameObject("camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(10, 0, 0);
        var source = Source(Constant(0.5f, 48000));
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(8, 0, 0);
        source.Play();
        host.RunFrames(2);
        var mix = device.Captured;
        Assert.True(mix[^2] > 2 * mix[^1], $"left {mix[^2]} right {mix[^1]}");
        Assert.Equal(0.25f, mix[^2], 3);
    }

    [Fact]
    public void The_listener_volume_scales_everything()
    {
        var source = Source(Constant(0.5f, 48000));
        AudioListener.Volume = 0f;
        source.Play();
        host.RunFrames(3);
        Assert.Equal(0f, Peak(device.Captured, 0));
    }

    /// <summary>
    /// Halves the samples in place; the ref loop variable is what writes back into the span.
    /// </summary>
    sealed class Halver : Behaviour, ISampleFilter
    {
        public void Process(Span<float> samples, int channels)
        {
            foreach (ref var s in samples) s *= 0.5f;
        }
    }

    [Fact]
    public void Filters_on_the_same_object_process_the_sound_while_enabled()
    {
        var source = Source(Constant(0.8f, 48000));
        var filter = source.GameObject.AddComponent<Halver>();
        source.Play();
        host.RunFrames(2);
        Assert.Equal(0.4f, device.Captured[^1], 4);
        filter.Enabled = false;
        host.RunFrames(2);
        Assert.Equal(0.8f, device.Captured[^1], 4);
    }

    [Fact]
    public void Disabling_or_destroying_the_object_ends_its_sound()
    {
        var a = Source(Constant(0.5f, 48000), "a");
        var b = Source(Constant(0.5f, 48000), "b");
        a.Play();
        b.Play();
        host.RunFrames(1);
        a.GameObject.SetActive(false);
        EngineObject.Destroy(b.GameObject);
        host.RunFrames(1);
        // Capturing afresh drops the frames that did sound, so the peak below covers only the time
        // after both objects went.
        device.StartCapture();
        host.RunFrames(2);
        Assert.False(a.IsPlaying);
        Assert.Equal(0f, Peak(device.Captured, 0));
        Assert.Equal(0, AudioSystem.For(host.World).Mixer.VoicesInUse);
    }

    [Fact]
    public void A_copy_of_a_playing_source_does_not_share_its_sound()
    {
        var source = Source(Constant(0.5f, 48000));
        source.Play();
        host.RunFrames(1);
        var copy = EngineObject.Instantiate(source.GameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.True(source.IsPlaying);
        copy.Play();
        host.RunFrames(1);
        // The two sources are heard together: 0.5 + 0.5 = 1.
        Assert.Equal(1f, device.Captured[^1], 4);
    }

    [Fact]
    public void One_shots_play_on_top_with_their_own_scale()
    {
        var source = Source(Constant(0.2f, 48000));
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Constant(0.1f, 480), 3f);
        host.RunFrames(1);
        // The first sample holds the loop and the scaled one-shot, 0.2 + 0.1 * 3 = 0.5. The
        // one-shot lasts 480 of the 960 samples, so the frame ends on the loop alone, and later
        // only the loop's voice is in use.
        Assert.Equal(0.5f, device.Captured[0], 4);
        Assert.Equal(0.2f, device.Captured[^1], 4);
        host.RunFrames(1);
        Assert.Equal(1, AudioSystem.For(host.World).Mixer.VoicesInUse);
    }

    [Fact]
    public void Changing_the_clip_stops_the_sound_and_a_source_without_clip_plays_nothing()
    {
        var source = Source(Constant(0.5f, 48000));
        source.Play();
        source.Clip = null;
        // No frame runs in between, so the change of clip must stop the source at once.
        Assert.False(source.IsPlaying);
        source.Play();
        host.RunFrames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, Peak(device.Captured, 0));
    }
}

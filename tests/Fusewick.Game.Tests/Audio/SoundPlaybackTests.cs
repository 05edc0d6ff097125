/*
 * Checks how one sound entry becomes a playing object, and what happens to that object afterwards.
 * SoundPlayback.Play places an object named after the key under the given parent, sets its source
 * from the entry and the list, and puts it away once the clip's lifetime has passed, ready for a
 * later sound. The tests advance time by running frames, then inspect the object or measure the
 * captured output. The last ones cover key lookup and the gain filter directly.
 */
using System.Numerics;
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Audio;

namespace Fusewick.Game.Tests.Audio;

public class SoundPlaybackTests : AudioWorld
{
    /// <summary>
    /// The peak is 0.3 times the volume, with the volume capped at 2, so 3 gives the same 0.6 as 2.
    /// NaN plays as if the volume were 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f)]
    [InlineData(2f, 0.6f)]
    [InlineData(3f, 0.6f)]
    [InlineData(0.5f, 0.15f)]
    [InlineData(float.NaN, 0.3f)]
    public void An_entry_plays_at_its_volume_capped_at_twice_the_clip(float volume, float peak)
    {
        var list = SfxList(Entry("hum", Constant(0.3f, 0.5f), volume));
        SoundPlayback.Play(list, list.sounds[0], null);
        host.RunFrames(10);
        Assert.Equal(peak, Peak(), 3);
    }

    [Fact]
    public void The_sound_object_follows_its_parent_and_is_put_away_after_its_clip_to_play_the_next_sound()
    {
        var parent = new GameObject("module").Transform;
        // Away from the origin, so that a zero local position proves the sound sits at its parent.
        parent.Position = new Vector3(3, 1, 2);
        var list = SfxList(Entry("Cut", Constant(0.3f, 0.2f), spatial: true));
        SoundPlayback.Play(list, list.sounds[0], parent);

        var sound = parent.Find("Sound_Cut")!;
        Assert.Equal(Vector3.Zero, sound.LocalPosition);
        var source = sound.GameObject.GetComponent<AudioSource>()!;
        Assert.Equal(1f, source.SpatialBlend);
        Assert.Equal(1f, source.Pitch);
        Assert.Same(list.mixer, source.OutputAudioMixerGroup);

        // The clip is 0.2 s long and 0.05 s is added, so the object is due to go at 0.25 s. 23
        // frames stop at 0.23 s, just before that, and three more reach 0.26 s.
        host.RunFrames(23);
        Assert.Same(parent, sound.Parent);
        Assert.True(sound.GameObject.ActiveSelf, "still there at 0.23 s");
        host.RunFrames(3);
        Assert.Null(parent.Find("Sound_Cut"));
        Assert.False(sound.GameObject.ActiveSelf, "put away after 0.2 s + 0.05 s");
        // The mixer voice must be given back too, or finished sounds would go on holding voices.
        Assert.Equal(0, AudioSystem.For(host.World).Mixer.VoicesInUse);

        // The next sound plays on the same object, under its own parent and with its own settings;
        // one that starts while it still plays gets another.
        var other = new GameObject("calc").Transform;
        var flat = SfxList(Entry("Press", Constant(0.3f, 0.2f)));
        SoundPlayback.Play(flat, flat.sounds[0], other);
        // No frame runs between the two calls, so the first sound still holds the reused object
        // and this one needs another.
        SoundPlayback.Play(flat, flat.sounds[0], other);
        var again = other.GetComponentsInChildren<AudioSource>();
        Assert.Equal(2, again.Length);
        // The source from the first sound is among them, which proves the reuse. Its name and
        // spatial blend must have been set again, as it was "Sound_Cut" with a blend of 1 before.
        Assert.Contains(source, again);
        Assert.All(again, s => Assert.Equal("Sound_Press", s.GameObject.Name));
        Assert.All(again, s => Assert.Equal(0f, s.SpatialBlend));
        Assert.All(again, s => Assert.True(s.IsPlaying));
        Assert.Equal(2, AudioSystem.For(host.World).Mixer.VoicesInUse);
    }

    /// <summary>
    /// Lifetime is clip length divided by pitch, plus 0.05 s: at half pitch, 0.2 / 0.5 + 0.05 =
    /// 0.45. Pitch 0 gives 20.05, which is 0.2 / 0.01 + 0.05, so the divisor is held at 0.01 and
    /// the result stays finite.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(1.1f, 0.2f / 1.1f + 0.05f)]
    [InlineData(0.5f, 0.45f)]
    [InlineData(0f, 20.05f)]
    public void The_lifetime_is_the_clip_at_its_pitch_and_a_little_more(float pitch, float seconds)
        => Assert.Equal(seconds, SoundPlayback.Lifetime(Constant(0.1f, 0.2f), pitch), 4);

    [Fact]
    public void A_random_pitch_stays_in_its_range_and_shortens_or_stretches_the_sound()
    {
        var list = SfxList(Entry("Press", Constant(0.3f, 0.1f), pitch: true));
        var parent = new GameObject("calc").Transform;
        // All twenty start within one frame, so none can reuse another's object and each keeps its
        // own pitch to be read.
        for (int i = 0; i < 20; i++) SoundPlayback.Play(list, list.sounds[0], parent);
        var pitches = parent.GetComponentsInChildren<AudioSource>().Select(s => s.Pitch).ToArray();
        Assert.Equal(20, pitches.Length);
        Assert.All(pitches, p => Assert.InRange(p, 0.95f, 1.1f));
        // A fixed pitch would pass the range check, so at least two values must differ.
        Assert.True(pitches.Distinct().Count() > 1);
    }

    [Fact]
    public void Destroying_the_parent_ends_the_sound_with_it()
    {
        var parent = new GameObject("module");
        var list = SfxList(Entry("hum", Constant(0.3f, 2f)));
        SoundPlayback.Play(list, list.sounds[0], parent.Transform);
        host.RunFrames(2);
        EngineObject.Destroy(parent);
        // One frame lets the destruction take effect before the measurement starts. The clip lasts
        // 2 s, so silence here cannot come from it having ended.
        host.RunFrames(1);
        Listen();
        host.RunFrames(5);
        Assert.Equal(0f, Peak());
    }

    [Fact]
    public void No_entry_or_no_clip_plays_nothing_and_a_list_without_a_group_still_plays()
    {
        int before = host.World.ObjectCount;
        SoundPlayback.Play(null, null, null);
        SoundPlayback.Play(null, new SoundData { key = "x" }, null);
        // Not even an empty sound object may be left behind.
        Assert.Equal(before, host.World.ObjectCount);

        // Without a list there is no mixer group to route to, yet the clip must still be heard at
        // its own level.
        SoundPlayback.Play(null, Entry("y", Constant(0.25f, 0.2f)), null);
        host.RunFrames(5);
        Assert.Equal(0.25f, Peak(), 3);
    }

    [Fact]
    public void Find_gives_the_first_exact_match()
    {
        var list = SfxList(Entry("Step", Constant(0.1f, 0.1f)), Entry("Press", Constant(0.1f, 0.1f)), Entry("Press", Constant(0.2f, 0.1f)));
        // Position 1 and not 2: the first of two equal keys wins. A miss gives -1, also on a list
        // that was never given sounds.
        Assert.Equal(1, list.Find("Press"));
        Assert.Equal(0, list.Find("Step"));
        Assert.Equal(-1, list.Find("press"));
        Assert.Equal(-1, list.Find(""));
        Assert.Equal(-1, new SoundList().Find("Step"));
    }

    /// <summary>
    /// The 1.0000005 row expects exactly 0.8, so a gain that close to 1 leaves the block untouched.
    /// At gain 2 the result is 1.6: the filter lets samples pass full scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(1.0000005f, 0.8f)]
    [InlineData(2f, 1.6f)]
    [InlineData(0f, 0f)]
    public void The_gain_filter_scales_samples_without_clipping_and_leaves_unity_alone(float gain, float expected)
    {
        var filter = new GameObject("g").AddComponent<AudioVolumeGain>();
        filter.gain = gain;
        var block = new[] { 0.8f, -0.8f };
        filter.Process(block, 2);
        Assert.Equal(expected, block[0]);
        Assert.Equal(-expected, block[1]);
    }

    /// <summary>
    /// SetGain holds the value between 0 and 2, the same ceiling that caps an entry's volume in
    /// playback.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(9f, 2f)]
    public void SetGain_clamps_to_the_entry_range(float volume, float gain)
    {
        var filter = new GameObject("g").AddComponent<AudioVolumeGain>();
        filter.SetGain(volume);
        Assert.Equal(gain, filter.gain);
    }
}

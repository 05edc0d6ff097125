/*
 * Checks the volume controls of the game's mixer, from the decibel formula to the level that comes
 * out of the device. The first class works with the registered mixer and measures real output. The
 * second starts without audio resources, to see what is logged when the mixer or one of its
 * parameters is absent, and that a mixer registered later is picked up.
 */
using Fusewick.Audio;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Audio;

namespace Fusewick.Game.Tests.Audio;

public class GameAudioMixerTests : AudioWorld
{
    /// <summary>
    /// The curve is 20 * log10(linear), held between -80 and 0 dB. 0.5 gives -6.0206, and 0.0001
    /// lands exactly on the floor, so 0.00011 is the row that shows the curve starting just above
    /// it. NaN goes to the floor, not through the logarithm.
    /// </summary>
    [Theory]
    [InlineData(-5f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0.00011f, -79.172f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, -80f)]
    public void Linear_volume_becomes_decibels(float linear, float db)
        => Assert.Equal(db, GameAudioMixer.LinearToDb(linear), 3);

    [Fact]
    public void The_main_mixer_has_its_four_parameters_and_three_groups_under_master()
    {
        var mixer = GameAudioMixer.Mixer!;
        Assert.Equal(new[] { "Master", "Master/UI", "Master/SFX", "Master/Voice" }, mixer.Groups.Select(g => g.Path));
        foreach (var p in new[] { "MasterVolume", "UIVolume", "SFXVolume", "VoiceVolume" }) Assert.True(mixer.GetFloat(p, out _), p);
        // A short name is enough to find a group, though its Path is the full one.
        Assert.Equal("Master/SFX", GameAudioMixer.GetGroup("SFX")!.Path);
        Assert.Null(GameAudioMixer.GetGroup(""));
        Assert.Same(mixer, Resources.Load<AudioMixer>("Audio/MainMixer"));
    }

    [Fact]
    public void Master_at_zero_silences_a_sound_and_sfx_at_half_halves_it()
    {
        var list = SfxList(Entry("hum", Constant(0.4f, 1f)));
        var parent = new GameObject("emitter").Transform;

        GameAudioMixer.SetMasterVolume(0f);
        SoundPlayback.Play(list, list.sounds[0], parent);
        host.RunFrames(5);
        // Capture has run since the fixture was built, so this covers the sound from its first
        // sample.
        Assert.Equal(0f, Peak());

        GameAudioMixer.SetMasterVolume(1f);
        GameAudioMixer.SetSfxVolume(0.5f);
        // These frames let the new volumes take hold before Listen starts a fresh measurement. The
        // clip lasts 1 s and the whole test runs 25 frames, or 0.25 s, so it is still sounding at
        // the end.
        host.RunFrames(5);
        Listen();
        host.RunFrames(5);
        // 0.4 in the clip times 0.5 on the group gives 0.2.
        Assert.Equal(0.2f, Peak(), 3);

        GameAudioMixer.SetSfxVolume(1f);
        // Silencing the UI group must leave the SFX sound at its full 0.4.
        GameAudioMixer.SetUiVolume(0f);
        host.RunFrames(5);
        Listen();
        host.RunFrames(5);
        Assert.Equal(0.4f, Peak(), 3);
    }

    [Fact]
    public void Voice_volume_sets_the_voice_group()
    {
        GameAudioMixer.SetVoiceVolume(0.5f);
        // EffectiveGain is linear, so 0.5 must read back as 0.5 and not as about -6.
        Assert.Equal(0.5f, GameAudioMixer.GetGroup("Voice")!.EffectiveGain, 3);
    }
}

public class GameAudioMixerMissingTests : AudioWorld
{
    public GameAudioMixerMissingTests() : base(registerResources: false) { }

    /// <summary>
    /// Compared as a whole line, so a change to the logged wording has to be made here too.
    /// </summary>
    const string Missing = "[GameAudioMixer] Mixer not found at Resources/Audio/MainMixer. Run Fusewick/Audio/Create Main Mixer in the Editor.";

    [Fact]
    public void A_missing_mixer_warns_on_every_try_and_is_found_once_it_exists()
    {
        GameAudioMixer.SetMasterVolume(0.5f);
        GameAudioMixer.SetMasterVolume(0.5f);
        Assert.Null(GameAudioMixer.GetGroup("SFX"));
        // Two volume calls and one group lookup make three warnings: a failed lookup is neither
        // remembered nor silenced.
        Assert.Equal(3, Lines(LogLevel.Warning).Count(l => l == Missing));

        AudioResources.Register(host.World.Resources);
        GameAudioMixer.SetMasterVolume(0.5f);
        // The count stays at three, which shows that this call found the mixer.
        Assert.Equal(3, Lines(LogLevel.Warning).Count(l => l == Missing));
        Assert.True(GameAudioMixer.Mixer!.GetFloat("MasterVolume", out var db));
        Assert.Equal(-6.0206f, db, 3);
    }

    [Fact]
    public void A_mixer_without_the_parameter_warns_and_changes_nothing()
    {
        var bare = new AudioMixer("bare");
        // Only the master volume is exposed, so the mixer is found but the voice parameter is not.
        bare.ExposeVolume("MasterVolume", bare.Master);
        host.World.Resources.RegisterInstance(GameAudioMixer.ResourcePath, bare);
        GameAudioMixer.SetVoiceVolume(0.1f);
        Assert.Contains("[GameAudioMixer] Exposed parameter not found: VoiceVolume. Run Fusewick/Audio/Create Main Mixer.", Lines(LogLevel.Warning));
        // A volume of 0.1 would show as -20 dB if it had landed on the master group by mistake.
        Assert.Equal(0f, bare.Master.VolumeDb);
    }
}

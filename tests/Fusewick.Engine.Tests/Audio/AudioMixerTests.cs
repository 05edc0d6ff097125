/*
 * Pins down the mixer's decibel conversions, its exposed volume parameters, the gain passed down
 * the group tree and the lookup of groups by path. The conversion tests call static methods, while
 * the others each build a fresh mixer with MainLike, so no volume carries over between them.
 */
using Fusewick.Engine.Audio;

namespace Fusewick.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Decibels_become_linear_gain_with_minus_80_as_silence(float db, float expected)
        => Assert.Equal(expected, AudioMixer.DbToLinear(db), 3);

    /// <summary>
    /// Half gain is 20 * log10(0.5) = -6.0206 dB. Zero, negative and NaN gains have no usable
    /// logarithm, and 1e-9 would give -180, so all of them land on the -80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(1e-9f, -80f)]
    [InlineData(float.NaN, -80f)]
    public void Linear_gain_becomes_decibels_floored_at_silence(float linear, float expected)
        => Assert.Equal(expected, AudioMixer.LinearToDb(linear), 3);

    static AudioMixer MainLike()
    {
        var mixer = new AudioMixer("Main");
        var ui = mixer.AddGroup("UI");
        var sfx = mixer.AddGroup("SFX");
        mixer.AddGroup("Footsteps", sfx);
        mixer.ExposeVolume("MasterVolume", mixer.Master);
        mixer.ExposeVolume("UIVolume", ui);
        return mixer;
    }

    [Fact]
    public void Exposed_parameters_set_their_group_and_unknown_names_are_refused()
    {
        var mixer = MainLike();
        Assert.True(mixer.SetFloat("UIVolume", -12f));
        Assert.True(mixer.GetFloat("UIVolume", out var db));
        Assert.Equal(-12f, db);
        Assert.Equal(-12f, mixer.FindMatchingGroups("UI")[0].VolumeDb);

        // Parameter names are case-sensitive, and a refused write must leave the group at -12.
        Assert.False(mixer.SetFloat("uivolume", -3f));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.Equal(-12f, mixer.FindMatchingGroups("UI")[0].VolumeDb);
    }

    [Fact]
    public void Group_gain_multiplies_down_the_tree()
    {
        var mixer = MainLike();
        var steps = mixer.FindMatchingGroups("Footsteps")[0];
        mixer.SetFloat("MasterVolume", -6.0206f);
        steps.Parent!.VolumeDb = -6.0206f;
        // Master and SFX each halve the sound and Footsteps adds no change: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, steps.EffectiveGain, 3);
        mixer.SetFloat("MasterVolume", -80f);
        // Compared without tolerance: a plain conversion of -80 dB gives 0.0001, so this needs
        // true zero.
        Assert.Equal(0f, steps.EffectiveGain);
    }

    /// <summary>
    /// Whole path segments must match, so "FX" does not find "SFX".
    /// </summary>
    [Theory]
    [InlineData("SFX", "Master/SFX")]
    [InlineData("Master/SFX", "Master/SFX")]
    [InlineData("Footsteps", "Master/SFX/Footsteps")]
    [InlineData("FX", null)]
    [InlineData("", null)]
    public void Groups_are_found_by_the_end_of_their_path(string query, string? expected)
    {
        var found = MainLike().FindMatchingGroups(query);
        Assert.Equal(expected, found.Length == 0 ? null : found[0].Path);
    }
}

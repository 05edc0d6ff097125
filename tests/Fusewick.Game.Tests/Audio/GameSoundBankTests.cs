/*
 * Checks the clips that the sound bank returns by key: present, loud enough, below full scale, of
 * sensible length and the same on each call. GameKeys feeds the two theories, so a key added there
 * gets both the level and the length checks. The menu music is treated apart, as a long stereo
 * loop.
 */
using Fusewick.Content.Sounds;

namespace Fusewick.Game.Tests.Audio;

public class GameSoundBankTests
{
    public static TheoryData<string> GameKeys => new()
    {
        "Tick", "Explosion", "Defuse", "Step", "Disarm", "Damage", "Cut", "Press", "Switch", "TakeBook", "Flip",
        "Button Click", "Button Hover", "Page Flip Click", "TutorialBook", "Menu Music",
    };

    [Theory]
    [MemberData(nameof(GameKeys))]
    public void Every_key_the_game_plays_has_an_audible_clip_that_never_clips(string key)
    {
        var clip = GameSoundBank.Get(key);
        Assert.NotNull(clip);
        Assert.Equal(48000, clip!.SampleRate);
        float peak = 0;
        double energy = 0;
        foreach (var s in clip.Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.1f, 0.99f);
        // The root mean square catches a clip that passes the peak check on one spike but is
        // otherwise almost silent.
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.01, "the clip is not near-silent");
        if (key != "Menu Music") Assert.Equal(0f, clip.Samples[0], 2); // one-shots start from silence, the loop does not
    }

    [Theory]
    [MemberData(nameof(GameKeys))]
    public void World_and_interface_sounds_are_short(string key)
    {
        var clip = GameSoundBank.Get(key)!;
        // The loop may last 10 to 60 s; the other keys must stay within 2.5 s.
        if (key == "Menu Music") Assert.InRange(clip.Length, 10f, 60f);
        else Assert.InRange(clip.Length, 0.03f, 2.5f);
    }

    [Fact]
    public void Unknown_keys_have_no_clip()
    {
        // Keys are case-sensitive: "Tick" exists, "tick" does not.
        Assert.Null(GameSoundBank.Get("tick"));
        Assert.Null(GameSoundBank.Get(""));
    }

    [Fact]
    public void Synthesis_is_the_same_on_every_run()
    {
        // A synthesiser that carried random state from one call to the next would fail here.
        Assert.Equal(WorldSounds.Explosion(), WorldSounds.Explosion());
        Assert.Equal(WorldSounds.Cut(), WorldSounds.Cut());
        Assert.Equal(UiSounds.PageFlipClick(), UiSounds.PageFlipClick());
    }

    [Fact]
    public void The_menu_music_is_stereo_and_loops_without_a_jump()
    {
        var clip = GameSoundBank.Get("Menu Music")!;
        Assert.Equal(2, clip.Channels);
        var s = clip.Samples;
        double typical = 0;
        // Samples alternate left and right, so i - 2 is the previous sample of the same channel.
        // Despite its name, typical holds the largest step in the clip.
        for (int i = 2; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 2]));
        for (int ch = 0; ch < 2; ch++)
        {
            // Compares a channel's first sample with its last, the step heard when the loop
            // restarts. For channel 1 that is s[1] against s[Length - 1].
            float seam = Math.Abs(s[ch] - s[s.Length - 2 + ch]);
            Assert.True(seam <= typical * 0.5, $"channel {ch}: the seam jumps by {seam}, the largest step inside is {typical}");
        }
    }
}

/*
 * These tests drive the static calls of UISoundPlayer inside the headless world that AudioWorld
 * supplies, then read the results back from the player object, its child objects, the log and the
 * mixed output. The first call that needs a player creates it, so a test calls Play or PlayMusic
 * before it touches Instance. Sound and music advance only as the host runs frames, which is why
 * frames are run before a peak or a playback time is checked. A second class repeats the basic
 * calls in a world whose sound list cannot be loaded.
 */
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Voice;

namespace Fusewick.Game.Tests.Audio;

public class UISoundPlayerTests : AudioWorld
{
    [Fact]
    public void The_first_sound_makes_one_persistent_player_that_plays_ui_sounds()
    {
        // Instance is static, so this also proves that no player from an earlier test is left
        // over; otherwise the creation below would prove nothing.
        Assert.Null(UISoundPlayer.Instance);
        UISoundPlayer.Play("Button Click");
        var player = UISoundPlayer.Instance!;
        Assert.Equal("UISoundPlayer", player.GameObject.Name);
        Assert.NotNull(player.Transform.Find("Music"));
        Assert.NotNull(player.Transform.Find("Sound_Button Click"));
        UISoundPlayer.Play("Button Hover");
        // The second key must reuse the player made by the first, so the search still finds
        // exactly one.
        Assert.Single(EngineObject.FindObjectsOfType<UISoundPlayer>());
        // The peak is measured on mixed output, and without a few frames nothing would have been
        // mixed yet.
        host.RunFrames(3);
        Assert.True(Peak() > 0.1f);
        Assert.Equal("Master/UI", player.soundList!.mixer!.Path);
    }

    [Fact]
    public void A_second_player_removes_itself()
    {
        UISoundPlayer.Play("Button Click");
        var extra = new GameObject("another").AddComponent<UISoundPlayer>();
        host.RunFrames(1);
        // The C# reference is still non-null here; the engine object's conversion to bool is what
        // turns false once the object is destroyed, so Assert.Null would not do.
        Assert.False(extra);
        Assert.NotNull(UISoundPlayer.Instance);
    }

    [Fact]
    public void Unknown_keys_warn_and_play_or_default_falls_back_quietly()
    {
        UISoundPlayer.Play("Beep");
        Assert.Contains("[UISoundPlayer] Unknown sound key: Beep", Lines(LogLevel.Warning));
        var player = UISoundPlayer.Instance!;

        UISoundPlayer.PlayOrDefault("Beep", "Button Hover");
        Assert.NotNull(player.Transform.Find("Sound_Button Hover"));
        // Counted after the fallback sound has added its own child, so that the next call, where
        // neither key is known, must leave the number exactly as it is.
        int children = player.Transform.ChildCount;
        UISoundPlayer.PlayOrDefault("Beep", "Boop");
        Assert.Equal(children, player.Transform.ChildCount);
        Assert.False(UISoundPlayer.HasKey(""));
        Assert.True(UISoundPlayer.HasKey("Page Flip Click"));
    }

    [Fact]
    public void Playing_the_same_music_twice_keeps_one_playback_and_stopping_starts_it_over()
    {
        UISoundPlayer.PlayMusic("Menu Music");
        host.RunFrames(50);
        var source = UISoundPlayer.Instance!.MusicSource!;
        // Fifty frames give the playback a position clearly above zero; a restart by the second
        // PlayMusic would drop the time below this value after one frame.
        float before = source.Time;
        UISoundPlayer.PlayMusic("Menu Music");
        host.RunFrames(1);
        Assert.True(source.Time > before, "the music went on");
        Assert.Equal("Menu Music", UISoundPlayer.Instance.PlayingMusicKey);

        UISoundPlayer.StopMusic();
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        Assert.Null(UISoundPlayer.Instance.PlayingMusicKey);
        UISoundPlayer.PlayMusic("Menu Music");
        host.RunFrames(1);
        // One frame after the restart the time may be 0.011 at most, which rules out resuming from
        // the place reached before the stop.
        Assert.InRange(source.Time, 0f, 0.011f);
        Assert.True(Peak() > 0.05f);
    }

    [Fact]
    public void The_music_plays_on_through_a_scene_load()
    {
        host.World.Scenes.Register("Menu", 0, _ => new GameObject("Menu Room"));
        host.World.Scenes.Register("Mission", 1, _ => new GameObject("Mission Room"));
        host.World.Scenes.LoadAsync("Menu");
        host.RunFrames(2);
        UISoundPlayer.PlayMusic("Menu Music");
        host.RunFrames(10);
        var source = UISoundPlayer.Instance!.MusicSource!;
        float before = source.Time;

        var load = host.World.Scenes.LoadAsync("Mission")!;
        host.RunUntil(() => load.IsDone, 10, "the mission scene");
        // The old room must be gone, which shows that the load replaced the scene; the music
        // surviving would mean little if the first scene had stayed.
        Assert.Null(GameObject.Find("Menu Room"));
        host.RunFrames(2);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > before);
        Assert.Single(EngineObject.FindObjectsOfType<UISoundPlayer>());
    }

    /// <summary>
    /// The slider is limited to 1 before the product is capped at 2: 0.5 x 2 gives 1, 1 x 3 gives 3
    /// and is cut to 2, and a slider of 2 with an entry of 1 gives 1, not 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(1f, 3f, 2f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void The_music_gain_is_the_player_volume_times_the_entry_volume_capped_at_two(float slider, float entry, float gain)
    {
        // Played only to bring the player and its list into being, because the entry's volume has
        // to be changed before the music starts.
        UISoundPlayer.Play("Button Click");
        var list = UISoundPlayer.Instance!.soundList!;
        list.sounds[list.Find("Menu Music")].volume = entry;
        UISoundPlayer.SetMusicVolume(slider);
        UISoundPlayer.PlayMusic("Menu Music");
        Assert.Equal(gain, UISoundPlayer.Instance.MusicGain, 4);
    }

    [Fact]
    public void A_deafened_player_gets_no_music_but_still_hears_ui_sounds()
    {
        var voice = LocalVoice(deafened: true);
        UISoundPlayer.PlayMusic("Menu Music");
        UISoundPlayer.Play("Button Click");
        Assert.Null(UISoundPlayer.Instance!.PlayingMusicKey);
        Assert.NotNull(UISoundPlayer.Instance.Transform.Find("Sound_Button Click"));

        // The same voice object is changed in place, and music is asked for again, so the refusal
        // is shown to depend on the current state and not on the first answer.
        voice.Deafened = false;
        UISoundPlayer.PlayMusic("Menu Music");
        Assert.Equal("Menu Music", UISoundPlayer.Instance.PlayingMusicKey);
    }

    [Fact]
    public void Unknown_music_warns()
    {
        UISoundPlayer.PlayMusic("Battle Music");
        Assert.Contains("[UISoundPlayer] Unknown music key: Battle Music", Lines(LogLevel.Warning));
        // The player exists even though the key was refused, so Instance can be read here, and no
        // key is recorded as playing.
        Assert.Null(UISoundPlayer.Instance!.PlayingMusicKey);
    }
}

public class UISoundPlayerWithoutListTests : AudioWorld
{
    /// <summary>
    /// Leaving the resources unregistered makes the lookup of the sound list fail, which is the
    /// only difference from the world of the other class.
    /// </summary>
    public UISoundPlayerWithoutListTests() : base(registerResources: false) { }

    [Fact]
    public void Without_the_list_sounds_and_music_warn()
    {
        UISoundPlayer.Play("Button Click");
        UISoundPlayer.PlayMusic("Menu Music");
        // Two calls must give two equal warnings: the message is neither limited to once nor
        // different for music.
        Assert.Equal(2, Lines(LogLevel.Warning).Count(l => l == "[UISoundPlayer] Sound list missing. Expected Resources/Audio/UISounds."));
        // Stopping with no list and no music must simply return; an exception here would fail the
        // test.
        UISoundPlayer.StopMusic();
    }
}

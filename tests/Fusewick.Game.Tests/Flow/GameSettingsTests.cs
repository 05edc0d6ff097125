/*
 * Checks how GameSettings turns stored preferences into applied ones: volumes, microphone gain,
 * mouse sensitivity, quality, resolution, window mode and language. The constructor puts an
 * in-memory store, a recording display and a sound service into a fresh headless world. A test
 * then fills the store or the display, calls GameSettings.Initialize, and compares the applied
 * value with what the store holds afterwards. The store must be filled before that call, because a
 * second Initialize in the same world does not take up changed values. The slider mappings, index
 * wrapping and label shortening are mostly tested by direct calls.
 */
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Voice;

namespace Fusewick.Game.Tests.Flow;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each case, so each one starts with its own world, store and
    /// display.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly PreferenceStore store = PreferenceStore.InMemory();
    readonly RecordingDisplay display = new();

    /// <summary>
    /// Registers the services that Initialize works on but does not call it, so that each test can
    /// first change the store or the display's lists.
    /// </summary>
    public GameSettingsTests()
    {
        host.World.Services.Set(store);
        host.World.Services.Set<DisplaySettings>(display);
        Fusewick.Content.Sounds.AudioResources.Register(host.World.Resources);
        host.World.Services.Set<IGameSound>(new GameSound());
    }

    /// <summary>
    /// Gives NaN when the mixer has no such parameter. A fallback of 0 would pass for full volume,
    /// which is 0 dB.
    /// </summary>
    static float MasterDb => GameAudioMixer.Mixer!.GetFloat(GameAudioMixer.MasterVolumeParam, out var db) ? db : float.NaN;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stands in for the screen: tests set the modes, displays and quality names, and Calls keeps
    /// window changes in the order they were made, as text.
    /// </summary>
    sealed class RecordingDisplay : DisplaySettings
    {
        public Resolution[] Modes = { new(1920, 1080, 60) };
        public Resolution[] Layout = { new(1920, 1080, 60) };
        public string[] Names = { "Low", "Medium", "High" };
        public readonly List<string> Calls = new();

        public override IReadOnlyList<string> QualityNames => Names;
        public override IReadOnlyList<Resolution> Resolutions => Modes;
        public override IReadOnlyList<Resolution> Displays => Layout;

        public override void SetResolution(int width, int height, FullScreenMode mode)
        {
            // The base method still runs, so a resolution change takes effect on the object as
            // well as in the log. The window move below is only logged.
            base.SetResolution(width, height, mode);
            Calls.Add($"{width}x{height} {mode}");
        }

        public override void MoveMainWindowTo(int displayIndex, int x, int y) => Calls.Add($"move {displayIndex} {x},{y}");
    }

    [Fact]
    public void A_fresh_store_gets_the_defaults_written_and_applied()
    {
        // Starts the gain away from its default, so the 1 expected below proves that Initialize
        // applied the level of 50.
        VoiceInputGain.Of(World.Current).Value = 3f;
        GameSettings.Initialize();

        // The fallback of -1 is no default of any setting, so a key that was not written fails the
        // comparison.
        Assert.Equal(100f, store.GetFloat(GameSettings.KeyVolume, -1));
        Assert.Equal(100f, store.GetFloat(GameSettings.KeyMusicVolume, -1));
        Assert.Equal(50f, store.GetFloat(GameSettings.KeyMicInputLevel, -1));
        Assert.Equal(50f, store.GetFloat(GameSettings.KeyMouseSens, -1));
        Assert.Equal("zh", store.GetString(GameSettings.KeyLocale));
        Assert.Equal(1f, GameSettings.Volume);
        Assert.Equal(1f, GameSettings.MusicVolume);
        Assert.Equal(1f, VoiceInputGain.Of(World.Current).Value);
        // Slider 50 is the joint of the mouse mapping: 0.1 at 0, 0.2 at 50, 0.7 at 100.
        Assert.Equal(0.2f, GameSettings.MouseSensitivity, 5);
        Assert.Equal("zh", GameSettings.CurrentLocaleCode);
        Assert.Equal(0f, MasterDb, 4);
        Assert.Equal(1f, UISoundPlayer.Instance!.MusicGain, 4);
        Assert.Empty(host.Warnings);

        Assert.Equal(0, display.QualityLevel);
        Assert.Equal("低", Fusewick.UI.SettingsLabels.Quality);
        Assert.False(display.VSync);
        Assert.Equal(144, display.TargetFrameRate);
        // Full screen takes two calls in this order: the size is set, then the window is moved to
        // the corner of display 0.
        Assert.Equal(new[] { "1920x1080 FullScreenWindow", "move 0 0,0" }, display.Calls);
        Assert.Equal("全屏", Fusewick.UI.SettingsLabels.WindowMode);
        Assert.Equal("1920x1080", GameSettings.ResolutionDisplayName);
    }

    [Fact]
    public void Stored_values_are_read_back_and_applied()
    {
        // Listed smallest first on purpose: the stored resolution index counts in the sorted list,
        // so index 2 means 1280 x 720 and not 2560 x 1440.
        display.Modes = new Resolution[] { new(1280, 720), new(1920, 1080), new(2560, 1440) };
        store.SetInt(GameSettings.KeyQuality, 2);
        store.SetInt(GameSettings.KeyResolution, 2);       // after sorting: 2560, 1920, 1280
        store.SetInt(GameSettings.KeyWindowMode, 1);
        store.SetFloat(GameSettings.KeyVolume, 30);
        store.SetFloat(GameSettings.KeyMusicVolume, 40);
        store.SetFloat(GameSettings.KeyMicInputLevel, 75);
        store.SetFloat(GameSettings.KeyMouseSens, 100);
        store.SetString(GameSettings.KeyLocale, "en");

        GameSettings.Initialize();

        Assert.Equal(2, display.QualityLevel);
        Assert.Equal("高", Fusewick.UI.SettingsLabels.Quality);
        // Windowed mode sets the size only; no move to a display follows as it does in full
        // screen.
        Assert.Equal(new[] { "1280x720 Windowed" }, display.Calls);
        Assert.Equal("窗口", Fusewick.UI.SettingsLabels.WindowMode);
        Assert.Equal(0.3f, GameSettings.Volume, 5);
        Assert.Equal(GameAudioMixer.LinearToDb(0.3f), MasterDb, 4);
        Assert.Equal(0.4f, GameSettings.MusicVolume, 5);
        // Above the middle the gain climbs from 1 to 4: 1 + (75 - 50) / 50 * 3 = 2.5.
        Assert.Equal(2.5f, VoiceInputGain.Of(World.Current).Value, 5);
        Assert.Equal(0.7f, GameSettings.MouseSensitivity, 5);
        Assert.Equal("zh", GameSettings.CurrentLocaleCode);     // the stored language is never read back
        Assert.Equal("zh", store.GetString(GameSettings.KeyLocale));
    }

    /// <summary>
    /// Three rules meet here. A value that is not finite is replaced by the default, in the store
    /// too: NaN volume becomes 100 and applies as 1. A finite volume or microphone level is clamped
    /// only where it is applied, so 150 stays stored while the volume is 1. Mouse sensitivity is
    /// clamped in the store as well: 150 becomes 100 and applies as 0.7.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.KeyVolume, 150f, 1f, 150f)]
    [InlineData(GameSettings.KeyVolume, -20f, 0f, -20f)]
    [InlineData(GameSettings.KeyVolume, float.NaN, 1f, 100f)]
    [InlineData(GameSettings.KeyMusicVolume, float.PositiveInfinity, 1f, 100f)]
    [InlineData(GameSettings.KeyMusicVolume, 250f, 1f, 250f)]
    [InlineData(GameSettings.KeyMicInputLevel, float.NaN, 1f, 50f)]
    [InlineData(GameSettings.KeyMicInputLevel, 400f, 4f, 400f)]
    [InlineData(GameSettings.KeyMouseSens, 150f, 0.7f, 100f)]
    [InlineData(GameSettings.KeyMouseSens, -5f, 0.1f, 0f)]
    [InlineData(GameSettings.KeyMouseSens, float.NegativeInfinity, 0.2f, 50f)]
    public void Stored_floats_out_of_range_or_not_numbers_become_safe_values(string key, float stored, float applied, float storedAfter)
    {
        store.SetFloat(key, stored);
        GameSettings.Initialize();

        float value = key switch
        {
            GameSettings.KeyVolume => GameSettings.Volume,
            GameSettings.KeyMusicVolume => GameSettings.MusicVolume,
            GameSettings.KeyMicInputLevel => VoiceInputGain.Of(World.Current).Value,
            _ => GameSettings.MouseSensitivity,
        };
        Assert.Equal(applied, value, 5);
        Assert.True(float.IsFinite(value));
        // The fallback of -999 matches no expected value, so a key that went missing would show.
        Assert.Equal(storedAfter, store.GetFloat(key, -999f));
    }

    /// <summary>
    /// The two ends differ. An index past the last mode, 1, goes to 0 rather than to 1, and the
    /// store is corrected; a negative one is used as 0 but stays in the store.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(-1, 0, -1)]   // clamped for use, left as stored
    public void A_stored_window_mode_past_the_two_modes_is_reset_to_0_and_written_back(int stored, int used, int storedAfter)
    {
        store.SetInt(GameSettings.KeyWindowMode, stored);
        GameSettings.Initialize();
        Assert.Equal(used, GameSettings.WindowModeIndex);
        Assert.Equal(storedAfter, store.GetInt(GameSettings.KeyWindowMode, -99));
    }

    /// <summary>
    /// There are three quality names and three modes, so the last index is 2 for both: 99 gives 2,
    /// and a negative index gives 0.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.KeyQuality, 99, 2)]
    [InlineData(GameSettings.KeyQuality, -3, 0)]
    [InlineData(GameSettings.KeyResolution, 99, 2)]
    [InlineData(GameSettings.KeyResolution, -1, 0)]
    public void Stored_indexes_out_of_range_are_clamped(string key, int stored, int expected)
    {
        display.Modes = new Resolution[] { new(1280, 720), new(1920, 1080), new(2560, 1440) };
        store.SetInt(key, stored);
        GameSettings.Initialize();
        Assert.Equal(expected, key == GameSettings.KeyQuality ? GameSettings.QualityIndex : GameSettings.ResolutionIndex);
    }

    [Fact]
    public void Resolutions_are_largest_first_one_per_size_and_the_primary_display_is_the_default()
    {
        // Two sizes appear twice with different refresh rates. One entry of each survives, here
        // the 60 Hz one.
        display.Modes = new Resolution[] { new(1280, 720, 60), new(1920, 1080, 60), new(1920, 1080, 144), new(2560, 1440, 60), new(1280, 720, 75) };
        // The second display is larger and would match index 0. The expected index 1 shows that
        // the first display decides.
        display.Layout = new Resolution[] { new(1920, 1080, 60), new(2560, 1440, 60) };
        GameSettings.Initialize();

        Assert.Equal(new Resolution[] { new(2560, 1440, 60), new(1920, 1080, 60), new(1280, 720, 60) }, GameSettings.Resolutions);
        Assert.Equal(1, GameSettings.ResolutionIndex);
    }

    [Theory]
    [InlineData(0, 0, 1)]        // no display size known: the first 1920 x 1080 entry
    [InlineData(3440, 1440, 1)]  // a display size that no entry has
    [InlineData(1280, 720, 2)]
    public void The_default_resolution_falls_back_to_1920_by_1080_then_to_the_first(int w, int h, int expected)
    {
        // Already in sorted order, so the expected indexes can be read straight from this list.
        display.Modes = new Resolution[] { new(2560, 1440), new(1920, 1080), new(1280, 720) };
        display.Layout = new Resolution[] { new(w, h) };
        GameSettings.Initialize();
        Assert.Equal(expected, GameSettings.ResolutionIndex);
    }

    /// <summary>
    /// Up to 50 the gain is slider / 50, so 25 gives 0.5; above that it is 1 + (slider - 50) / 50 *
    /// 3. Past 100 it stays at 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, 0.5f)]
    [InlineData(50f, 1f)]
    [InlineData(75f, 2.5f)]
    [InlineData(100f, 4f)]
    [InlineData(150f, 4f)]
    public void The_microphone_slider_maps_to_gain_0_to_1_then_1_to_4(float slider, float gain)
    {
        Assert.Equal(gain, GameSettings.MicrophoneGain(slider), 5);
    }

    /// <summary>
    /// Two straight lines joined at 50: 25 gives 0.1 + 0.5 * 0.1 = 0.15, and 75 gives 0.2 + 0.5 *
    /// 0.5 = 0.45. The slider value is worked back from the sensitivity, so both halves must stay
    /// invertible.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(25f, 0.15f)]
    [InlineData(50f, 0.2f)]
    [InlineData(75f, 0.45f)]
    [InlineData(100f, 0.7f)]
    public void The_mouse_slider_maps_to_a_sensitivity_and_back(float slider, float sensitivity)
    {
        GameSettings.SetMouseSensitivity(slider);
        Assert.Equal(sensitivity, GameSettings.MouseSensitivity, 5);
        Assert.Equal(slider, GameSettings.MouseSensitivitySliderValue, 3);
    }

    /// <summary>
    /// The store keeps the raw 150 for volume, yet the slider value reads 100 because it comes from
    /// the clamped volume. Mouse sensitivity is clamped before it is stored.
    /// </summary>
    [Fact]
    public void Setters_apply_clamped_and_store_what_the_slider_gave()
    {
        GameSettings.Initialize();
        GameSettings.SetVolume(150);
        Assert.Equal(1f, GameSettings.Volume);
        Assert.Equal(150f, store.GetFloat(GameSettings.KeyVolume));
        Assert.Equal(100f, GameSettings.VolumeSliderValue);
        GameSettings.SetMusicVolume(20);
        Assert.Equal(20f, GameSettings.MusicVolumeSliderValue, 4);
        GameSettings.SetMouseSensitivity(150);
        Assert.Equal(100f, store.GetFloat(GameSettings.KeyMouseSens));
    }

    [Fact]
    public void Cycling_wraps_and_stores_the_index()
    {
        GameSettings.Initialize();
        // Quality starts at 0, so a step back wraps to 2, the last of three names, and the next
        // step forward wraps to 0 again.
        GameSettings.CycleQuality(-1);
        Assert.Equal(2, display.QualityLevel);
        Assert.Equal(2, store.GetInt(GameSettings.KeyQuality));
        GameSettings.CycleQuality(1);
        Assert.Equal(0, display.QualityLevel);

        GameSettings.CycleWindowMode(1);
        Assert.Equal(1, store.GetInt(GameSettings.KeyWindowMode));
        Assert.Equal(FullScreenMode.Windowed, display.WindowMode);

        // Cycling the language by any step tried here leaves it at zh, in use and in the store.
        GameSettings.CycleLanguage(5);
        Assert.Equal("zh", GameSettings.CurrentLocaleCode);
        Assert.Equal("zh", store.GetString(GameSettings.KeyLocale));
    }

    /// <summary>
    /// The C# remainder keeps the sign, so -7 % 3 is -1 and needs 3 added to give 2. A length of
    /// zero or less gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(-7, 3, 2)]
    [InlineData(5, 0, 0)]
    [InlineData(5, -2, 0)]
    public void WrapIndex_wraps_into_the_range(int index, int length, int expected)
    {
        Assert.Equal(expected, GameSettings.WrapIndex(index, length));
    }

    [Fact]
    public void Locale_labels_drop_their_bracketed_tail()
    {
        GameSettings.Initialize();
        Assert.Equal(15, GameSettings.LocaleLabels.Count);
        Assert.Equal("Chinese", GameSettings.LocaleLabels[0]);
        Assert.Equal("Portuguese", GameSettings.LocaleLabels[7]);
        Assert.Equal("Spanish", GameSettings.LocaleLabels[9]);
        Assert.Equal("Chinese", GameSettings.LanguageDisplayName);
        Assert.Equal(1, GameSettings.GetEnglishLocaleIndex());
        // A label that ends in an opening bracket with no tail after it is kept whole.
        Assert.Equal("Odd (", GameSettings.ShortLabel("Odd ("));
    }

    /// <summary>
    /// Null and empty both show as a dash. The 32-character name is cut to its first 20 characters
    /// plus three dots.
    /// </summary>
    [Theory]
    [InlineData(null, "-")]
    [InlineData("", "-")]
    [InlineData("USB Mic", "USB Mic")]
    [InlineData("A very long microphone name here", "A very long micropho...")]
    public void Microphone_names_are_shortened_for_display(string? name, string shown)
    {
        Assert.Equal(shown, GameSettings.ShortMicrophoneName(name));
        // The headless world has no microphone, so the current device's name is a dash whatever
        // name was shortened above.
        Assert.Equal("-", GameSettings.MicrophoneDisplayName);
        Assert.False(GameSettings.HasMicrophoneDevices);
    }

    /// <summary>
    /// An exact language and region wins (pt_BR), then another entry of the same language (es_MX
    /// gives es-ES, de_AT gives de), then zh. The encoding after the dot is ignored.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("es_MX.UTF-8", "es-ES")]
    [InlineData("de_AT", "de")]
    [InlineData("zh_TW.UTF-8", "zh")]
    [InlineData("xx_YY", "zh")]
    [InlineData("", "zh")]
    public void The_system_language_maps_to_a_listed_locale_or_zh(string lang, string expected)
    {
        // Environment variables belong to the whole process, so they are saved here and put back
        // in the finally block even when an assertion fails.
        var saved = (Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG"));
        try
        {
            // By POSIX rules both of these outrank LANG, so a value set on the machine running the
            // tests would hide the case's own.
            Environment.SetEnvironmentVariable("LC_ALL", null);
            Environment.SetEnvironmentVariable("LC_MESSAGES", null);
            Environment.SetEnvironmentVariable("LANG", lang);
            GameSettings.Initialize();
            Assert.Equal(expected, GameSettings.ResolveSystemLocaleCode());
            // The system language is only resolved, not applied: the current locale stays zh even
            // when the answer is pt-BR.
            Assert.Equal("zh", GameSettings.CurrentLocaleCode);
        }
        finally
        {
            Environment.SetEnvironmentVariable("LC_ALL", saved.Item1);
            Environment.SetEnvironmentVariable("LC_MESSAGES", saved.Item2);
            Environment.SetEnvironmentVariable("LANG", saved.Item3);
        }
    }

    [Fact]
    public void A_second_Initialize_only_recaches_and_a_fresh_world_starts_clean()
    {
        GameSettings.Initialize();
        GameSettings.SetVolume(10);
        // Written behind the settings' back: had the second Initialize read the store again, the
        // volume would be 0.9 and not 0.1.
        store.SetFloat(GameSettings.KeyVolume, 90);
        GameSettings.Initialize();
        Assert.Equal(0.1f, GameSettings.Volume, 5);

        // Creating another host makes its world the current one, and the static settings then
        // answer for that world: not initialized, volume back at 1.
        using var other = new HeadlessHost();
        Assert.False(GameSettings.IsInitialized);
        Assert.Equal(1f, GameSettings.Volume);
    }
}

/*
 * Keeps the chosen settings as static state and pushes them to the display, the sound service and
 * the world's microphone gain. Initialize caches the resolution and locale lists, then on its
 * first call runs Load and ApplyAll. Later changes come through the setters, which take slider
 * values, and the cycle methods, which step an index with wrap-around; both write the preference
 * key themselves. The choices are held as indices into the cached lists, so the lists must be
 * filled before an index means anything. Sound and microphone values reach their targets only
 * while a world exists.
 */
using Fusewick.Engine;
using Fusewick.Engine.Voice;

namespace Fusewick;

/// <summary>
/// The player's settings: graphics quality, resolution and window mode, master and music
/// volume, microphone level, mouse sensitivity and the interface language (always "zh").
/// Loaded from the preference store, applied to the platform, audio and voice, and written back
/// on every change (the store is only saved to disk by the saved progress).
/// </summary>
public static partial class GameSettings
{
    public const string KeyQuality = "Settings.Quality";
    public const string KeyResolution = "Settings.Resolution";
    public const string KeyWindowMode = "Settings.WindowMode";
    public const string KeyVolume = "Settings.Volume";
    public const string KeyMusicVolume = "Settings.MusicVolume";
    public const string KeyMicInputLevel = "Settings.MicInputLevel";
    public const string KeyMouseSens = "Settings.MouseSens";
    public const string KeyLocale = "Settings.Locale";

    public const string DefaultLocaleCode = "zh";
    public const int MaxFrameRate = 144;
    public const int MicrophoneNameMaxLength = 20;
    public const float StandardBaseSensitivity = 0.2f;

    const float DefaultVolumeSlider = 100f;
    const float DefaultMicSlider = 50f;
    const float DefaultMouseSlider = 50f;

    public static readonly float MouseSensMinMultiplier = 0.5f;
    public static readonly float MouseSensMaxMultiplier = 3.5f;

    /// <summary>
    /// WindowModeLabels runs parallel to this table, and the saved index points into both: a
    /// reorder changes what a stored setting means.
    /// </summary>
    [ProcessWide("a constant table")]
    public static readonly FullScreenMode[] WindowModes = { FullScreenMode.FullScreenWindow, FullScreenMode.Windowed };
    [ProcessWide("a constant table")]
    public static readonly string[] WindowModeLabels = { "Full Screen", "Windowed" };

    /// <summary>
    /// The displays as last cached; entry 0 is taken as the primary one.
    /// </summary>
    static readonly List<Resolution> DisplayLayout = new();
    /// <summary>
    /// On desktop the largest area comes first, with one entry per size. KeyResolution stores a
    /// position in this list, not a size.
    /// </summary>
    static Resolution[] resolutions = Array.Empty<Resolution>();
    static string[] localeCodes = Array.Empty<string>();
    static string[] localeLabels = Array.Empty<string>();
    /// <summary>
    /// Positions in the lists above and in the platform's quality names. A list can be rebuilt
    /// shorter after an index was chosen, so readers check or clamp it.
    /// </summary>
    static int qualityIndex, resolutionIndex, windowModeIndex, languageIndex, microphoneIndex;
    static readonly List<string> microphoneDevices = new();
    static bool initialized;

    /// <summary>
    /// The starting value equals slider 50: multiplier 1 times StandardBaseSensitivity.
    /// </summary>
    public static float MouseSensitivity { get; private set; } = 0.2f;
    public static float Volume { get; private set; } = 1f;
    public static float MusicVolume { get; private set; } = 1f;
    public static float MicrophoneInputLevel { get; private set; } = 0.5f;

    /// <summary>Raised with the new microphone (always none: the game offers no devices).</summary>
    public static event Action<string?>? MicrophoneDeviceChanged;

    /// <summary>
    /// Returns each static field and property to its starting value and drops the event's
    /// subscribers. With initialized false again, the next Initialize reloads from the store.
    /// </summary>
    internal static void ResetStatics()
    {
        DisplayLayout.Clear();
        resolutions = Array.Empty<Resolution>();
        localeCodes = Array.Empty<string>();
        localeLabels = Array.Empty<string>();
        qualityIndex = resolutionIndex = windowModeIndex = languageIndex = microphoneIndex = 0;
        microphoneDevices.Clear();
        initialized = false;
        MouseSensitivity = 0.2f;
        Volume = 1f;
        MusicVolume = 1f;
        MicrophoneInputLevel = 0.5f;
        MicrophoneDeviceChanged = null;
    }

    static DisplaySettings Display => DisplaySettings.Current;

    /// <summary>Caches the resolutions and locales; the first call also loads and applies everything.</summary>
    public static void Initialize()
    {
        // Both caches must precede Load, which clamps the resolution index to one and looks up the
        // default locale in the other.
        CacheResolutions();
        CacheLocales();
        if (initialized) return;
        Load();
        ApplyAll();
        // Set last, so if loading or applying throws, the next call tries again.
        initialized = true;
    }

    public static bool IsInitialized => initialized;
    public static bool UseBuiltInLocalizationOnly => true;
    public static bool IsLocalizationReady => false;
    public static bool SupportsDesktopDisplaySettings => Display.IsDesktop;

    /// <summary>
    /// Falls back to the default code while the locale list is still empty.
    /// </summary>
    public static string CurrentLocaleCode =>
        languageIndex >= 0 && languageIndex < localeCodes.Length ? localeCodes[languageIndex] : DefaultLocaleCode;

    public static IReadOnlyList<Resolution> Resolutions => resolutions;
    public static IReadOnlyList<string> LocaleLabels => localeLabels;
    public static int QualityIndex => qualityIndex;
    public static int ResolutionIndex => resolutionIndex;
    public static int WindowModeIndex => windowModeIndex;

    // ---- caching

    static void CacheResolutions()
    {
        var display = Display;
        DisplayLayout.Clear();
        DisplayLayout.AddRange(display.Displays);
        if (display.IsDesktop)
        {
            // Sizes are compared without refresh rate, so 1920x1080 at 60 and at 144 Hz become one
            // entry, the one the platform lists first.
            var seen = new HashSet<(int, int)>();
            var list = new List<Resolution>();
            // OrderByDescending is stable: ties keep the platform's order.
            foreach (var r in display.Resolutions.OrderByDescending(r => (long)r.Width * r.Height))
                if (r.Width > 0 && r.Height > 0 && seen.Add((r.Width, r.Height))) list.Add(r);
            // Keeps the desktop list from being empty when the platform reports no usable size.
            if (list.Count == 0) list.Add(display.CurrentResolution);
            resolutions = list.ToArray();
        }
        else
        {
            // Off the desktop there is a single entry, raised to at least 1x1.
            var c = display.CurrentResolution;
            resolutions = new[] { new Resolution(Math.Max(1, c.Width), Math.Max(1, c.Height), c.RefreshRate) };
        }
    }

    static void CacheLocales()
    {
        localeCodes = ProjectLocales.Select(l => l.Code).ToArray();
        // Built in the same order as the codes, so languageIndex serves both arrays.
        localeLabels = ProjectLocales.Select(l => ShortLabel(l.Label)).ToArray();
    }

    /// <summary>The index of the primary display's size among the resolutions (default of the resolution key).</summary>
    public static int PrimaryDisplayResolutionIndex()
    {
        var display = Display;
        int width, height;
        if (display.IsDesktop)
        {
            // With no cached display, default has zero width and height, which selects the current
            // resolution instead.
            var first = DisplayLayout.Count > 0 ? DisplayLayout[0] : default;
            (width, height) = first.Width > 0 && first.Height > 0
                ? (first.Width, first.Height)
                : (display.CurrentResolution.Width, display.CurrentResolution.Height);
        }
        else
        {
            (width, height) = (display.CurrentResolution.Width, display.CurrentResolution.Height);
        }
        // An exact size match comes first. With 2560x1440, 1920x1080 and 1280x720 listed, a
        // 1366x768 display matches none and the search below gives index 1.
        if (width > 0 && height > 0)
            for (int i = 0; i < resolutions.Length; i++)
                if (resolutions[i].Width == width && resolutions[i].Height == height) return i;
        for (int i = 0; i < resolutions.Length; i++)
            if (resolutions[i].Width == 1920 && resolutions[i].Height == 1080) return i;
        // Index 0 is the largest size on desktop; it is also the answer for an empty list.
        return 0;
    }

    // ---- loading and applying

    static void Load()
    {
        int qualityCount = Display.QualityNames.Count;
        // The zero check is needed because Math.Clamp throws when its maximum, here -1, is below
        // its minimum.
        qualityIndex = qualityCount == 0 ? 0 : Math.Clamp(PlayerPrefs.GetInt(KeyQuality, 0), 0, qualityCount - 1);
        // Math.Max keeps the upper bound at 0 for an empty list, so the clamp cannot throw.
        resolutionIndex = Math.Clamp(PlayerPrefs.GetInt(KeyResolution, PrimaryDisplayResolutionIndex()), 0, Math.Max(0, resolutions.Length - 1));
        windowModeIndex = PlayerPrefs.GetInt(KeyWindowMode, 0);
        // An index past the end is reset in the store too; a negative one is only clamped in
        // memory below.
        if (windowModeIndex >= WindowModes.Length)
        {
            windowModeIndex = 0;
            PlayerPrefs.SetInt(KeyWindowMode, 0);
        }
        windowModeIndex = Math.Clamp(windowModeIndex, 0, WindowModes.Length - 1);

        // The setters also apply and write back, so a first run stores the defaults and a
        // non-finite stored number is replaced.
        SetVolume(PlayerPrefs.GetFloat(KeyVolume, DefaultVolumeSlider));
        SetMusicVolume(PlayerPrefs.GetFloat(KeyMusicVolume, DefaultVolumeSlider));
        SetMicrophoneInputLevel(PlayerPrefs.GetFloat(KeyMicInputLevel, DefaultMicSlider));
        SetMouseSensitivity(PlayerPrefs.GetFloat(KeyMouseSens, DefaultMouseSlider));

        // The stored locale is not read but overwritten. IndexOfLocale gives -1 for an unlisted
        // code, which Math.Max turns into 0.
        languageIndex = Math.Max(0, IndexOfLocale(DefaultLocaleCode));
        PlayerPrefs.SetString(KeyLocale, localeCodes.Length > 0 ? localeCodes[languageIndex] : DefaultLocaleCode);

        RefreshMicrophoneDevices();
    }

    static int IndexOfLocale(string code) => Array.IndexOf(localeCodes, code);

    static void ApplyAll()
    {
        Display.SetQualityLevel(qualityIndex, true);
        // Comes after the quality change, so VSync off and the frame cap hold whatever that call
        // may have set.
        ApplyFrameRate();
        ApplyDisplay();
        ApplyMasterVolume();
        ApplyMusicVolume();
        ApplyMicrophoneInputLevel();
        ApplyMicrophoneDevice();
    }

    /// <summary>
    /// Fixed values, not a player setting.
    /// </summary>
    public static void ApplyFrameRate()
    {
        Display.VSync = false;
        Display.TargetFrameRate = MaxFrameRate;
    }

    static void ApplyDisplay()
    {
        var display = Display;
        if (!display.IsDesktop || resolutions.Length == 0) return;
        // Clamped again because Initialize rebuilds the list on each call while the index stays as
        // it was.
        var r = resolutions[Math.Clamp(resolutionIndex, 0, resolutions.Length - 1)];
        var mode = WindowModes[Math.Clamp(windowModeIndex, 0, WindowModes.Length - 1)];
        display.SetResolution(r.Width, r.Height, mode);
        // Only full screen moves the window, to the corner of the first display; a windowed game
        // stays where it is.
        if (mode == FullScreenMode.FullScreenWindow && DisplayLayout.Count > 0) display.MoveMainWindowTo(0, 0, 0);
    }

    /// <summary>
    /// Null without a current world. Callers then skip the call, while the property keeps the value
    /// for a later apply.
    /// </summary>
    static IGameSound? Sound => World.HasCurrent ? World.Current.Services.Get<IGameSound>() : null;

    static void ApplyMasterVolume()
    {
        Sound?.SetMasterVolume(Volume);
        // The listener stays at full volume, so the master volume is applied once, through the
        // sound service.
        Engine.Audio.AudioListener.Volume = 1f;
    }

    static void ApplyMusicVolume() => Sound?.SetMusicVolume(MusicVolume);

    static void ApplyMicrophoneInputLevel()
    {
        // The level is kept as 0..1 but the gain curve takes 0..100: level 0.75 becomes slider 75
        // and gain 2.5.
        if (World.HasCurrent) VoiceInputGain.Of(World.Current).Value = MicrophoneGain(MicrophoneInputLevel * 100f);
    }

    static void ApplyMicrophoneDevice()
    {
        // Subscribers hear of the device first; the gain is set after they have run.
        MicrophoneDeviceChanged?.Invoke(null);
        ApplyMicrophoneInputLevel();
    }

    /// <summary>
    /// The gain belongs to a world, so one that becomes current after loading needs this call to
    /// receive the player's level.
    /// </summary>
    public static void ReapplyMicrophoneInputLevel() => ApplyMicrophoneInputLevel();

    public static void RefreshLocaleState() => CacheLocales();

    // ---- value curves

    /// <summary>A stored or given slider value that is not a number falls back to the default.</summary>
    static float SafeSlider(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    /// <summary>
    /// NaN passes through Math.Clamp unchanged, so callers replace non-finite values beforehand.
    /// </summary>
    static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>Slider 0..50 gives gain 0..1, 50..100 gives 1..4.</summary>
    public static float MicrophoneGain(float slider)
    {
        if (!float.IsFinite(slider)) slider = DefaultMicSlider;
        // The halves meet at gain 1: slider 25 gives 0.5, 50 gives 1, 75 gives 2.5. Values outside
        // 0..100 end at 0 or 4.
        return slider <= 50f ? Clamp01(slider / 50f) : 1f + 3f * Clamp01((slider - 50f) / 50f);
    }

    /// <summary>Slider 0..50 gives 0.5..1 times the base speed, 50..100 gives 1..3.5.</summary>
    public static float MouseSensitivityMultiplier(float slider)
    {
        slider = Math.Clamp(SafeSlider(slider, DefaultMouseSlider), 0f, 100f);
        // Slider 25 gives 0.5 + 0.5 * 0.5 = 0.75, and 75 gives 1 + 0.5 * 2.5 = 2.25.
        return slider <= 50f
            ? MouseSensMinMultiplier + Clamp01(slider / 50f) * (1f - MouseSensMinMultiplier)
            : 1f + Clamp01((slider - 50f) / 50f) * (MouseSensMaxMultiplier - 1f);
    }

    // ---- setters (each writes its key at once)

    public static void SetVolume(float sliderValue)
    {
        // Replaced before use, so NaN or infinity reaches neither the sound service nor the store.
        sliderValue = SafeSlider(sliderValue, DefaultVolumeSlider);
        Volume = Clamp01(sliderValue / 100f);
        ApplyMasterVolume();
        // The key holds the slider value, not the 0..1 Volume, because Load feeds it back through
        // this setter.
        PlayerPrefs.SetFloat(KeyVolume, sliderValue);
    }

    public static void SetMusicVolume(float sliderValue)
    {
        sliderValue = SafeSlider(sliderValue, DefaultVolumeSlider);
        MusicVolume = Clamp01(sliderValue / 100f);
        ApplyMusicVolume();
        PlayerPrefs.SetFloat(KeyMusicVolume, sliderValue);
    }

    public static void SetMicrophoneInputLevel(float sliderValue)
    {
        sliderValue = SafeSlider(sliderValue, DefaultMicSlider);
        // Stays linear, so the slider can be read back; the gain curve comes in only when the
        // level is applied.
        MicrophoneInputLevel = Clamp01(sliderValue / 100f);
        ApplyMicrophoneInputLevel();
        PlayerPrefs.SetFloat(KeyMicInputLevel, sliderValue);
    }

    public static void SetMouseSensitivity(float sliderValue)
    {
        sliderValue = Math.Clamp(SafeSlider(sliderValue, DefaultMouseSlider), 0f, 100f);
        // Slider 0 gives 0.1, 50 gives 0.2 and 100 gives 0.7. Nothing is pushed out; readers take
        // the property.
        MouseSensitivity = MouseSensitivityMultiplier(sliderValue) * StandardBaseSensitivity;
        PlayerPrefs.SetFloat(KeyMouseSens, sliderValue);
    }

    public static float VolumeSliderValue => Volume * 100f;
    public static float MusicVolumeSliderValue => MusicVolume * 100f;
    public static float MicrophoneInputLevelSliderValue => MicrophoneInputLevel * 100f;

    public static float MouseSensitivitySliderValue
    {
        get
        {
            // The inverse of MouseSensitivityMultiplier: 0.45 / 0.2 = 2.25, and 50 + 50 * (1.25 /
            // 2.5) = 75. Changing one curve means changing the other.
            float m = Math.Clamp(MouseSensitivity / StandardBaseSensitivity, MouseSensMinMultiplier, MouseSensMaxMultiplier);
            return m <= 1f
                ? 50f * Clamp01((m - MouseSensMinMultiplier) / (1f - MouseSensMinMultiplier))
                : 50f + 50f * Clamp01((m - 1f) / (MouseSensMaxMultiplier - 1f));
        }
    }

    // ---- cycles

    /// <summary>Wraps an index into 0..length-1; 0 for an empty range.</summary>
    public static int WrapIndex(int index, int length)
    {
        if (length <= 0) return 0;
        int r = index % length;
        // The remainder takes the sign of the index in C#: -1 % 3 is -1, which becomes 2.
        return r < 0 ? r + length : r;
    }

    public static void CycleQuality(int delta)
    {
        int count = Display.QualityNames.Count;
        qualityIndex = count == 0 ? 0 : WrapIndex(qualityIndex + delta, count);
        Display.SetQualityLevel(qualityIndex, true);
        // Repeated after each quality change for the same reason as in ApplyAll.
        ApplyFrameRate();
        PlayerPrefs.SetInt(KeyQuality, qualityIndex);
    }

    public static void CycleResolution(int delta)
    {
        // On desktop a step of +1 goes to the next smaller size, and from the smallest back to the
        // largest.
        resolutionIndex = WrapIndex(resolutionIndex + delta, resolutions.Length);
        PlayerPrefs.SetInt(KeyResolution, resolutionIndex);
        ApplyDisplay();
    }

    public static void CycleWindowMode(int delta)
    {
        windowModeIndex = WrapIndex(windowModeIndex + delta, WindowModes.Length);
        PlayerPrefs.SetInt(KeyWindowMode, windowModeIndex);
        ApplyDisplay();
    }

    /// <summary>The language is fixed: any step lands on "zh" again.</summary>
    public static void CycleLanguage(int delta)
    {
        // The step is ignored; finding the index again also corrects one set before the locales
        // were cached.
        languageIndex = Math.Max(0, IndexOfLocale(DefaultLocaleCode));
        PlayerPrefs.SetString(KeyLocale, DefaultLocaleCode);
    }

    /// <summary>
    /// Ignores the step and only clears the device state; unlike SyncMicrophoneDevice it raises no
    /// event.
    /// </summary>
    public static void CycleMicrophone(int delta) => RefreshMicrophoneDevices();

    public static void SyncMicrophoneDevice()
    {
        RefreshMicrophoneDevices();
        ApplyMicrophoneDevice();
    }

    /// <summary>
    /// Leaves the list empty, so SelectedMicrophoneDevice is null and MicrophoneDisplayName is "-".
    /// </summary>
    static void RefreshMicrophoneDevices()
    {
        microphoneDevices.Clear();
        microphoneIndex = 0;
    }

    /// <summary>
    /// Does nothing with the code, in keeping with the fixed language.
    /// </summary>
    public static void SetSelectedLocale(string code) { }

    /// <summary>
    /// Gives 1 with the current table, and 0 before the locales are cached.
    /// </summary>
    public static int GetEnglishLocaleIndex() => Math.Max(0, IndexOfLocale("en"));

    // ---- display texts

    /// <summary>The platform's name of the chosen graphics quality, or "" when it names none.</summary>
    public static string QualityName
    {
        get
        {
            var names = Display.QualityNames;
            // Clamped at reading because the names come live from the platform and may be fewer
            // than when the index was set.
            return names.Count == 0 ? "" : names[Math.Clamp(qualityIndex, 0, names.Count - 1)];
        }
    }

    public static string ResolutionDisplayName
    {
        get
        {
            if (resolutions.Length == 0) return "";
            var r = resolutions[Math.Clamp(resolutionIndex, 0, resolutions.Length - 1)];
            // Invariant formatting keeps the text the same under any system culture, such as
            // "1920x1080".
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}x{1}", r.Width, r.Height);
        }
    }

    public static string LanguageDisplayName =>
        languageIndex >= 0 && languageIndex < localeLabels.Length ? localeLabels[languageIndex] : "";

    public static bool HasMicrophoneDevices => microphoneDevices.Count > 0;

    public static string? SelectedMicrophoneDevice =>
        microphoneIndex >= 0 && microphoneIndex < microphoneDevices.Count ? microphoneDevices[microphoneIndex] : null;

    public static string MicrophoneDisplayName => ShortMicrophoneName(SelectedMicrophoneDevice);

    /// <summary>"-" for none; a name longer than 20 characters cut to 20 and followed by "...".</summary>
    public static string ShortMicrophoneName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "-";
        // The dots come on top of the limit, so the result can reach 23 characters: "Microphone
        // Array (USB Audio)" becomes "Microphone Array (US...".
        return name.Length > MicrophoneNameMaxLength ? name[..MicrophoneNameMaxLength] + "..." : name;
    }
}

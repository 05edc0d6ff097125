/*
 * Connects the options panel's controls to GameSettings and keeps the panel fitted to its root.
 * Setup removes any earlier wiring, wires the elements anew and loads the stored values into the
 * controls; Free removes the wiring and saves. In between, each click or slider move goes to
 * GameSettings at once, so there is no apply step. Wire fills the element and callback fields and
 * Unwire clears them, so they are valid only between those two calls.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.UI;

/// <summary>
/// The options page: graphics quality and the master and music volumes. Whoever shows it sets its
/// document's visibility and order and decides what Back does.
/// </summary>
public sealed class OptionsSubUI : Behaviour, MenuController.IMenuSubUI
{
    /// <summary>
    /// Width divided by height.
    /// </summary>
    public const float OptionsPanelAspect = 1.6115427f;
    /// <summary>
    /// Names of rows that Wire hides and closes to the pointer. They must match the document's
    /// spelling exactly; a name that is not found is skipped.
    /// </summary>
    [ProcessWide("a constant table")]
    static readonly string[] HiddenOptions = { "Resolution", "Window", "Language", "Mouse_Sensivity", "VC", "Microphone" };

    UIDocument? document;
    VisualElement? rootElement, containerElement;
    /// <summary>
    /// Kept in a field because unregistering needs the same delegate that was registered; a new
    /// lambda would not match.
    /// </summary>
    EventCallback<GeometryChangedEvent>? rootGeometryChangedCallback;
    /// <summary>
    /// True from the end of Setup until Free. It makes Free harmless on a page that was not set up,
    /// which happens when MenuController frees the hidden panels at a page switch.
    /// </summary>
    public bool isWired;
    Button? backButton, graphicsPrev, graphicsNext;
    Label? graphicsLabel;
    Slider? volumeSlider, musicSlider;
    EventCallback<ChangeEvent<float>>? volumeChanged, musicChanged;

    /// <summary>
    /// Set by whoever opens the page; MenuController sets it to return to the main menu. While it
    /// is null, Back does nothing.
    /// </summary>
    public Action? ButtonBackAction;

    internal Label? GraphicsLabel => graphicsLabel;
    internal Slider? VolumeSlider => volumeSlider;
    internal Slider? MusicSlider => musicSlider;
    internal VisualElement? Container => containerElement;

    protected override void Awake() => document = GetComponent<UIDocument>();

    public UIDocument? Document => document;

    public void Setup()
    {
        GameSettings.Initialize();
        GameSettings.RefreshLocaleState();
        UiLocaleTypography.Refresh();
        var root = document?.RootVisualElement;
        if (root is null) return;
        // Setup can run twice with no Free between. Without this, each quality click would then
        // move two steps.
        Unwire();
        Wire(root);
        UISoundToolkit.Bind(root);
        RefreshQualityLabel();
        // Loading without notifying keeps the stored value from being written back as if the
        // player had changed it. The change callback therefore does not run, so the picture is
        // synced by hand. This comes after Wire, which sets the 0 to 100 range.
        if (volumeSlider is not null) { volumeSlider.SetValueWithoutNotify(GameSettings.VolumeSliderValue); SyncSliderVisual(volumeSlider, volumeSlider.Value); }
        if (musicSlider is not null) { musicSlider.SetValueWithoutNotify(GameSettings.MusicVolumeSliderValue); SyncSliderVisual(musicSlider, musicSlider.Value); }
        UiLocaleTypography.RefreshDocument(document);
        isWired = true;
    }

    public void Free()
    {
        if (!isWired) return;
        Unwire();
        isWired = false;
        // Settings are written to the store as they change; closing the page puts them on disk,
        // so a player who quits next keeps them.
        PlayerPrefs.Save();
    }

    void Wire(VisualElement root)
    {
        rootElement = root;
        rootGeometryChangedCallback = _ => FitOptionsContainer();
        root.RegisterCallback(rootGeometryChangedCallback);
        containerElement = root.Q("Container");
        // Fits at once in case the root already has a size; otherwise the geometry callback does
        // it after layout.
        FitOptionsContainer();
        if (containerElement is null) return;

        foreach (var name in HiddenOptions)
        {
            var e = containerElement.Q(name);
            if (e is null) continue;
            e.Style.Display = DisplayStyle.None;
            e.PickingMode = PickingMode.Ignore;
        }
        var graphics = containerElement.Q("Graphics");
        var sound = containerElement.Q("SOUND");
        var music = containerElement.Q("Music");
        // With the other rows hidden, the three that remain sit 14 points apart: sound at 25,
        // graphics at 39, music at 53.
        if (graphics is not null) graphics.Style.Top = Length.Percent(39);
        if (sound is not null) sound.Style.Top = Length.Percent(25);
        if (music is not null) music.Style.Top = Length.Percent(53);

        var buttons = graphics?.Q("Graphics_Buttons");
        graphicsLabel = buttons?.Q<Label>("Graphics_Select");
        graphicsPrev = buttons?.Q<Button>("Graphics_Button1");
        graphicsNext = buttons?.Q<Button>("Graphics_Button2");
        if (graphicsPrev is not null) { graphicsPrev.SetEnabled(true); graphicsPrev.Clicked += QualityPrev; }
        if (graphicsNext is not null) { graphicsNext.SetEnabled(true); graphicsNext.Clicked += QualityNext; }

        // Searched by type, so the first slider inside the row is taken.
        volumeSlider = sound?.Q<Slider>();
        musicSlider = music?.Q<Slider>();
        volumeChanged = WireSlider(volumeSlider, GameSettings.SetVolume);
        musicChanged = WireSlider(musicSlider, GameSettings.SetMusicVolume);
        backButton = containerElement.Q<Button>("Back");
        if (backButton is not null) backButton.Clicked += Button_Back;
    }

    /// <summary>A 0 to 100 slider whose changes move its picture and go to the setting; the callback, to unwire it.</summary>
    static EventCallback<ChangeEvent<float>>? WireSlider(Slider? slider, Action<float> setSetting)
    {
        if (slider is null) return null;
        // SyncSliderVisual divides by 100, so the range and that method must change together.
        slider.LowValue = 0; slider.HighValue = 100;
        SyncSliderVisual(slider, slider.Value);
        EventCallback<ChangeEvent<float>> changed = e => { SyncSliderVisual(slider, e.NewValue); setSetting(e.NewValue); };
        slider.RegisterValueChangedCallback(changed);
        return changed;
    }

    /// <summary>
    /// Accepts a page that is partly wired or not wired at all, since each field is tested for
    /// null. It leaves isWired alone; Setup and Free manage that.
    /// </summary>
    public void Unwire()
    {
        if (rootElement is not null && rootGeometryChangedCallback is not null) rootElement.UnregisterCallback(rootGeometryChangedCallback);
        if (graphicsPrev is not null) graphicsPrev.Clicked -= QualityPrev;
        if (graphicsNext is not null) graphicsNext.Clicked -= QualityNext;
        if (backButton is not null) backButton.Clicked -= Button_Back;
        if (volumeSlider is not null && volumeChanged is not null) volumeSlider.UnregisterValueChangedCallback(volumeChanged);
        if (musicSlider is not null && musicChanged is not null) musicSlider.UnregisterValueChangedCallback(musicChanged);
        rootElement = containerElement = null;
        rootGeometryChangedCallback = null;
        graphicsPrev = graphicsNext = backButton = null;
        graphicsLabel = null;
        volumeSlider = musicSlider = null;
        volumeChanged = musicChanged = null;
    }

    /// <summary>
    /// The label is read back from the settings after the step, so it shows the quality in force
    /// rather than a guess.
    /// </summary>
    void QualityPrev() { GameSettings.CycleQuality(-1); RefreshQualityLabel(); }
    void QualityNext() { GameSettings.CycleQuality(+1); RefreshQualityLabel(); }

    void RefreshQualityLabel()
    {
        if (graphicsLabel is not null) graphicsLabel.Text = SettingsLabels.Quality;
    }

    /// <summary>
    /// Also called by MenuController when Escape is pressed, so both ways out run the same action.
    /// </summary>
    public void Button_Back() => ButtonBackAction?.Invoke();

    /// <summary>Centres the panel at its aspect, at most 76 % of the width and 84 % of the height.</summary>
    void FitOptionsContainer()
    {
        if (rootElement is null || containerElement is null) return;
        float W = rootElement.ResolvedStyle.Width, H = rootElement.ResolvedStyle.Height;
        // Before the first layout the size can be zero; the geometry callback calls again once it
        // changes.
        if (W <= 0 || H <= 0) return;
        var (w, h) = FitPanel(W, H);
        var s = containerElement.Style;
        s.Width = w;
        s.Height = h;
        s.Left = (W - w) / 2;
        s.Top = (H - h) / 2;
    }

    /// <summary>
    /// Tries the full allowed width first and falls back to the height limit if the panel would be
    /// too tall. At 1920 by 1080 the width rules: 1459.2 by about 905.5, under the limit of 907.2.
    /// At 2560 by 1080 that height would be about 1207, so it becomes 907.2 and the width about
    /// 1462.
    /// </summary>
    public static (float Width, float Height) FitPanel(float W, float H)
    {
        float maxW = 0.76f * W, maxH = 0.84f * H;
        float h = maxW / OptionsPanelAspect, w;
        if (h > maxH) { h = maxH; w = maxH * OptionsPanelAspect; }
        else w = maxW;
        return (w, h);
    }

    /// <summary>The fill reaches 90 % at full value; the knob sits 5 % further.</summary>
    public static void SyncSliderVisual(Slider slider, float value)
    {
        // A value of 50 gives a fill of 45 % and a knob at 50 %; 0 gives 0 and 5. Values outside 0
        // to 100 are clamped, so 120 looks like 100.
        float p = Math.Clamp(value / 100f, 0f, 1f) * 90f;
        // Fill and knob are looked up under the slider's parent, so each slider needs a parent of
        // its own that holds its pair.
        var parent = slider.Parent;
        if (parent is null) return;
        var fill = parent.Q("SliderFill");
        var knob = parent.Q("SliderHolder");
        if (fill is not null) fill.Style.Width = Length.Percent(p);
        if (knob is not null) knob.Style.Left = Length.Percent(p + 5);
    }
}

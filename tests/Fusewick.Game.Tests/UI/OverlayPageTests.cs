/*
 * Exercises the tutorial book and the options panel that open over the main menu, using clicks,
 * key presses and pointer events, and checks their size calculations by calling the fitting
 * functions directly. Most tests start a GameWorld, open the page with its button on the menu, and
 * run frames where layout, input or animation has to catch up. The test of a damaged book builds
 * its page by hand in a bare HeadlessHost instead. The test of saved settings works in a temporary
 * folder that it deletes afterwards.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.UI;
using static Fusewick.Game.Tests.UI.MenuPages;

namespace Fusewick.Game.Tests.UI;

public class OverlayPageTests
{
    /// <summary>
    /// Element names count pages from 1 while CurrentPageIndex counts from 0, so Page1 goes with
    /// index 0 and Page5 with index 4.
    /// </summary>
    static VisualElement PageElement(int n) => Root("Tutorial UI").Q($"Page{n}")!;

    [Fact]
    public void The_tutorial_book_leafs_forwards_and_back_and_closes_to_the_menu()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        Click("Menu UI", "TutorialBook");
        Switcher.SetMenuState(MenuStateId.TUTORIAL); // a second set-up must not bind twice
        world.RunFrames(2);
        var book = Page<TutorialSubUI>("Tutorial UI");

        Assert.Equal(0, book.CurrentPageIndex);
        Assert.True(PageElement(1).Visible);
        Assert.False(PageElement(2).Visible);
        Assert.Equal("介绍", Q<Label>("Tutorial UI", "Page1_Title").Text);
        // The buttons of a page that is not showing stay disabled; the check after the next click
        // sees this one enabled.
        Assert.False(Q<Button>("Tutorial UI", "Page2_Button_Back").EnabledSelf);

        // With the handlers bound twice, this one click could turn two pages, which the exact
        // index below would catch.
        Click("Tutorial UI", "Page1_Button_Next");
        Assert.Equal(1, book.CurrentPageIndex);
        Assert.True(PageElement(2).Visible && Q<Button>("Tutorial UI", "Page2_Button_Back").EnabledSelf);
        Click("Tutorial UI", "Page2_Button_Back");
        Assert.Equal(0, book.CurrentPageIndex);

        // Starts from index 0 and turns four pages, ending at index 4, where Page5 has an exit
        // button to press.
        for (int n = 1; n <= 4; n++) Click("Tutorial UI", $"Page{n}_Button_Next");
        Assert.Equal(4, book.CurrentPageIndex);
        Click("Tutorial UI", "Page5_Button_Exit");
        Assert.Equal(MenuStateId.MENU, Switcher.CurrentState);
        // Leaving through the last page unwires the book and also rewinds it, so page 1 is the
        // visible one again.
        Assert.False(book.IsWired);
        Assert.True(PageElement(1).Visible);
    }

    /// <summary>
    /// The first row is limited by height: 1015.2 is 94% of 1080, and the width follows at 16:9.
    /// The second is limited by width: 983.04 is 96% of 1024, and the height follows as 552.96.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 1804.8f, 1015.2f, 86f)]
    [InlineData(1024f, 768f, 983.04f, 552.96f, 54f)]
    public void The_book_fits_a_sixteen_by_nine_box_and_sizes_its_titles_from_its_height(float w, float h, float bookW, float bookH, float title)
    {
        var (fw, fh) = TutorialSubUI.FitBookSize(w, h);
        Assert.Equal(bookW, fw, 0.05f);
        Assert.Equal(bookH, fh, 0.05f);
        // The rows reach both ends of the clamp: 1015.2 * 0.092 is about 93.4 and is cut to 86,
        // while 552.96 * 0.092 is about 50.9 and is raised to 54.
        Assert.Equal(title, Math.Clamp(fh * 0.092f, 54, 86), 0.05f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    [InlineData(800, 450)]
    public void The_books_close_button_lies_wholly_inside_the_screen(int w, int h)
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        // The size is set before the frames run and before the book opens, so the bounds read
        // below belong to this screen.
        ScreenState.Of(world.Host.World).Width = w;
        ScreenState.Of(world.Host.World).Height = h;
        world.RunFrames(2);
        Click("Menu UI", "TutorialBook");
        world.RunFrames(3);

        var close = Q<Button>("Tutorial UI", "TutorialBook").WorldBound;
        var screen = Root("Tutorial UI").WorldBound;
        Assert.True(close.X >= screen.X && close.Y >= screen.Y, $"close button at {close}");
        Assert.True(close.Width >= 56 && close.Width <= 128, $"close button {close.Width} wide");
        Assert.True(close.XMax <= screen.XMax && close.YMax <= screen.YMax);
        // It still overlaps the book's corner, where a player looks for it.
        var book = Root("Tutorial UI").Q(TutorialSubUI.BookElementName)!.WorldBound;
        // Probes a point 4 units in from the book's X and Y edges. Together with the checks above,
        // this holds the button between the screen's edge and the book's corner.
        Assert.True(close.Contains(new Vector2(book.X + 4, book.Y + 4)), $"close {close}, book {book}");
    }

    [Theory]
    [InlineData("Options", MenuStateId.OPTIONS)]
    [InlineData("TutorialBook", MenuStateId.TUTORIAL)]
    public void Escape_backs_out_of_a_menu_overlay(string button, MenuStateId opened)
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        Click("Menu UI", button);
        world.RunFrames(2);
        Assert.Equal(opened, Switcher.CurrentState);

        var input = InputSystem.Of(world.Host.World);
        // The key is held for one whole frame before its release is queued; setting both before a
        // frame would leave no press to notice.
        input.Pending.SetKey(Key.Escape, true);
        world.RunFrames(1);
        input.Pending.SetKey(Key.Escape, false);
        world.RunFrames(2);

        Assert.Equal(MenuStateId.MENU, Switcher.CurrentState);
        Assert.True(Shown("Menu UI"));
    }

    [Fact]
    public void A_book_without_a_page_says_which_and_closes_at_once()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.World);
        var markup = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content/UI/TutorialUI.vellum"));
        // Cutting from the start of Page3 to the start of Page4 takes out one whole element and
        // keeps the remaining markup balanced. If either name is not found, IndexOf gives -1 and
        // Remove throws, so the test cannot pass on an undamaged book.
        int start = markup.IndexOf("<ui:VisualElement name=\"Page3\"", StringComparison.Ordinal);
        int end = markup.IndexOf("<ui:VisualElement name=\"Page4\"", StringComparison.Ordinal);
        var go = new GameObject("Tutorial UI");
        // Kept inactive until the damaged template and the page component are both in place, so
        // activation never sees a half-built object.
        go.SetActive(false);
        go.AddComponent<UIDocument>().SourceTemplate = UiTemplate.Parse(markup.Remove(start, end - start), "broken book");
        var book = go.AddComponent<TutorialSubUI>();
        go.SetActive(true);
        int closed = 0;
        book.ButtonCloseAction = () => closed++;

        book.Setup();

        // Setup itself must call the close action, and just once, because a page that failed to
        // wire its buttons would otherwise stay open and block input.
        Assert.Equal(1, closed);
        Assert.False(book.IsWired);
        Assert.Contains("[TutorialSubUI] Missing page element 'Page3'.", host.Errors);
        Assert.Contains("[TutorialSubUI] Tutorial UI setup failed. Returning to menu to avoid blocking input.", host.Errors);
    }

    /// <summary>
    /// The fill covers 90% of the track and the knob sits 5 points further on: 50 gives 45 and 50.
    /// Values of 150 and -20 are drawn like 100 and 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 90f, 95f)]
    [InlineData(0f, 0f, 5f)]
    [InlineData(150f, 90f, 95f)]
    [InlineData(-20f, 0f, 5f)]
    [InlineData(50f, 45f, 50f)]
    public void A_volume_slider_draws_its_fill_and_knob_clamped(float value, float fill, float knob)
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        Click("Menu UI", "Options");
        var slider = Page<OptionsSubUI>("Options UI").VolumeSlider!;

        // Called directly, so the out-of-range values reach the drawing code without passing
        // through the slider's own Value.
        OptionsSubUI.SyncSliderVisual(slider, value);

        Assert.Equal(Length.Percent(fill), slider.Parent!.Q("SliderFill")!.Style.Width.Value);
        Assert.Equal(Length.Percent(knob), slider.Parent!.Q("SliderHolder")!.Style.Left.Value);
    }

    [Fact]
    public void The_options_page_changes_quality_and_both_volumes()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        Click("Menu UI", "Options");
        world.RunFrames(2);
        var options = Page<OptionsSubUI>("Options UI");
        var qualities = DisplaySettings.Current.QualityNames.Count;
        // With a single quality level, qualities - 1 would be 0 and the two clicks below could not
        // be told apart.
        Assert.True(qualities > 1);
        Assert.Equal(DisplayStyle.None, Q<VisualElement>("Options UI", "Resolution").Style.Display.Value);

        Click("Options UI", "Graphics_Button1");
        Assert.Equal(qualities - 1, GameSettings.QualityIndex);
        Assert.Equal(Fusewick.UI.SettingsLabels.Quality, options.GraphicsLabel!.Text);
        // Going from the last level to 0 shows that the choice wraps round instead of stopping at
        // the end.
        Click("Options UI", "Graphics_Button2");
        Assert.Equal(0, GameSettings.QualityIndex);

        options.VolumeSlider!.Value = 40;
        options.MusicSlider!.Value = 25;
        // No frame runs after the sliders are set, so their change handlers must update the
        // settings at once. The stored preference keeps the slider's own figure, 40.
        Assert.Equal(40f, GameSettings.VolumeSliderValue, 0.01f);
        Assert.Equal(25f, GameSettings.MusicVolumeSliderValue, 0.01f);
        Assert.Equal(40f, PlayerPrefs.GetFloat(GameSettings.KeyVolume));

        // The panel keeps its aspect inside the screen.
        var box = options.Container!.ResolvedStyle;
        Assert.Equal(OptionsSubUI.OptionsPanelAspect, box.Width / box.Height, 0.01f);

        // The button only calls this action and does not change the page itself, so without one
        // the click leaves the options open.
        options.ButtonBackAction = null;
        Click("Options UI", "Back");
        Assert.Equal(MenuStateId.OPTIONS, Switcher.CurrentState);
    }

    [Fact]
    public void Closing_the_options_page_puts_the_changed_settings_on_disk()
    {
        var folder = Directory.CreateTempSubdirectory("fusewick-options-");
        try
        {
            using var world = new GameWorld().SkipFirstLaunchBook();
            world.Host.World.Services.Set(PreferenceStore.OpenFolder(folder.FullName));
            world.StartAtLaunch();
            world.RunFrames(2);
            Click("Menu UI", "Options");
            Page<OptionsSubUI>("Options UI").MusicSlider!.Value = 30;

            Click("Options UI", "Back");

            // A second store opened on the same folder reads what is on disk, not what the first
            // holds in memory. The world is still running here, so the Back click must have saved,
            // not the shutdown.
            var saved = PreferenceStore.OpenFolder(folder.FullName);
            Assert.Equal(30f, saved.GetFloat(GameSettings.KeyMusicVolume));
        }
        finally { folder.Delete(true); }
    }

    /// <summary>
    /// On the wide screen the height decides: 907.2 is 84% of 1080. On the tall one the width
    /// decides: 820.8 is 76% of 1080. Both results keep the same ratio of about 1.61.
    /// </summary>
    [Theory]
    [InlineData(3840f, 1080f, 1461.95f, 907.2f)]
    [InlineData(1080f, 1920f, 820.8f, 509.33f)]
    public void The_options_panel_is_bounded_by_the_height_on_wide_screens_and_the_width_on_tall_ones(float w, float h, float pw, float ph)
    {
        var (fw, fh) = OptionsSubUI.FitPanel(w, h);
        Assert.Equal(pw, fw, 0.1f);
        Assert.Equal(ph, fh, 0.1f);
    }

    [Fact]
    public void Hovering_the_book_button_freezes_its_pulse_at_full_size_and_leaving_resumes_it()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(10);
        var menu = Page<MenuSubUI>("Menu UI");
        var book = Q<Button>("Menu UI", "TutorialBook");
        Assert.True(menu.TutorialBookAnimTime > 0);

        book.SendEvent(new PointerEnterEvent());
        float frozen = menu.TutorialBookAnimTime;
        world.RunFrames(10);
        // Compared exactly, because the animation clock must stand still during the hover, not
        // merely slow down.
        Assert.Equal(frozen, menu.TutorialBookAnimTime);
        Assert.Equal(new Vector2(1.1f), book.Style.Scale.Value);

        book.SendEvent(new PointerLeaveEvent());
        world.RunFrames(10);
        Assert.True(menu.TutorialBookAnimTime > frozen);
        // The pulse may be at any point by now, so only its range can be checked.
        Assert.InRange(book.Style.Scale.Value.X, 1f, 1.1f);
    }
}

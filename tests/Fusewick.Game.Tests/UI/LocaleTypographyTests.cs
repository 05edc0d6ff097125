/*
 * Checks how UiLocaleTypography changes fonts and text sizes by language, and that it puts them
 * back. Most tests build a small page from the markup below, pick a locale, refresh, and read the
 * inline styles. Russian sizes are checked after a few frames have run, since that scaling waits
 * in a queue, while the Japanese and Chinese changes are there as soon as the refresh returns. The
 * last test uses the real menu to check that launch and the options page set the typography going.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.UI;

namespace Fusewick.Game.Tests.UI;

public class LocaleTypographyTests
{
    /// <summary>
    /// Each label gets its size in a different way: inline pixels, inline percent, a style class, a
    /// class below the 16 pixel limit, and inline inside the TutorialBook button.
    /// </summary>
    const string Markup = """
        <ui:Vellum>
          <ui:Style>.sized { font-size: 24px; } .small { font-size: 12px; }</ui:Style>
          <ui:Label name="Inline" text="Привет" style="font-size: 20px; letter-spacing: 2px; -vellum-font-style: normal;" />
          <ui:Label name="Percent" text="Да" style="font-size: 100%;" />
          <ui:Label name="Resolved" class="sized" text="Нет" />
          <ui:Label name="Small" class="small" text="мал" />
          <ui:Button name="TutorialBook"><ui:Label name="Label" text="教程" style="font-size: 40px;" /></ui:Button>
        </ui:Vellum>
        """;

    sealed class Page : IDisposable
    {
        public readonly HeadlessHost Host = new();
        /// <summary>
        /// Read through the override each time the locale is asked for, so a test can change
        /// language on a page that is already up.
        /// </summary>
        public string Locale = "zh";
        public readonly UIDocument Document;

        public Page()
        {
            UiLocaleTypography.LocaleCodeOverride = () => Locale;
            var go = new GameObject("Typography Page");
            Document = go.AddComponent<UIDocument>();
            Document.SourceTemplate = UiTemplate.Parse(Markup, "typography");
            // An initialiser such as Locale = "ru" is applied only after the constructor ends, so
            // these two frames still run in "zh".
            Host.RunFrames(2);
        }

        public Label L(string name) => Document.RootVisualElement!.Q<Label>(name)!;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Russian_scales_from_the_saved_original_and_another_locale_puts_everything_back()
    {
        using var page = new Page { Locale = "ru" };
        UiLocaleTypography.RefreshDocument(page.Document);
        page.Host.RunFrames(3);

        var label = page.L("Inline");
        // Russian sizes are four fifths of the original: 20 px gives 16, 100% gives 80%, and the
        // 24 px from the class gives 19.2.
        Assert.Equal(Length.Px(16), label.Style.FontSize.Value);
        Assert.Equal(Length.Px(0), label.Style.LetterSpacing.Value);
        Assert.Equal(FontStyle.Bold, label.Style.FontStyle.Value);
        Assert.Equal(Length.Percent(80), page.L("Percent").Style.FontSize.Value);
        Assert.Equal(19.2f, page.L("Resolved").Style.FontSize.Value.Value, 0.01f);
        Assert.False(page.L("Small").Style.FontSize.IsSet);
        Assert.True(page.Document.RootVisualElement!.ClassListContains(UiLocaleTypography.RussianClass));

        // A second refresh must start from the saved 20 px again; scaling the present 16 would
        // give 12.8.
        UiLocaleTypography.Refresh();
        page.Host.RunFrames(3);
        Assert.Equal(Length.Px(16), label.Style.FontSize.Value);

        page.Locale = "en";
        UiLocaleTypography.Refresh();
        Assert.Equal(Length.Px(20), label.Style.FontSize.Value);
        Assert.Equal(Length.Px(2), label.Style.LetterSpacing.Value);
        Assert.Equal(FontStyle.Normal, label.Style.FontStyle.Value);
        // Nothing may stay behind in UserData once the original styles are back.
        Assert.Null(label.UserData);
        // A size that was only resolved comes back as that size, now inline.
        Assert.Equal(Length.Px(24), page.L("Resolved").Style.FontSize.Value);
        Assert.False(page.Document.RootVisualElement!.ClassListContains(UiLocaleTypography.RussianClass));
    }

    [Fact]
    public void Russian_gives_up_on_text_that_stays_under_sixteen_pixels()
    {
        using var page = new Page { Locale = "ru" };
        UiLocaleTypography.RefreshDocument(page.Document);
        // Far more frames than the other tests need, so the label has had its chance and is given
        // up, not just still waiting.
        page.Host.RunFrames(120);

        Assert.False(page.L("Small").Style.FontSize.IsSet);
        Assert.Null(page.L("Small").UserData);
        Assert.Equal(12f, page.L("Small").ResolvedStyle.FontSize);
    }

    [Fact]
    public void A_hidden_document_is_left_alone_by_refresh_but_not_by_its_own_refresh()
    {
        using var page = new Page { Locale = "ru" };
        page.Document.RootVisualElement!.Visible = false;

        UiLocaleTypography.Refresh();
        UiLocaleTypography.Refresh();
        // Neither refresh queued the hidden page, so the frames that follow leave its label at 20
        // px.
        Assert.Equal(0, UiLocaleTypography.PendingScaleRootCount);
        page.Host.RunFrames(3);
        Assert.Equal(Length.Px(20), page.L("Inline").Style.FontSize.Value);

        UiLocaleTypography.RefreshDocument(page.Document);
        UiLocaleTypography.RefreshDocument(page.Document);
        // Two refreshes of the same document leave one entry in the queue, not two.
        Assert.Equal(1, UiLocaleTypography.PendingScaleRootCount);
        page.Host.RunFrames(3);
        Assert.Equal(Length.Px(16), page.L("Inline").Style.FontSize.Value);
    }

    [Fact]
    public void Japanese_shrinks_only_the_tutorial_book_label_and_restores_it()
    {
        using var page = new Page { Locale = "ja" };
        UiLocaleTypography.RefreshDocument(page.Document);
        UiLocaleTypography.RefreshDocument(page.Document);

        // 40 px times 0.85 is 34. The refresh ran twice, so shrinking an already shrunken label
        // would show here as 28.9.
        Assert.Equal(Length.Px(34), page.L("Label").Style.FontSize.Value);
        Assert.Equal(Length.Px(20), page.L("Inline").Style.FontSize.Value);
        Assert.True(page.Document.RootVisualElement!.ClassListContains(UiLocaleTypography.JapaneseClass));

        page.Locale = "zh";
        UiLocaleTypography.RefreshDocument(page.Document);
        Assert.Equal(Length.Px(40), page.L("Label").Style.FontSize.Value);
        Assert.Null(page.L("Label").UserData);
        Assert.False(page.Document.RootVisualElement!.ClassListContains(UiLocaleTypography.JapaneseClass));
    }

    [Fact]
    public void Chinese_gives_every_text_the_ui_font_and_changes_no_size()
    {
        using var page = new Page();
        var font = new Font("FZZZHONGJW", "/fonts/FZZZHONGJW.ttf");
        // Registered before the refresh, which finds the font by this resource path.
        page.Host.World.Resources.RegisterInstance(UiLocaleTypography.FzzFontResourcePath, font);

        UiLocaleTypography.RefreshDocument(page.Document);

        foreach (var text in page.Document.RootVisualElement!.Query<TextElement>().ToList())
        {
            Assert.Same(font, text.Style.Font.Value);
            Assert.Same(font, text.Style.FontDefinition.Value.FontAsset!.SourceFont);
        }
        Assert.Equal(Length.Px(20), page.L("Inline").Style.FontSize.Value);
        Assert.Equal(Length.Px(40), page.L("Label").Style.FontSize.Value);
    }

    [Fact]
    public void Launch_starts_the_typography_and_every_options_page_refreshes_it()
    {
        using var world = new Fixtures.GameWorld().StartAtLaunch();
        Assert.True(UiLocaleTypography.IsInitialized);
        world.RunFrames(2);
        var root = MenuPages.Root("Menu UI");
        // Switched after the menu is up, so the class on its root can only come from the refresh
        // that Setup sets off.
        UiLocaleTypography.LocaleCodeOverride = () => "ja";

        // Setup runs on the options page but the class is checked on the menu's root, so the
        // refresh has to reach other documents too.
        MenuPages.Page<OptionsSubUI>("Options UI").Setup();

        Assert.True(root.ClassListContains(UiLocaleTypography.JapaneseClass));
    }
}

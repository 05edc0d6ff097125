/*
 * Checks how buttons get their click and hover sounds: which sound a button's name selects, how
 * overrides change it, and when a binding ends. Most tests parse a small page of three buttons on
 * a bare host, bind it, send events and count the sound objects that appear under the sound
 * player. The last test looks at the real menu pages instead, where binding comes with showing a
 * page.
 */
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.UI;
using static Fusewick.Game.Tests.UI.MenuPages;

namespace Fusewick.Game.Tests.UI;

public class UISoundToolkitTests
{
    /// <summary>
    /// Counts objects named after the key, inactive ones included, so a sound that has gone quiet
    /// but still has its object is counted too.
    /// </summary>
    static int Played(string key) =>
        UISoundPlayer.Instance!.GameObject.GetComponentsInChildren<Transform>(true).Count(t => t.GameObject.Name == "Sound_" + key);

    /// <summary>
    /// Hands the host back along with the root, and the caller has to dispose it. The frame is run
    /// first so that the document has built its root from the template.
    /// </summary>
    static (HeadlessHost Host, VisualElement Root) Page(string markup)
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        var doc = new GameObject("Sound Page").AddComponent<UIDocument>();
        doc.SourceTemplate = UiTemplate.Parse(markup, "sounds");
        host.RunFrames(1);
        return (host, doc.RootVisualElement!);
    }

    const string Buttons = """
        <ui:Vellum>
          <ui:Button name="Play" text="开始" />
          <ui:Button name="TutorialBook" text="书" />
          <ui:Button name="page_flip-click" text="翻页" />
        </ui:Vellum>
        """;

    [Fact]
    public void Binding_twice_plays_one_click_and_the_name_picks_the_sound()
    {
        var (host, root) = Page(Buttons);
        using var _ = host;
        UISoundToolkit.Bind(root);
        // The repeated call must leave the existing binding alone; a second handler would double
        // the counts below.
        UISoundToolkit.Bind(root);

        root.Q<Button>("Play")!.Click();
        root.Q<Button>("TutorialBook")!.Click();
        root.Q<Button>("page_flip-click")!.Click();

        Assert.Equal(1, Played("Button Click"));
        Assert.Equal(1, Played("TutorialBook"));
        Assert.Equal(1, Played("Page Flip Click"));
    }

    /// <summary>
    /// TutorialBook has a click sound of its own and so stays silent on hover, which keeps the
    /// count at 1 after both buttons are entered. Giving it a hover sound explicitly raises the
    /// count to 2.
    /// </summary>
    [Fact]
    public void Hover_sounds_only_on_buttons_with_the_default_click_or_a_hover_override()
    {
        var (host, root) = Page(Buttons);
        using var _ = host;
        UISoundToolkit.Bind(root);

        root.Q<Button>("Play")!.SendEvent(new PointerEnterEvent());
        root.Q<Button>("TutorialBook")!.SendEvent(new PointerEnterEvent());
        Assert.Equal(1, Played("Button Hover"));

        UISoundToolkit.SetHoverSound(root.Q<Button>("TutorialBook"), "Button Hover");
        root.Q<Button>("TutorialBook")!.SendEvent(new PointerEnterEvent());
        Assert.Equal(2, Played("Button Hover"));
    }

    [Fact]
    public void A_button_that_leaves_its_panel_loses_its_overrides_and_is_bound_anew_later()
    {
        var (host, root) = Page(Buttons);
        using var _ = host;
        var play = root.Q<Button>("Play")!;
        UISoundToolkit.Bind(root);
        // The override is there to be lost: if it survived the removal, the click below would play
        // TutorialBook and not Button Click.
        UISoundToolkit.SetClickSound(play, "TutorialBook");

        var parent = play.Parent!;
        play.RemoveFromHierarchy();
        Assert.False(play.ClassListContains(UISoundToolkit.BoundClass));
        Assert.False(UISoundToolkit.IsBound(play));
        parent.Add(play);
        UISoundToolkit.Bind(root);
        play.Click();
        play.SendEvent(new PointerEnterEvent());

        Assert.Equal(1, Played("Button Click"));
        Assert.Equal(1, Played("Button Hover"));
    }

    /// <summary>
    /// Underscores, hyphens and runs of spaces become single spaces, outer spaces go, and words
    /// start with a capital. A name without separators, such as TutorialBook, keeps its inner
    /// capitals.
    /// </summary>
    [Theory]
    [InlineData("page_flip-click", "Page Flip Click")]
    [InlineData("  button  hover ", "Button Hover")]
    [InlineData("TutorialBook", "TutorialBook")]
    [InlineData("", "")]
    public void Names_spell_sound_keys(string name, string key) => Assert.Equal(key, UISoundToolkit.NameToSoundKey(name));

    [Fact]
    public void The_shown_menu_pages_have_their_buttons_bound()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);

        foreach (var name in new[] { "Host", "Options", "TutorialBook" })
            Assert.True(UISoundToolkit.IsBound(Q<Button>("Menu UI", name)), name);
        // The lobby page exists but has not been shown yet, so its buttons are still unbound.
        Assert.False(UISoundToolkit.IsBound(Q<Button>("Lobby UI", "Start")));

        Click("Menu UI", "TutorialBook");
        Assert.True(UISoundToolkit.IsBound(Q<Button>("Tutorial UI", "Page1_Button_Next")));
        Assert.Equal("Page Flip Click", UISoundToolkit.ClickKey(Q<Button>("Tutorial UI", "Page1_Button_Next")));
        Assert.Equal("TutorialBook", UISoundToolkit.ClickKey(Q<Button>("Tutorial UI", "Page5_Button_Exit")));
    }
}

/*
 * Drives the main menu in a headless game world and checks which page is on top, what stays
 * visible behind it, and when a page is set up or freed. Most tests call SkipFirstLaunchBook
 * before StartAtLaunch, so the tutorial does not open by itself, then run a few frames before they
 * look. The MenuPages helpers such as Switcher, Page, Shown and Click take no world argument, so a
 * test has to start its world before using them. Pages change either through
 * Switcher.SetMenuState, through a click, or through a new game state.
 */
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.UI;
using static Fusewick.Game.Tests.UI.MenuPages;

namespace Fusewick.Game.Tests.UI;

public class MenuSwitcherTests
{
    static readonly string[] Panels = { "Menu UI", "Lobby UI", "Options UI", "Tutorial UI", "Credits UI", "Report UI" };

    /// <summary>
    /// Options, tutorial and credits are overlays and keep the menu panel behind them; menu, lobby
    /// and report each hide the other five panels.
    /// </summary>
    [Theory]
    [InlineData(MenuStateId.MENU, "Menu UI", "")]
    [InlineData(MenuStateId.LOBBY, "Lobby UI", "")]
    [InlineData(MenuStateId.OPTIONS, "Options UI", "Menu UI")]
    [InlineData(MenuStateId.TUTORIAL, "Tutorial UI", "Menu UI")]
    [InlineData(MenuStateId.CREDITS, "Credits UI", "Menu UI")]
    [InlineData(MenuStateId.REPORT, "Report UI", "")]
    public void Each_page_is_on_top_an_overlay_keeps_the_menu_behind_it_and_the_rest_is_hidden(MenuStateId page, string target, string behind)
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);

        Switcher.SetMenuState(page);
        world.RunFrames(2);

        foreach (var panel in Panels)
        {
            // For OPTIONS this gives 100 for the options panel, 0 for the menu and -100 for the
            // other four, and the visibility check below then expects just the first two to be
            // shown.
            float expectedOrder = panel == target ? 100 : panel == behind ? 0 : -100;
            Assert.Equal(expectedOrder, Document(panel).SortingOrder);
            Assert.Equal(expectedOrder > -100, Shown(panel));
        }
        Assert.Equal(page, Switcher.CurrentState);
    }

    [Fact]
    public void The_menu_is_built_from_the_templates_and_pictures_read_ahead_while_the_window_opens()
    {
        // StartAtLaunch is held back here: the prefetch and the snapshot of loaded assets must
        // both come first, or assets loaded by the launch itself would count as read ahead.
        using var world = new GameWorld().SkipFirstLaunchBook();
        var resources = world.Host.World.Resources;
        MenuPanels.Prefetch(resources);
        // Compares by reference, so a template or picture loaded a second time fails the test even
        // if its content is the same.
        var read = new HashSet<object>(resources.LoadedAssets<object>(), ReferenceEqualityComparer.Instance);
        world.StartAtLaunch();

        foreach (var panel in Panels) Assert.Contains(Document(panel).SourceTemplate!, read);
        Assert.Contains(Title.GetComponent<Fusewick.Engine.UI.UIDocument>()!.SourceTemplate!, read);
        Assert.Contains(Title.TitleSo!, read);
        var monkeys = Page<LobbySubUI>("Lobby UI").MonkeyTextures;
        // Assert.All passes on an empty collection, so the count has to be pinned first.
        Assert.Equal(3, monkeys.Count);
        Assert.All(monkeys.Values, m => Assert.Contains(m!, read));
    }

    /// <summary>
    /// OPTIONS in a row means that nothing moved, as the test starts from that page. LeavingLobby
    /// goes to the menu, while the similar LeavingToLobby keeps the current page.
    /// </summary>
    [Theory]
    [InlineData(GameState.Menu, MenuStateId.MENU)]
    [InlineData(GameState.LeavingLobby, MenuStateId.MENU)]
    [InlineData(GameState.LeavingToMenu, MenuStateId.MENU)]
    [InlineData(GameState.Lobby, MenuStateId.LOBBY)]
    [InlineData(GameState.Report, MenuStateId.REPORT)]
    [InlineData(GameState.Launch, MenuStateId.OPTIONS)]
    [InlineData(GameState.LoadingMap, MenuStateId.OPTIONS)]
    [InlineData(GameState.LoadingMission, MenuStateId.OPTIONS)]
    [InlineData(GameState.Mission, MenuStateId.OPTIONS)]
    [InlineData(GameState.CleaningMission, MenuStateId.OPTIONS)]
    [InlineData(GameState.LoadingReport, MenuStateId.OPTIONS)]
    [InlineData(GameState.LeavingToLobby, MenuStateId.OPTIONS)]
    public void The_page_follows_every_game_state(GameState state, MenuStateId expected)
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        // From the options page a state that names no page leaves it in place.
        Switcher.SetMenuState(MenuStateId.OPTIONS);

        // No frame runs before the check, so the switch has to happen within this assignment.
        world.Game.State = state;

        Assert.Equal(expected, Switcher.CurrentState);
    }

    [Fact]
    public void The_main_menu_comes_up_bound_with_its_title_over_it()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(3);

        Assert.Equal(MenuStateId.MENU, Switcher.CurrentState);
        Assert.True(Page<MenuSubUI>("Menu UI").IsSetUp);
        var title = Title;
        Assert.True(title.IsTitleShown);

        Click("Menu UI", "Options");
        world.RunFrames(2);
        Assert.Equal(MenuStateId.OPTIONS, Switcher.CurrentState);
        Assert.False(title.IsTitleShown);
        // An overlay hides the title but leaves the menu page set up, so going back finds it
        // ready.
        Assert.True(Page<MenuSubUI>("Menu UI").IsSetUp);

        Click("Options UI", "Back");
        world.RunFrames(2);
        Assert.Equal(MenuStateId.MENU, Switcher.CurrentState);
        Assert.True(title.IsTitleShown);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void The_first_launch_opens_the_tutorial_book_once_and_saves_the_flag_first()
    {
        var folder = Directory.CreateTempSubdirectory("fusewick-menu-");
        try
        {
            // Declared inside the try, so the world is disposed before the finally block deletes
            // the folder its store uses.
            using var world = new GameWorld();
            var store = PreferenceStore.OpenFolder(folder.FullName);
            // The store must be in place before the launch, which decides whether the book opens.
            // The folder is new, so it holds no flag yet.
            world.Host.World.Services.Set(store);
            world.StartAtLaunch();
            world.RunFrames(2);

            Assert.Equal(MenuStateId.TUTORIAL, Switcher.CurrentState);
            Assert.True(Shown("Tutorial UI") && Shown("Menu UI"));
            Assert.Equal(1, PlayerPrefs.GetInt(MenuController.InitialTutorialShownKey));
            // Read while the book is still open: the flag must reach the disk when the book is
            // shown, so quitting halfway does not bring it back at the next launch.
            Assert.Contains(MenuController.InitialTutorialShownKey, File.ReadAllText(Path.Combine(folder.FullName, PreferenceStore.FileName)));

            Click("Tutorial UI", "TutorialBook");
            Assert.Equal(MenuStateId.MENU, Switcher.CurrentState);
            // Back in the menu again (a lobby left, say): the book stays shut.
            world.Game.State = GameState.Menu;
            Assert.Equal(MenuStateId.MENU, Switcher.CurrentState);
        }
        finally { folder.Delete(true); }
    }

    [Fact]
    public void A_returning_player_starts_on_the_main_menu()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        Assert.Equal(MenuStateId.MENU, Switcher.CurrentState);
        Assert.False(Shown("Tutorial UI"));
    }

    [Fact]
    public void The_credits_lie_over_the_menu_and_back_returns_to_it_freeing_them()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        var credits = Page<CreditsSubUI>("Credits UI");
        // Setting up the menu does not wire the credits; that waits until they are shown.
        Assert.False(credits.IsWired);

        Switcher.SetMenuState(MenuStateId.CREDITS);
        Switcher.SetMenuState(MenuStateId.CREDITS);     // shown again: wired once more, not twice
        Assert.True(credits.IsWired);
        Assert.True(Page<MenuSubUI>("Menu UI").IsSetUp);

        Click("Credits UI", "Back");
        // Nothing runs between the click and these checks, so the return to the menu, the unwiring
        // and the hiding must all be done when the click returns.
        Assert.Equal(MenuStateId.MENU, Switcher.CurrentState);
        Assert.False(credits.IsWired);
        Assert.False(Shown("Credits UI"));

        // A full-screen page frees the main menu behind it.
        Switcher.SetMenuState(MenuStateId.REPORT);
        Assert.False(Page<MenuSubUI>("Menu UI").IsSetUp);
        Assert.Empty(world.Host.Errors);
    }
}

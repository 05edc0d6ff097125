/*
 * Checks the lobby page from hosting to leaving or starting a mission. Each test boots or launches
 * a GameWorld without the first-launch book, hosts from the main menu, then clicks the page's own
 * buttons and compares the elements with the game state behind them. That state is the lobby
 * handler, the menu switcher and the list of state changes the world records. Pages are stacked by
 * sorting order: -100 when closed, 100 for the lobby, 200 for an overlay on top of it.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.UI;
using static Fusewick.Game.Tests.UI.MenuPages;

namespace Fusewick.Game.Tests.UI;

public class LobbyPageTests
{
    /// <summary>
    /// Names of calls to the Java side. Tests compare the count before and after an action, so
    /// calls made earlier, during boot, do not matter.
    /// </summary>
    const string Black = "ShowInterstitialAd2";
    const string Box = "BaoXiang";

    [Fact]
    public void Host_shows_two_advertisements_and_seats_the_three_roles_on_the_one_device()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartFromBoot();
        world.RunFrames(2);
        int black = world.JavaCalls(Black), box = world.JavaCalls(Box);

        var lobby = world.HostFromMenu();

        Assert.Equal(black + 1, world.JavaCalls(Black));
        Assert.Equal(box + 1, world.JavaCalls(Box));
        Assert.Equal(MenuStateId.LOBBY, Switcher.CurrentState);
        Assert.Equal(100, Document("Lobby UI").SortingOrder);
        Assert.Equal(-100, Document("Menu UI").SortingOrder);
        var root = Root("Lobby UI");
        // Name and role expected in each seat. Elements are numbered from 1 and the array from 0,
        // hence n - 1 below.
        var seats = new[] { ("玩家1", "聋人"), ("玩家2", "哑巴"), ("玩家3", "盲人") };
        for (int n = 1; n <= 3; n++)
        {
            Assert.True(root.Q($"Monkey{n}")!.Visible);
            Assert.Equal(seats[n - 1].Item1, root.Q($"Monkey{n}")!.Q<Label>("Player_Name")!.Text);
            Assert.Equal(seats[n - 1].Item2, root.Q($"Controls{n}")!.Q<Label>("Role")!.Text);
            // Ready is hidden through Visible but Prev through its display style, so each has to
            // be checked by its own property.
            Assert.False(root.Q<Button>($"Ready{n}")!.Visible);
            Assert.Equal(DisplayStyle.None, root.Q($"Controls{n}")!.Q<Button>("Prev")!.Style.Display.Value);
        }
        Assert.True(root.Q<Button>("Start")!.EnabledSelf);
        Assert.Equal(DisplayStyle.Flex, root.Q("LevelBackground")!.Q<Button>("Previous")!.Style.Display.Value);
        Assert.Equal("1", root.Q("LevelBackground")!.Q<Label>("Level")!.Text);
        var host = LobbyHandler.Handler!.GetPlayerFromId(0);
        // The host has id 0 and is ready without having pressed anything, which is why Start is
        // enabled above.
        Assert.Equal((Player.PlayerRole.DEAF, true, "玩家1"), (host.role, host.ready, host.name));
        Assert.Empty(world.Host.Errors);
    }

    // A row whose path or texture name is wrong is passed over without a word, so the page would
    // simply lose that element; every row must find its element and dress it with a real picture.
    [Fact]
    public void Every_row_of_the_lobby_layout_places_and_dresses_an_element_of_the_page()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        var lobby = world.HostFromMenu();
        var root = Root("Lobby UI");

        var rows = lobby.LobbyRows(SinglePlayerMode.Enabled).ToArray();
        // The expected boxes come from the page's own fitting for the root's present size. The
        // test therefore shows that the numbers reach the elements, not that they look right.
        var fit = LobbySubUI.Fitting.For(new System.Numerics.Vector2(root.ResolvedStyle.Width, root.ResolvedStyle.Height), rows);
        foreach (var row in rows)
        {
            var e = LobbySubUI.FindRowElement(root, row.Path);
            Assert.True(e is not null, $"no element at \"{row.Path}\"");
            var (left, _, width, _) = fit.Box(row);
            Assert.Equal((Length.Percent(left), Length.Percent(width)), (e.Style.Left.Value, e.Style.Width.Value));
            if (row.Dress is LobbySubUI.Dress.Layer or LobbySubUI.Dress.Picture or LobbySubUI.Dress.Button)
                Assert.True(row.Texture is not null && e.Style.BackgroundImage.Value.Texture == row.Texture, $"\"{row.Path}\" has no picture");
            // IsType wants exactly a Button, while IsAssignableFrom also accepts types derived
            // from TextElement, such as a label.
            if (row.Dress is LobbySubUI.Dress.Button) Assert.IsType<Button>(e);
            if (row.Dress is LobbySubUI.Dress.Text or LobbySubUI.Dress.ShadowedText) Assert.IsAssignableFrom<TextElement>(e);
        }
        Assert.DoesNotContain(world.Host.Warnings, w => w.ToString()!.Contains("[LobbySubUI]"));
    }

    // The set-up waits for the lobby's handler, then for the list to hold this player and the host;
    // either missing for five seconds sends the player out of the lobby rather than leaving a dead page.
    [Theory]
    [InlineData(true, "[LobbySubUI] Lobby handler setup timed out.")]
    [InlineData(false, "[LobbySubUI] Lobby player list setup timed out.")]
    public void A_lobby_that_never_gets_ready_gives_up_after_five_seconds_and_leaves(bool noHandler, string warning)
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        var lobby = world.HostFromMenu();
        // The working page is taken down first, then one of the two things it waits for is
        // removed, so the Setup below runs into the timeout.
        lobby.Free();
        if (noHandler) LobbyHandler.Handler = null;
        else LobbyHandler.Handler!.Players.Clear();
        // Emptied so that States[0] below is the first change caused by the second set-up and not
        // one from hosting.
        world.States.Clear();

        lobby.Setup();
        // The five seconds must end between frame 240 and frame 420: the first check finds no
        // warning and no state change yet, the second finds both.
        world.RunFrames(240);
        Assert.DoesNotContain(warning, world.Host.Warnings);
        Assert.Empty(world.States);
        world.RunFrames(180);

        Assert.Contains(warning, world.Host.Warnings);
        Assert.Equal(GameState.LeavingLobby, world.States[0].Next);
        Assert.False(lobby.IsReady);
    }

    /// <summary>
    /// Level ids start at 0 and the label at 1. With ids 0 to 2 unlocked, one press shows "2",
    /// while five presses stop at "3", which is id 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 3, "1")]
    [InlineData(new[] { 0, 1, 2 }, 1, "2")]
    [InlineData(new[] { 0, 1, 2 }, 5, "3")]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 20, "8")]
    public void The_level_selector_stops_at_the_highest_unlocked_level(int[] unlocked, int nextPresses, string shown)
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        foreach (var id in unlocked) DataManager.UnlockLevel(id);
        world.RunFrames(2);
        var lobby = world.HostFromMenu();
        var level = Root("Lobby UI").Q("LevelBackground")!;

        // Some cases press more often than there are levels, to show that the extra presses change
        // nothing.
        for (int i = 0; i < nextPresses; i++) level.Q<Button>("Next")!.Click();

        Assert.Equal(shown, level.Q<Label>("Level")!.Text);
        Assert.Equal(int.Parse(shown) - 1, LobbyHandler.Handler!.SelectedLevelIndex.Value);
        // The arrow that can go no further is dimmed.
        Assert.Equal(int.Parse(shown) - 1 < unlocked.Max(), level.Q<Button>("Next")!.EnabledSelf);
        // On the first level there is nothing to go back to, so only a label other than "1" leaves
        // this arrow enabled.
        Assert.Equal(shown != "1", level.Q<Button>("Previous")!.EnabledSelf);
        level.Q<Button>("Previous")!.Click();
        level.Q<Button>("Previous")!.Click();
        // The label is one above the index, so two steps back from it is the label minus 3, held
        // at 0: "8" ends on index 5, "2" on 0.
        Assert.Equal(Math.Max(0, int.Parse(shown) - 3), lobby.SelectedLevelIndex);
        Assert.Equal(lobby.SelectedLevelIndex > 0, level.Q<Button>("Previous")!.EnabledSelf);
        // After stepping back the selection is below the highest level whenever more than one is
        // unlocked, so Next must be enabled again.
        Assert.Equal(unlocked.Length > 1, level.Q<Button>("Next")!.EnabledSelf);
    }

    [Fact]
    public void Start_loads_the_chosen_level_and_walks_into_the_mission()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartFromBoot();
        // Unlocked before hosting, so that one press of Next can move the selection from 0 to 1,
        // the mission id expected below.
        DataManager.UnlockLevel(1);
        world.RunFrames(2);
        world.HostFromMenu();
        Root("Lobby UI").Q("LevelBackground")!.Q<Button>("Next")!.Click();
        // Taken after hosting, because hosting makes one of these calls itself.
        int black = world.JavaCalls(Black);

        Click("Lobby UI", "Start");
        // The second click is deliberate: a double press must still give one advertisement and one
        // change to LoadingMap.
        Click("Lobby UI", "Start");
        world.RunUntilState(GameState.Mission, 240);

        Assert.Equal(black + 1, world.JavaCalls(Black));
        Assert.Single(world.States, s => s.Next == GameState.LoadingMap);
        Assert.Equal(1, MissionHandler.MissionId);
        Assert.NotNull(MissionHandler.Handler);
        Assert.Contains(world.States, s => s.Next == GameState.LoadingMap);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Leave_goes_back_to_the_main_menu()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        var lobby = world.HostFromMenu();

        Click("Lobby UI", "Leave");
        world.RunUntilState(GameState.Menu, 120);

        Assert.Equal(MenuStateId.MENU, Switcher.CurrentState);
        Assert.False(lobby.IsSetupActive);
        Assert.True(Page<MenuSubUI>("Menu UI").IsSetUp);
        // The seats the lobby showed itself do not show through behind the main menu.
        world.RunFrames(1);
        // A resolved width of 0 shows that the element takes no room at all, whatever its own
        // visibility says.
        Assert.Equal(0f, Root("Lobby UI").Q("Monkey1")!.ResolvedStyle.Width);
        Assert.Equal(0f, Root("Lobby UI").Q<Button>("Start")!.ResolvedStyle.Width);
    }

    [Fact]
    public void The_lobby_opens_one_overlay_at_a_time_above_itself_and_back_closes_only_the_overlay()
    {
        using var world = new GameWorld().SkipFirstLaunchBook().StartAtLaunch();
        world.RunFrames(2);
        world.HostFromMenu();

        Click("Lobby UI", "TutorialBook");
        Assert.Equal(200, Document("Tutorial UI").SortingOrder);
        Assert.True(Shown("Tutorial UI"));

        // Opened with the tutorial book still up and no Back pressed: opening one overlay has to
        // close the other.
        Click("Lobby UI", "Options");
        Assert.False(Shown("Tutorial UI"));
        Assert.Equal(200, Document("Options UI").SortingOrder);
        Assert.True(Page<OptionsSubUI>("Options UI").isWired);

        Click("Options UI", "Back");
        Assert.False(Shown("Options UI"));
        // Back sends the overlay behind everything again and leaves the menu state at LOBBY, so
        // the lobby is not set up anew.
        Assert.Equal(-100, Document("Options UI").SortingOrder);
        Assert.Equal(MenuStateId.LOBBY, Switcher.CurrentState);
        Assert.True(Shown("Lobby UI"));
    }
}

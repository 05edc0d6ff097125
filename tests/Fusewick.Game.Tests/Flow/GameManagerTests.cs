/*
 * Checks the game controller from start-up to quit: scene order, state change events, cursor
 * handling, the black cover shown during mission loading, and what happens when a second
 * controller appears. Tests drive it by assigning State, which runs four built-in callbacks before
 * later subscribers, and then look at the cursor, the cover or the recorded transitions. Delayed
 * work such as the progress read and the cover's hide advances only when RunFrames is called, so
 * the frame counts are part of what is tested. GameWorld collects the scenes, states, log lines
 * and errors that the asserts compare.
 */
using System.Reflection;
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Flow;

public class GameManagerTests
{
    [Fact]
    public void Start_up_walks_from_Launch_to_the_menu_with_the_cursor_free_and_no_error()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();

        Assert.Equal(new[] { "Launch", "Menu" }, world.ScenesLoaded);
        Assert.Equal(new[] { (GameState.Launch, GameState.Menu) }, world.States);
        // Free means not locked to the window. The platform pointer is still hidden, because the
        // software cursor is drawn in its place.
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.False(Cursor.Visible);
        Assert.True(SoftwareCursor.Visible);
        Assert.True(GameSettings.IsInitialized);
        Assert.Contains(world.Host.LogLines, l => l.Text == "[GameManager] " + DataManager.Path);
        Assert.Empty(world.Host.Errors);

        world.RunFrames(3);   // the controller object survived the scene load
        Assert.NotNull(GameObject.Find("Game Manager"));
    }

    [Fact]
    public void The_progress_is_read_and_checked_once_the_menu_has_shown_and_at_once_when_asked_sooner()
    {
        const string stored = "{\"UnlockedLevels\":[0,3,99]}";
        // Two separate worlds are used because the progress is read once per run. This one lets
        // the delayed read happen by itself; the next asks for the data before that read is due.
        using (var world = new GameWorld())
        {
            PlayerPrefs.SetString(DataManager.SaveDataKey, stored);
            world.StartAtLaunch();
            // The frame that first shows the menu has not read it: the unknown level is still stored.
            Assert.Equal(stored, PlayerPrefs.GetString(DataManager.SaveDataKey));

            world.RunFrames(2);
            // The delayed read drops level 99 and also writes the cleaned list back, so the stored
            // text itself changes from [0,3,99] to [0,3].
            Assert.Equal("{\"UnlockedLevels\":[0,3]}", PlayerPrefs.GetString(DataManager.SaveDataKey));
            Assert.Contains(world.Host.Warnings, w => w == "[DataManager] Saved level ids outside the campaign are dropped: 99");
        }
        using (var world = new GameWorld())
        {
            PlayerPrefs.SetString(DataManager.SaveDataKey, stored);
            world.StartAtLaunch();
            // This question comes before the delayed read, so it must trigger the read itself,
            // with the same check: 3 is kept and 99 is dropped.
            Assert.True(DataManager.HasUnlockedLevel(3));
            Assert.False(DataManager.HasUnlockedLevel(99));

            world.RunFrames(2);
            Assert.Equal(new[] { 0, 3 }, DataManager.Data.UnlockedLevels);
            // A single warning shows that the delayed step did not read and check the progress a
            // second time.
            Assert.Single(world.Host.Warnings, w => w.StartsWith("[DataManager]", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Every_assignment_of_State_raises_the_change_the_same_value_included()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        world.States.Clear();

        // The setter does not compare with the old value. The second Lobby is therefore reported
        // as (Lobby, Lobby), and subscribers must cope with a change that changes nothing.
        world.Game.State = GameState.Lobby;
        world.Game.State = GameState.Lobby;
        world.Game.State = GameState.Menu;

        Assert.Equal(new[]
        {
            (GameState.Menu, GameState.Lobby),
            (GameState.Lobby, GameState.Lobby),
            (GameState.Lobby, GameState.Menu),
        }, world.States);
    }

    [Fact]
    public void The_four_state_callbacks_run_first_and_in_order_and_a_failing_subscriber_stops_no_one()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        // Code outside the class cannot read an event's subscriber list, so reflection fetches the
        // private field behind it. The lookup goes by name, and renaming the event breaks this
        // test.
        var field = typeof(GameManager).GetField("OnStateChanged", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var names = ((Delegate)field.GetValue(world.Game)!).GetInvocationList().Select(d => d.Method.Name).ToArray();
        // An invocation list keeps the order of subscription, so the four callbacks must be
        // attached before anyone else. Take(4) allows for later subscribers such as page code or
        // the test's own recorder.
        Assert.Equal(new[] { "Callback_MenuMusic", "Callback_UICursor", "Callback_LobbyVoiceLifecycle", "Callback_MissionTransitionCover" },
            names.Take(4));

        int after = 0;
        // A plain multicast call would stop at this exception and leave the next subscriber
        // uncalled. The counter reaching 1 shows that subscribers are called one by one, with the
        // failure sent to the error log.
        world.Game.OnStateChanged += (_, _) => throw new InvalidOperationException("broken page");
        world.Game.OnStateChanged += (_, _) => after++;
        world.Game.State = GameState.Lobby;
        Assert.Equal(1, after);
        Assert.Contains(world.Host.Errors, e => e.Contains("broken page"));
    }

    [Fact]
    public void Assigning_the_same_state_runs_the_callbacks_again()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        // Locks the cursor behind the controller's back. The state is already Menu, so only a
        // callback that runs on an unchanged value can free it again.
        CursorWrapper.LockCursor();

        world.Game.State = GameState.Menu;

        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(SoftwareCursor.Visible);
    }

    [Theory]
    [InlineData(GameState.Menu, true)]
    [InlineData(GameState.LeavingLobby, true)]
    [InlineData(GameState.Lobby, true)]
    [InlineData(GameState.Report, true)]
    [InlineData(GameState.LeavingToMenu, true)]
    [InlineData(GameState.LeavingToLobby, true)]
    [InlineData(GameState.LoadingMap, false)]
    [InlineData(GameState.LoadingMission, false)]
    [InlineData(GameState.Mission, false)]
    [InlineData(GameState.CleaningMission, false)]
    [InlineData(GameState.LoadingReport, false)]
    public void The_cursor_is_freed_in_the_menu_side_states_and_left_alone_elsewhere(GameState state, bool freed)
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        // Starts from a locked cursor so that both outcomes can be told apart: Menu must unlock it
        // and show the software cursor, while Mission must leave it locked and hidden.
        CursorWrapper.LockCursor();

        world.Game.State = state;

        Assert.Equal(freed ? CursorLockMode.None : CursorLockMode.Locked, Cursor.LockState);
        Assert.Equal(freed, SoftwareCursor.Visible);
    }

    [Fact]
    public void The_cover_is_black_from_LoadingMap_until_two_frames_after_Mission()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        var game = world.Game;
        Assert.False(game.IsMissionTransitionCoverShown);

        game.State = GameState.LoadingMap;
        Assert.True(game.IsMissionTransitionCoverShown);
        var cover = GameObject.Find(GameManager.MissionTransitionCoverName)!;
        var canvas = cover.GetComponent<Engine.Canvas.Canvas>()!;
        // 32767 is the largest signed 16-bit value, so a canvas whose order fits that range cannot
        // sort above the cover.
        Assert.Equal(32767, canvas.SortingOrder);
        // The raycaster is off and the image is no raycast target, so the cover blocks the view
        // but takes no pointer input.
        Assert.False(cover.GetComponent<GraphicRaycaster>()!.Enabled);
        var image = cover.GetComponent<Image>()!;
        Assert.Equal(new Color(0, 0, 0, 1), image.Color);
        Assert.False(image.RaycastTarget);
        Assert.Equal(new Rect(0, 0, 1920, 1080), image.RectTransform.ScreenRect);

        // A real scene load runs between the two loading states. The cover has to outlive the
        // scene it was created in, or the change of scenery would show.
        SceneManager.LoadSceneAsync("Mission");
        world.RunFrames(2);
        game.State = GameState.LoadingMission;
        Assert.True(game.IsMissionTransitionCoverShown);

        // Mission does not hide the cover at once but starts a two-frame wait: still shown after
        // the first frame, gone after the second.
        game.State = GameState.Mission;
        world.RunFrames(1);
        Assert.True(game.IsMissionTransitionCoverShown);
        world.RunFrames(1);
        Assert.False(game.IsMissionTransitionCoverShown);
        Assert.True(cover != null);   // kept for the run, only switched off
    }

    [Fact]
    public void Entering_Mission_then_LoadingMap_within_two_frames_keeps_the_cover_shown()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        var game = world.Game;

        game.State = GameState.LoadingMap;
        game.State = GameState.Mission;
        world.RunFrames(1);
        // One frame of the two-frame wait has passed. Going back to LoadingMap must cancel the
        // pending hide, otherwise it would uncover the new load; five frames are more than enough
        // for a leftover hide to fire.
        game.State = GameState.LoadingMap;
        world.RunFrames(5);

        Assert.True(game.IsMissionTransitionCoverShown);
    }

    [Theory]
    [InlineData(GameState.Menu)]
    [InlineData(GameState.Lobby)]
    [InlineData(GameState.LeavingToMenu)]
    [InlineData(GameState.LeavingToLobby)]
    public void Leaving_states_hide_the_cover_at_once_and_cancel_a_pending_hide(GameState state)
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        var game = world.Game;
        game.State = GameState.LoadingMap;
        game.State = GameState.Mission;

        game.State = state;
        Assert.False(game.IsMissionTransitionCoverShown);
        // Shows the cover again straight after the cancel. Had the hide queued by Mission
        // survived, it would fire within the next four frames and switch this new cover off.
        game.ShowMissionTransitionCover();
        world.RunFrames(4);            // the Mission's delayed hide is stale now
        Assert.True(game.IsMissionTransitionCoverShown);
    }

    [Fact]
    public void A_delayed_hide_and_a_hide_without_a_cover_are_safe()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        var game = world.Game;
        // No cover is up at this point, so both the direct and the delayed hide must pass without
        // effect or exception.
        game.HideMissionTransitionCover();
        game.HideMissionTransitionCoverAfterFrame();
        world.RunFrames(3);
        Assert.False(game.IsMissionTransitionCoverShown);

        game.ShowMissionTransitionCover();
        // Despite its name the delay is two frames long, the same wait that entering Mission uses.
        game.HideMissionTransitionCoverAfterFrame();
        world.RunFrames(1);
        Assert.True(game.IsMissionTransitionCoverShown);
        world.RunFrames(1);
        Assert.False(game.IsMissionTransitionCoverShown);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object_and_the_first_stays_in_charge()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        var first = world.Game;
        world.States.Clear();

        // Loading the launch scene again brings in a second controller object. The extra frames
        // give it time to notice the first one and destroy itself.
        SceneManager.LoadSceneAsync("Launch");
        world.RunFrames(3);

        Assert.Same(first, GameManager.Singleton);
        Assert.True(first != null);
        Assert.Single(EngineObject.FindObjectsOfType<GameManager>());
        Assert.Empty(world.States);          // the copy's own Launch went to nobody; nothing restarted
        Assert.Equal(GameState.Menu, first!.State);
        Assert.Equal("Launch", SceneManager.GetActiveScene().Name);

        // The copy's network managers went with it; the first ones still serve.
        Assert.Same(first.GameObject, NetworkManager.Singleton!.GameObject);
        Assert.Same(first.GameObject, GameNetworkManager.Singleton!.GameObject);
        // Being able to host is the practical proof. It depends on the state being Menu, not on
        // the active scene, which is Launch here.
        first.HostLobby();
        world.RunUntilState(GameState.Lobby, 30);
    }

    [Fact]
    public void A_quit_request_while_the_network_does_not_listen_quits_at_once()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();

        // With no session to leave, the request is granted within the call and the state stays as
        // it was. While hosting, the same request returns false and starts a leave first.
        Assert.True(world.Host.World.App.RequestQuit());
        Assert.True(world.Host.World.App.QuitConfirmed);
        Assert.Equal(GameState.Menu, world.Game.State);
    }

    [Fact]
    public void LoadMenu_reloads_the_menu_scene_and_ends_in_Menu()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        // Moves away from Menu first; otherwise RunUntilState would find its target at once and
        // prove nothing.
        world.Game.State = GameState.Report;
        world.States.Clear();

        world.Game.LoadMenu();
        world.RunUntilState(GameState.Menu, 5);

        // The second Menu entry shows that the scene is loaded again although it was already
        // active. The state is assigned only once, unlike when a mission is left for the menu.
        Assert.Equal(new[] { "Launch", "Menu", "Menu" }, world.ScenesLoaded);
        Assert.Equal(new[] { (GameState.Report, GameState.Menu) }, world.States);
    }

    [Fact]
    public void A_scene_that_does_not_exist_ends_the_load_routine_at_once()
    {
        using var host = new HeadlessHost();
        // The routine is stepped by hand, without a controller. A false from the first MoveNext
        // means it ended before its first yield, so a caller waiting on it is not held up by a
        // load that can never finish.
        var routine = GameManager.LoadSceneRoutine("Nowhere");
        Assert.False(routine.MoveNext());
        Assert.Contains(host.Errors, e => e.Contains("Nowhere"));
    }
}

/*
 * Covers who owns the mouse pointer, how pausing stops game time, and the ways back to the menu.
 * Cursor tests need just a bare host with a CursorWrapper, while the pause tests run a GameWorld
 * taken to its menu and press real canvas buttons. The return path depends on what is running: a
 * hosted mission is left through the controller, and with no controller the menu scene is simply
 * loaded. Time scale is global, so leaving while paused must also set it back to 1.
 */
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.UI;

namespace Fusewick.Game.Tests.Flow;

public class CursorAndPauseTests
{
    [Fact]
    public void Showing_the_cursor_only_unlocks_it_and_the_game_draws_its_own_pointer_while_it_is_free()
    {
        using var host = new HeadlessHost();
        new GameObject("Cursor").AddComponent<CursorWrapper>();

        CursorWrapper.LockCursor();
        host.RunFrame();
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.False(Cursor.Visible);
        Assert.False(SoftwareCursor.Visible);

        // The system cursor stays hidden even when shown is asked for; only the lock is released
        // and the software pointer takes over.
        CursorWrapper.ShowCursor();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.False(Cursor.Visible);
        Assert.False(CursorWrapper.IsShown);
        Assert.True(SoftwareCursor.Visible);

        Cursor.Visible = true;           // anything that shows the system cursor is undone each frame
        host.RunFrame();
        Assert.False(Cursor.Visible);
        Assert.True(SoftwareCursor.Visible);
    }

    [Fact]
    public void A_second_cursor_component_removes_itself()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("A").AddComponent<CursorWrapper>();
        var second = new GameObject("B").AddComponent<CursorWrapper>();
        host.RunFrame();
        Assert.Same(first, CursorWrapper.Instance);
        // A destroyed component compares equal to null although the variable still refers to it.
        // Its object B must survive, as only the component goes.
        Assert.True(second == null);
        Assert.NotNull(GameObject.Find("B"));
    }

    /// <summary>
    /// The size is 64 for a height of 1080 and scales with it, so 810 gives 48. The bounds are 32
    /// and 96: 2160 would give 128 and is cut to 96, and 0 is raised to 32.
    /// </summary>
    [Theory]
    [InlineData(2160, 96)]
    [InlineData(1080, 64)]
    [InlineData(540, 32)]
    [InlineData(810, 48)]
    [InlineData(0, 32)]
    public void The_cursor_size_follows_the_screen_height_within_bounds(float height, int size)
    {
        using var host = new HeadlessHost();
        var cursor = new GameObject("Cursor").AddComponent<CursorWrapper>();
        Assert.Equal(size, cursor.ComputeCursorSize(height));
    }

    [Fact]
    public void Pause_holds_scaled_waits_and_Resume_lets_them_run_again()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        var pause = GameWorld.CanvasButton<Pause>("Pause");
        var resume = GameWorld.CanvasButton<Resume>("Resume");
        float before = Time.GameTime;

        pause.Press();
        world.RunFrames(10);
        Assert.Equal(0f, Time.TimeScale);
        // Ten frames have run, yet scaled time has not moved at all.
        Assert.Equal(before, Time.GameTime);

        resume.Press();
        world.RunFrames(10);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Time.GameTime > before);
    }

    [Fact]
    public void Pause_then_back_to_menu_leaves_with_time_running_and_a_second_click_does_nothing_more()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        world.Game.State = GameState.Report;
        // Drops the changes made so far, so that the list compared below holds only the return to
        // the menu.
        world.States.Clear();
        var pause = GameWorld.CanvasButton<Pause>("Pause");
        var back = GameWorld.CanvasButton<BackToMenu>("Back");

        pause.Press();
        back.Press();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(back.Interactable);
        // Calls the behaviour directly, because the button is no longer interactable and a press
        // would not test the second request.
        back.GameObject.GetComponent<BackToMenu>()!.ReturnToMenu();
        world.RunUntilState(GameState.Menu, 10);
        world.RunFrames(5);

        Assert.Equal(new[] { (GameState.Report, GameState.Menu) }, world.States);
        // One Menu comes from the start and one from the return; a second return would add a
        // third.
        Assert.Equal(new[] { "Launch", "Menu", "Menu" }, world.ScenesLoaded);
    }

    /// <summary>
    /// Only the content is registered and no Launch scene is loaded, so no controller exists to
    /// change state.
    /// </summary>
    [Fact]
    public void Back_to_menu_without_a_controller_loads_the_menu_scene()
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.World);
        var back = GameWorld.CanvasButton<BackToMenu>("Back");
        back.Press();
        host.RunFrames(2);
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
    }
}

/// <summary>
/// Checks what going back to the menu leaves behind: a hosted mission must be torn down with its
/// bomb, handler and network, and a handler without a network must go too.
/// </summary>
public class BackToMenuMissionTests
{
    [Fact]
    public void Back_to_menu_in_a_running_mission_takes_the_host_leave_path_to_the_menu()
    {
        using var world = new GameWorld();
        Mission.MissionDriver.HostLobby(world);
        Mission.MissionDriver.StartLevel(world, 0);
        Mission.MissionDriver.RunToMission(world);
        var canvas = new GameObject("Pause Canvas");
        canvas.AddComponent<Engine.Canvas.Canvas>();
        var go = new GameObject("Back", canvas.Transform);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        go.AddComponent<BackToMenu>();
        // Puts the game in the paused condition, so that the final check for 1 shows that leaving
        // restores time.
        Time.TimeScale = 0f;
        world.States.Clear();

        button.Press();
        world.RunUntilState(GameState.Menu, 30);
        world.RunFrames(3);

        // The first change must be LeavingToMenu, which tells the host's leave path from a direct
        // jump to Menu.
        Assert.Equal(GameState.LeavingToMenu, world.States[0].Next);
        Assert.Equal(GameState.Menu, world.States[^1].Next);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(EngineObject.FindObjectOfType<Bomb>(true));
        Assert.Null(MissionHandler.Handler);
        Assert.False(Engine.Net.NetworkManager.Singleton!.IsListening);
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Back_to_menu_with_no_network_drops_a_leftover_mission_object_and_reloads_the_menu()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        var leftover = new GameObject("Mission Handler").AddComponent<MissionHandler>();
        // The handler is registered by hand, since no mission has been started that would provide
        // one.
        MissionHandler.Handler = leftover;
        var back = new GameObject("Back").AddComponent<BackToMenu>();

        back.ReturnToMenu();
        world.RunFrames(3);

        Assert.Equal(new[] { "Launch", "Menu", "Menu" }, world.ScenesLoaded);
        Assert.Null(MissionHandler.Handler);
        Assert.True(leftover == null);
    }
}

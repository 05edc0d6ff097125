/*
 * Checks how the game state, the network session and the menu music change together when a lobby
 * is hosted, left, or cut off by a quit. A test builds a GameWorld, takes it from launch to the
 * menu and, where a session is needed, calls Host before it acts. World.States records each
 * transition as a pair of old and new state, so tests clear it after set-up and then compare the
 * whole remaining list. Some asserts run without advancing a frame, which makes them proof that
 * the work finished inside the call.
 */
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Flow;

public class GameFlowNetworkTests
{
    /// <summary>
    /// Hosting needs frames to pass before the lobby state arrives, so this waits for it with a
    /// limit of 30. Call it only from the menu, since a request in another state is ignored.
    /// </summary>
    static void Host(GameWorld world)
    {
        world.Game.HostLobby();
        world.RunUntilState(GameState.Lobby, 30);
        Assert.True(NetworkManager.Singleton!.IsListening);
    }

    [Theory]
    [InlineData(GameState.Menu, true)]
    [InlineData(GameState.Lobby, false)]
    [InlineData(GameState.LeavingLobby, false)]
    [InlineData(GameState.LoadingMap, false)]
    [InlineData(GameState.Mission, false)]
    [InlineData(GameState.Report, false)]
    [InlineData(GameState.LeavingToMenu, false)]
    public void Menu_music_plays_only_in_the_menu(GameState state, bool playing)
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        Assert.Equal("Menu Music", UISoundPlayer.Instance!.PlayingMusicKey);

        // State is assigned directly, with no session behind it, so the music can only be reacting
        // to the state change. The Menu row assigns the value already held and must leave the
        // track playing.
        world.Game.State = state;

        Assert.Equal(playing, UISoundPlayer.Instance!.MusicSource!.IsPlaying);
        Assert.Equal(playing ? "Menu Music" : null, UISoundPlayer.Instance.PlayingMusicKey);
    }

    [Fact]
    public void Hosting_stops_the_music_and_leaving_the_lobby_passes_through_LeavingLobby_to_Menu_in_one_call()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        Host(world);
        Assert.False(UISoundPlayer.Instance!.MusicSource!.IsPlaying);
        world.States.Clear();

        world.Game.LeaveLobby();

        // No frame runs between LeaveLobby and these asserts: both transitions, the network stop
        // and the music restart must happen synchronously.
        Assert.Equal(new[] { (GameState.Lobby, GameState.LeavingLobby), (GameState.LeavingLobby, GameState.Menu) }, world.States);
        Assert.False(NetworkManager.Singleton!.IsListening);
        Assert.True(UISoundPlayer.Instance.MusicSource.IsPlaying);
    }

    [Fact]
    public void Hosting_outside_the_menu_is_refused()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        var network = GameNetworkManager.Singleton!;
        Assert.True(network.CanStartHost);
        Host(world);
        Assert.False(network.IsNetworkOperationInProgress);

        // The state is now Lobby, so this second request only logs a line and starts nothing.
        world.Game.HostLobby();
        Assert.Contains(world.Host.LogLines, l => l.Text == "[GameNetworkManager] Host request ignored; not in menu.");
        Assert.False(network.CanStartHost);
    }

    [Fact]
    public void A_quit_request_while_hosting_is_refused_once_the_leave_path_runs_and_a_new_request_quits()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        Host(world);
        world.Game.State = GameState.Mission;
        world.States.Clear();
        var app = world.Host.World.App;
        int quitting = 0;
        app.Quitting += () => quitting++;

        // The network is listening, so the request is turned down and starts the leave instead.
        Assert.False(app.RequestQuit());

        // The leave began and the disconnect's own event already set Menu.
        Assert.False(app.QuitConfirmed);
        Assert.False(NetworkManager.Singleton!.IsListening);
        Assert.Equal(new[] { GameState.LeavingToMenu, GameState.Menu }, world.States.Select(s => s.Next));
        // The test does not ask again itself. One frame is enough for the follow-up request to be
        // accepted, and Quitting has then been raised once in total.
        world.RunFrames(1);
        Assert.True(app.QuitConfirmed);
        Assert.Equal(1, quitting);

        world.RunFrames(5);                        // the leave routine still walks to its end
        Assert.Equal(new[] { GameState.LeavingToMenu, GameState.Menu, GameState.Menu }, world.States.Select(s => s.Next));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Leaving_a_mission_to_the_menu_ignores_a_second_request_and_ends_in_Menu_with_the_network_stopped()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        Host(world);
        world.Game.State = GameState.Mission;
        world.States.Clear();

        // True asks for the menu and false for the lobby. The second call comes while the first
        // leave is under way, and no LeavingToLobby may appear in the list.
        world.Game.HostLeaveMission(true);
        world.Game.HostLeaveMission(false);
        world.RunUntilState(GameState.Menu, 10);
        // RunUntilState can stop at the Menu set by the disconnect, so two more frames let the
        // routine make its own assignment.
        world.RunFrames(2);

        // The disconnect's event sets Menu, then the routine sets it again.
        Assert.Equal(new[] { GameState.LeavingToMenu, GameState.Menu, GameState.Menu }, world.States.Select(s => s.Next));
        Assert.False(NetworkManager.Singleton!.IsListening);
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void Leaving_a_mission_to_the_lobby_keeps_the_network_and_ends_in_Lobby()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        Host(world);
        world.Game.State = GameState.Mission;
        world.States.Clear();

        // With false the session stays up: the list holds no Menu entry, and the network still
        // listens at the end.
        world.Game.HostLeaveMission(false);
        world.RunUntilState(GameState.Lobby, 10);

        Assert.Equal(new[] { GameState.LeavingToLobby, GameState.Lobby }, world.States.Select(s => s.Next));
        Assert.True(NetworkManager.Singleton!.IsListening);
    }

    [Fact]
    public void Disconnect_twice_raises_the_event_once()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        Host(world);
        int disconnected = 0;
        GameNetworkManager.Singleton!.OnDisconnectedLobby += () => disconnected++;

        // Called directly, without LeaveLobby. The first call already brings the state to Menu,
        // and the second finds no session left to end.
        GameNetworkManager.Singleton.Disconnect(false);
        GameNetworkManager.Singleton.Disconnect(false);

        Assert.Equal(1, disconnected);
        Assert.Equal(GameState.Menu, world.Game.State);
    }
}

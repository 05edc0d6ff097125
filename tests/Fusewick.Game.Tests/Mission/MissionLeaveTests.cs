/*
 * Drives a hosted game frame by frame and checks how a mission is left: during play, inside the
 * finish sequence, while it is still loading, and from the report. The leave tests host a lobby in
 * a GameWorld, start a level, run to a chosen state, leave, and then compare the final state, the
 * remaining objects and the log. Where transitions matter, world.States is cleared just before
 * leaving, so that the record holds only what the leave caused. The last test covers a level that
 * cannot be prepared.
 */
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Mission;

public class MissionLeaveTests
{
    /// <summary>
    /// Checks the static MissionHandler.Handler as well as searching for the object, since either
    /// one could outlive the other and disturb the next mission.
    /// </summary>
    static void AssertMissionObjectsGone()
    {
        Assert.Null(EngineObject.FindObjectOfType<Bomb>(true));
        Assert.Null(EngineObject.FindObjectOfType<BombModule>(true));
        Assert.Null(EngineObject.FindObjectOfType<PlayerBase>(true));
        Assert.Null(MissionHandler.Handler);
        Assert.Null(EngineObject.FindObjectOfType<MissionHandler>(true));
    }

    [Fact]
    public void Leaving_to_the_lobby_ends_in_Lobby_with_every_record_not_ready()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        world.RunToMission();
        // Proves the record was ready before the leave, so the later not-ready check cannot pass
        // on a value that never changed.
        Assert.True(LobbyHandler.Handler!.GetPlayerFromId(0).ready);
        world.States.Clear();

        world.Game.HostLeaveMission(false);
        world.Game.HostLeaveMission(true);            // ignored while a leave runs
        world.RunUntilState(GameState.Lobby, 20);
        // Two further frames give a late extra transition the chance to show up in the exact list
        // compared next.
        world.RunFrames(2);

        // The whole sequence is compared, so a second leave started by the ignored call would fail
        // here even if the game still ended in the lobby.
        Assert.Equal(new[] { GameState.LeavingToLobby, GameState.Lobby }, world.States.Select(s => s.Next));
        AssertMissionObjectsGone();
        Assert.True(NetworkManager.Singleton!.IsListening);
        Assert.NotNull(LobbyHandler.Handler);
        Assert.False(LobbyHandler.Handler!.GetPlayerFromId(0).ready);
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Leaving_to_the_menu_ends_in_Menu_with_the_network_and_the_lobby_gone()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        world.RunToMission();

        world.Game.HostLeaveMission(true);
        // State and scene are awaited together, because reaching one does not prove the other has
        // followed.
        world.Host.RunUntil(() => world.Game.State == GameState.Menu && SceneManager.GetActiveScene().Name == "Menu", 20, "the menu");
        world.RunFrames(2);

        Assert.Equal(GameState.Menu, world.Game.State);
        AssertMissionObjectsGone();
        Assert.False(NetworkManager.Singleton!.IsListening);
        Assert.Null(LobbyHandler.Handler);
        Assert.Empty(world.Host.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_while_the_finish_sequence_waits_stays_left_and_the_next_mission_finishes_again(bool toMenu)
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        world.RunToMission().Cable().CutRight();
        // At 60 frames a second, 30 frames are 0.5 s and the 600 frames below are 10 s.
        world.RunFrames(30);                          // half a second into the finish's first wait
        Assert.Equal(GameState.CleaningMission, world.Game.State);
        world.States.Clear();

        world.Game.HostLeaveMission(toMenu);
        world.RunFrames(600);                         // well past both waits of the finish

        var target = toMenu ? GameState.Menu : GameState.Lobby;
        Assert.Equal(target, world.Game.State);
        // A finish that woke up after the leave would betray itself by entering one of the report
        // states.
        Assert.DoesNotContain(world.States, s => s.Next is GameState.LoadingReport or GameState.Report);
        Assert.False(world.Game.IsMissionTransitionCoverShown);
        Assert.Contains(world.Host.LogLines, l => l.Text.StartsWith("[MissionReport] FinishMission stopped because the mission was left."));
        Assert.Empty(world.Host.Errors);
        // Only the lobby case goes on, because leaving to the menu takes down the lobby that a new
        // level starts from.
        if (toMenu) return;

        world.StartLevel(0);
        world.RunToMission().Cable().CutRight();
        // Reaching the report shows that the stopped finish left nothing behind that blocks the
        // next one.
        world.RunUntilState(GameState.Report, 400);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_while_the_mission_is_being_spawned_spawns_nothing_and_never_enters_the_mission(bool toMenu)
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        // Stops at the loading state, before the mission itself is entered, so the leave has to
        // interrupt the spawning.
        world.RunUntilState(GameState.LoadingMission, 120);
        world.States.Clear();

        world.Game.HostLeaveMission(toMenu);
        world.RunFrames(120);

        Assert.Equal(toMenu ? GameState.Menu : GameState.Lobby, world.Game.State);
        Assert.DoesNotContain(world.States, s => s.Next == GameState.Mission);
        AssertMissionObjectsGone();
        Assert.Null(EngineObject.FindObjectOfType<ManualInteractable>(true));
        Assert.False(world.Game.IsMissionTransitionCoverShown);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void The_report_page_way_back_leads_to_the_lobby_and_a_second_mission_starts()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        world.RunToMission().Cable().CutRight();
        world.RunUntilState(GameState.Report, 400);

        // The report page's Back button.
        LobbyHandler.Handler!.PlayerResetReadynessServerRpc();
        // No frame runs between this assignment and the checks, so the record must be reset and
        // the mission objects gone without waiting for a later update.
        world.Game.State = GameState.Lobby;
        Assert.False(LobbyHandler.Handler.GetPlayerFromId(0).ready);
        AssertMissionObjectsGone();

        world.StartLevel(1);
        var bomb = world.RunToMission();
        // Level index 1 carries two modules, which tells the second mission apart from a leftover
        // of the first.
        Assert.Equal(2, bomb.ActiveModules.Count);
        Assert.Equal(1, MissionHandler.MissionId);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void A_missing_level_keeps_the_lobby_where_it_is()
    {
        using var world = new GameWorld().HostLobby();
        // Selects a valid level first, so there is a known id that the failed call must leave in
        // place.
        MissionHandler.TryPrepareLevel(0);

        Assert.False(MissionHandler.TryPrepareLevel(41));

        Assert.Equal(0, MissionHandler.MissionId);
        Assert.Equal(GameState.Lobby, world.Game.State);
        // Indexes count from zero and the warning counts from one, so index 41 is reported as
        // Level 42.
        Assert.Contains(world.Host.Warnings, w => w.Contains("Level 42"));
    }
}

/*
 * Tests the lobby's rules on a hosted game: when it may start, the loading handshake, ping times,
 * and how records come and go with connections. HostedWorld brings a host to the lobby, and
 * JoinPeer adds a second NetworkManager on the same in-process network. Tests of pure rules edit
 * the player list directly, while the others run frames until a peer's change reaches the host.
 * Host and peer share one set of statics, so Singleton and Handler must be pointed back at the
 * host where a test depends on them.
 */
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.Fixtures;
using Role = Player.PlayerRole;

namespace Fusewick.Game.Tests.Flow;

public class LobbyProtocolTests
{
    /// <summary>
    /// Returns a world already in the lobby with the host's record as client 0. The caller owns it
    /// and must dispose of it.
    /// </summary>
    static GameWorld HostedWorld()
    {
        var world = new GameWorld();
        world.StartAtLaunch();
        world.Game.HostLobby();
        world.RunUntilState(GameState.Lobby, 30);
        return world;
    }

    /// <summary>A second device's manager joining the host over the same in-process network.</summary>
    static NetworkManager JoinPeer()
    {
        // Read before the peer's manager exists, while Singleton is still the host's.
        var server = NetworkManager.Singleton!;
        var go = new GameObject("Peer");
        var transport = go.AddComponent<InProcessTransport>();
        // Joining needs the very network object the host uses, so the host must be on the
        // in-process transport.
        transport.Network = ((InProcessTransport)server.Transport!).Network!;
        var peer = go.AddComponent<NetworkManager>();
        peer.Transport = transport;
        // Keeps Singleton on the host after a second manager is added, because the game code and
        // the tests read it.
        server.SetAsSingleton();
        Assert.True(peer.StartClient());
        return peer;
    }

    /// <summary>
    /// Each failing row breaks the rule in its own way: a repeated role, a player who is not ready,
    /// too few players, and a fourth player. For example, "1,0,1" leaves client 1 unready, so three
    /// distinct roles are not enough.
    /// </summary>
    [Theory]
    [InlineData("BLIND,DEAF,MUTE", "1,1,1", true)]
    [InlineData("BLIND,DEAF,DEAF", "1,1,1", false)]
    [InlineData("BLIND,DEAF,MUTE", "1,0,1", false)]
    [InlineData("BLIND,DEAF", "1,1", false)]
    [InlineData("BLIND,DEAF,MUTE,BLIND", "1,1,1,1", false)]
    public void A_lobby_starts_only_with_three_ready_players_of_distinct_roles(string roles, string readies, bool expected)
    {
        using var world = HostedWorld();
        var lobby = LobbyHandler.Handler!;
        // Removes the host's own record, so the row alone decides who is in the lobby.
        lobby.Players.Clear();
        var r = roles.Split(',');
        var ready = readies.Split(',');
        for (int i = 0; i < r.Length; i++)
            lobby.Players.Add(LobbyHandler.CreatePlayer((ulong)i, null).SetRole(Enum.Parse<Role>(r[i])).SetReady(ready[i] == "1"));
        Assert.Equal(expected, lobby.CanLobbyBeStarted());
    }

    /// <summary>
    /// Adds reports one at a time; the answer turns true only when both records have reported the
    /// very state asked for.
    /// </summary>
    [Fact]
    public void The_handshake_waits_until_every_record_reported_the_state()
    {
        using var world = HostedWorld();
        var lobby = LobbyHandler.Handler!;
        lobby.Players.Add(LobbyHandler.CreatePlayer(1, null));
        Assert.False(lobby.CheckPlayersState(GameState.LoadingMission));
        lobby.PlayerStates[0] = GameState.LoadingMission;
        Assert.False(lobby.CheckPlayersState(GameState.LoadingMission));
        // A report of another state does not count, even though the peer has now reported
        // something.
        lobby.PlayerStates[1] = GameState.LoadingMap;
        Assert.False(lobby.CheckPlayersState(GameState.LoadingMission));
        lobby.PlayerStates[1] = GameState.LoadingMission;
        Assert.True(lobby.CheckPlayersState(GameState.LoadingMission));
        // With no records there is nobody left to wait for, yet the answer must be false, not true
        // by default.
        lobby.Players.Clear();
        Assert.False(lobby.CheckPlayersState(GameState.LoadingMission));
    }

    /// <summary>
    /// The difference in seconds becomes whole milliseconds that fit a ushort: 70 s would be 70000
    /// and stops at 65535, a send time in the future gives 0, and 0.0123 s gives 12.
    /// </summary>
    [Theory]
    [InlineData(71f, 1f, (ushort)65535)]
    [InlineData(1f, 2f, (ushort)0)]
    [InlineData(10.0123f, 10f, (ushort)12)]
    [InlineData(5f, 5f, (ushort)0)]
    public void Ping_times_are_clamped_milliseconds(float now, float sent, ushort expected) =>
        Assert.Equal(expected, LobbyHandler.PingMilliseconds(now, sent));

    [Fact]
    public void A_peer_that_connects_gets_its_record_once_and_loses_it_when_it_drops()
    {
        using var world = HostedWorld();
        var lobby = LobbyHandler.Handler!;
        var peer = JoinPeer();
        world.Host.RunUntil(() => lobby.Players.Count == 2, 30, "the peer's record");

        // The first peer is client 1, and names count from one, hence "Player 2".
        var record = lobby.GetPlayerFromId(1);
        Assert.Equal("Player 2", record.name);
        Assert.Equal(Role.BLIND, record.role);
        Assert.False(record.ready);

        // The host's own record is never added twice, nor a peer's.
        lobby.PlayerJoinServerRpc(GameNetworkManager.CreatePlayer(1));
        lobby.PlayerJoinServerRpc(GameNetworkManager.CreatePlayer(0));
        Assert.Equal(2, lobby.Players.Count);

        // Both peers share this test's statics; on a real second device the peer has its own.
        LobbyHandler.Handler = lobby;
        peer.Shutdown();
        world.Host.RunUntil(() => lobby.Players.Count == 1, 30, "the peer's record to go");
        Assert.False(lobby.PlayerPings.ContainsKey(1));
        Assert.Equal(GameState.Lobby, world.Game.State);
    }

    /// <summary>
    /// Only a drop during or while loading a mission clears the host's ready flag; in the lobby row
    /// the flag survives.
    /// </summary>
    [Theory]
    [InlineData(GameState.Mission, GameState.Lobby, false)]
    [InlineData(GameState.LoadingMission, GameState.Lobby, false)]
    [InlineData(GameState.Lobby, GameState.Lobby, true)]
    public void A_peer_that_drops_during_a_mission_sends_the_host_back_to_the_lobby_with_readiness_cleared(
        GameState during, GameState after, bool hostStillReady)
    {
        using var world = HostedWorld();
        var lobby = LobbyHandler.Handler!;
        var peer = JoinPeer();
        world.Host.RunUntil(() => lobby.Players.Count == 2, 30, "the peer's record");
        lobby.PlayerReadyServerRpc();
        Assert.True(lobby.GetPlayerFromId(0).ready);
        world.Game.State = during;

        LobbyHandler.Handler = lobby;
        peer.Shutdown();
        // The state is Lobby from the start in the last row, so the record count is what shows
        // that the drop was handled.
        world.Host.RunUntil(() => lobby.Players.Count == 1 && world.Game.State == after, 60, "the host back in the lobby");
        Assert.Equal(hostStillReady, lobby.GetPlayerFromId(0).ready);
        Assert.True(NetworkManager.Singleton!.IsHost);
    }

    /// <summary>
    /// Values below and above any sensible level come back as sent, so code that reads
    /// SelectedLevelIndex cannot rely on its range.
    /// </summary>
    [Theory]
    [InlineData(-4)]
    [InlineData(0)]
    [InlineData(99)]
    public void The_hosts_level_choice_is_stored_unclamped(int level)
    {
        using var world = HostedWorld();
        LobbyHandler.Handler!.SetSelectedLevelServerRpc(level);
        Assert.Equal(level, LobbyHandler.Handler.SelectedLevelIndex.Value);
    }

    [Fact]
    public void A_ping_request_is_answered_to_its_sender_and_stored_under_its_id()
    {
        using var world = HostedWorld();
        var lobby = LobbyHandler.Handler!;
        var peer = JoinPeer();
        // The request must go through the peer's own copy of the lobby, which exists only once the
        // spawn has arrived.
        world.Host.RunUntil(() => peer.SpawnedObjects.ContainsKey(lobby.NetworkObjectId), 30, "the lobby on the peer");

        var peerLobby = peer.SpawnedObjects[lobby.NetworkObjectId].GetComponent<LobbyHandler>()!;
        // Backdating the send time by 0.25 s puts the ping at 250 ms or more; the upper bound of
        // 400 leaves 150 ms for the frames in between.
        peerLobby.PingRequestServerRpc(Time.RealtimeSinceStartup - 0.25f);
        world.Host.RunUntil(() => lobby.PlayerPings.ContainsKey(1), 30, "the peer's ping");
        Assert.InRange(lobby.PlayerPings[1], 250, 400);
        Assert.Equal((ushort)0, lobby.PlayerPings[0]);
    }

    [Fact]
    public void A_second_host_request_finds_the_lobby_up_and_is_ignored()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        world.Game.HostLobby();
        // Comes before any frame has run, so it meets a host start already under way.
        world.Game.HostLobby();
        world.RunUntilState(GameState.Lobby, 30);
        Assert.Contains("[GameNetworkManager] Host request ignored; not in menu.", world.Host.LogLines.Select(l => l.Text));
        Assert.Single(LobbyHandler.Handler!.Players);
    }
}

/*
 * Checks that hosting from the menu copes with a network that is not free. In one test another
 * transport holds the in-process server name, so the start fails and must leave the game able to
 * try again. In the other the manager is already listening, and its old session must end before
 * the lobby comes up.
 */
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Flow;

public class HostingTests
{
    static bool Logged(GameWorld world, string text) => world.Host.LogLines.Any(l => l.Text == text);

    [Fact]
    public void A_host_start_the_transport_refuses_ends_in_the_menu_without_a_lobby_and_the_next_try_hosts()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        var manager = NetworkManager.Singleton!;

        // Another game already holds the in-process server name.
        var network = new InProcessNetwork();
        var blocker = new GameObject("Blocker").AddComponent<InProcessTransport>();
        blocker.Network = network;
        Assert.True(blocker.StartServer());
        var local = manager.GetComponent<InProcessTransport>() ?? manager.GameObject.AddComponent<InProcessTransport>();
        // Sharing the blocker's network is what makes the two servers compete for the name.
        local.Network = network;
        manager.Transport = local;

        world.Game.HostLobby();
        world.RunFrames(5);
        Assert.True(Logged(world, "[GameNetworkManager] StartHost failed."));
        Assert.Equal(GameState.Menu, world.Game.State);
        Assert.Null(LobbyHandler.Handler);
        Assert.False(manager.IsListening);
        // A flag left set here would block the retry below, which uses the same manager.
        Assert.False(GameNetworkManager.Singleton!.IsNetworkOperationInProgress);
        Assert.True(GameNetworkManager.Singleton.CanStartHost);

        // Frees the name, so the second HostLobby differs from the first only in this.
        blocker.Shutdown();
        world.Game.HostLobby();
        world.RunUntilState(GameState.Lobby, 30);
        Assert.Single(LobbyHandler.Handler!.Players);
    }

    [Fact]
    public void Hosting_while_an_earlier_game_still_listens_shuts_it_down_first()
    {
        using var world = new GameWorld();
        world.StartAtLaunch();
        var manager = NetworkManager.Singleton!;
        // Starts the manager directly, so it listens while the game is still in the menu.
        Assert.True(manager.StartHost());
        // Belongs to the earlier session; finding it despawned later proves that the session was
        // shut down and not reused.
        var leftover = new GameObject("Leftover").AddComponent<NetworkObject>();
        leftover.Spawn();

        world.Game.HostLobby();
        world.RunUntilState(GameState.Lobby, 30);
        Assert.False(leftover.IsSpawned);
        Assert.True(manager.IsHost);
        var record = Assert.Single(LobbyHandler.Handler!.Players);
        Assert.Equal("Player 1", record.name);
        Assert.DoesNotContain(world.Host.LogLines, l => l.Text.StartsWith("[GameNetworkManager] Network still listening"));
    }
}

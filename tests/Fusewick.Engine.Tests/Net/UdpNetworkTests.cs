/*
 * Runs the managers over real sockets on loopback, to cover what the in-process network cannot:
 * addresses, ports, connection keys and the peer limit. The host binds port 0 and clients read the
 * chosen port from LocalPort, so the host must be started first. Delivery takes an unknown number
 * of frames, so the tests wait on conditions with generous limits, and BeforeFrame sleeps to give
 * the sockets time.
 */
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

/// <summary>A host and a client manager over real UDP on loopback, in one world.</summary>
public class UdpNetworkTests : IDisposable
{
    readonly NetWorld world = new();
    public UdpNetworkTests() => world.Host.BeforeFrame = () => Thread.Sleep(1);   // let the sockets work between frames
    public void Dispose() => world.Dispose();

    NetworkManager Manager(string name, out UdpTransport udp)
    {
        // Transport is not assigned: the manager finds the one on its own object, which the first
        // test asserts once the host has started.
        var go = new GameObject(name);
        udp = go.AddComponent<UdpTransport>();
        var m = go.AddComponent<NetworkManager>();
        m.RegisterTemplate(world.CrateTemplate);
        return m;
    }

    [Fact]
    public void A_client_joins_calls_and_sees_changes_over_udp()
    {
        var host = Manager("Host", out var hostUdp);
        hostUdp.SetConnectionData("127.0.0.1", 0, "127.0.0.1");
        Assert.True(host.StartHost());
        Assert.Same(hostUdp, host.Transport);
        var crate = world.SpawnCrate();
        crate.Names.Add("Player 1");

        var client = Manager("Client", out var clientUdp);
        // Spawning goes through the singleton, so the host is put back after another manager has
        // been created.
        host.SetAsSingleton();
        clientUdp.SetConnectionData("127.0.0.1", (ushort)hostUdp.LocalPort);
        var left = new List<ulong>();
        host.OnClientDisconnectCallback += left.Add;
        Assert.True(client.StartClient());
        world.Host.RunUntil(() => client.IsConnectedClient, 30000, "the UDP client to join");
        // The host knows the peer by its address, so a rejoin under a new id is the same device.
        Assert.Equal("127.0.0.1", hostUdp.OriginOf(1));

        var copy = NetWorld.CopyOn(client, crate);
        Assert.Equal(new[] { "Player 1" }, copy.Names);
        crate.Names.Add("Player 2");
        copy.CallServer("ready");
        copy.CallUnreliable(new[] { 1, 2, 3 });
        // Waits for both directions at once. With at least 1 ms of sleep in each frame, 30000
        // frames allow 30 seconds or more.
        world.Host.RunUntil(() => copy.Names.Count == 2 && crate.Calls.Count == 2, 30000, "the changes and calls to cross");
        Assert.Equal(new[] { "server ready from 1", "unreliable 3 from 1" }, crate.Calls);
        Assert.Equal("Add 1 Player 2 ", copy.Events.Single());

        client.Shutdown();
        world.Host.RunUntil(() => left.Count == 1, 30000, "the host to see the client leave");
        Assert.Equal(1UL, left[0]);
    }

    [Fact]
    public void Only_requests_with_the_games_key_join_and_peers_still_connecting_count_against_the_limit()
    {
        var host = Manager("Host", out var hostUdp);
        hostUdp.SetConnectionData("127.0.0.1", 0, "127.0.0.1");
        Assert.True(host.StartHost());
        var joined = new List<ulong>();
        // Subscribed after StartHost, so the host's own connection as client 0 is not counted.
        host.OnClientConnectedCallback += joined.Add;

        // Every request arrives before the host's next poll, so none has finished connecting when it is judged.
        var clients = new List<UdpTransport>();
        // Starts MaxPeers + 5 transports. Number 0 has the wrong key, which leaves MaxPeers + 4
        // valid requests, four more than may join.
        for (int i = 0; i <= UdpTransport.MaxPeers + 4; i++)
        {
            var t = new GameObject($"Raw {i}").AddComponent<UdpTransport>();
            t.SetConnectionData("127.0.0.1", (ushort)hostUdp.LocalPort);
            if (i == 0) t.ConnectionKey = "another program";
            t.Listener = new RecordingListener();
            Assert.True(t.StartClient());
            clients.Add(t);
        }
        // No manager drives these raw transports, so they are polled by hand. This replaces the
        // constructor's hook, so the sleep has to be repeated.
        world.Host.BeforeFrame = () =>
        {
            Thread.Sleep(1);
            foreach (var t in clients) t.Poll();
        };
        world.Host.RunUntil(() => joined.Count >= UdpTransport.MaxPeers, 30000, "the first clients to join");
        // The wait ends as soon as the limit is reached; the extra frames give a surplus client
        // time to slip in, which the exact count would then catch.
        world.Frames(200);

        Assert.Equal(UdpTransport.MaxPeers, joined.Count);
        Assert.DoesNotContain("connected 0", ((RecordingListener)clients[0].Listener!).Events);
        Assert.Single(world.Warnings, w => w.StartsWith("[UdpTransport] Refused a connection from 127.0.0.1:") && w.EndsWith("it did not give the game's key."));
        foreach (var t in clients) t.Shutdown();
    }
}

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
        host.SetAsSingleton();
        clientUdp.SetConnectionData("127.0.0.1", (ushort)hostUdp.LocalPort);
        var left = new List<ulong>();
        host.OnClientDisconnectCallback += left.Add;
        Assert.True(client.StartClient());
        world.Host.RunUntil(() => client.IsConnectedClient, 30000, "the UDP client to join");

        var copy = NetWorld.CopyOn(client, crate);
        Assert.Equal(new[] { "Player 1" }, copy.Names);
        crate.Names.Add("Player 2");
        copy.CallServer("ready");
        copy.CallUnreliable(new[] { 1, 2, 3 });
        world.Host.RunUntil(() => copy.Names.Count == 2 && crate.Calls.Count == 2, 30000, "the changes and calls to cross");
        Assert.Equal(new[] { "server ready from 1", "unreliable 3 from 1" }, crate.Calls);
        Assert.Equal("Add 1 Player 2 ", copy.Events.Single());

        client.Shutdown();
        world.Host.RunUntil(() => left.Count == 1, 30000, "the host to see the client leave");
        Assert.Equal(1UL, left[0]);
    }
}

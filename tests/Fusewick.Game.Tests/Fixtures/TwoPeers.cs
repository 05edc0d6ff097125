using Fusewick.Game.Tests.Fixtures;
using Fusewick.Content;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Game.Tests.Fixtures;

/// <summary>
/// A host and a joining peer in one world, a module of one kind spawned on the host and its copy on
/// the peer. The peer plays Mute until a test makes it Blind. Over the in-process network, or over
/// UDP on this machine's loopback.
/// </summary>
internal sealed class TwoPeers<T> : IDisposable where T : BombModule
{
    public readonly HeadlessHost Host = new();
    public readonly NetworkManager Server;
    public readonly NetworkManager Client;
    public readonly T ServerModule;
    public readonly T ClientModule;
    public readonly LobbyHandler ServerLobby;
    public readonly LobbyHandler ClientLobby;
    public int Damages, Disarms;

    public TwoPeers(string template, int seed, bool udp = false)
    {
        AudioResources.Register(Host.World.Resources);
        MissionContent.Register(Host.World.Resources);
        var network = new InProcessNetwork();
        Server = udp ? UdpManager("Server", 0) : Manager("Server", network);
        Assert.True(Server.StartHost());
        Client = udp ? UdpManager("Client", (ushort)((UdpTransport)Server.Transport!).LocalPort) : Manager("Client", network);
        Server.SetAsSingleton();
        // Let the sockets work between frames.
        if (udp) Host.BeforeFrame = () => Thread.Sleep(1);
        Assert.True(Client.StartClient());
        Host.RunUntil(() => Client.IsConnectedClient, udp ? 20000 : 20, "the peer to join");

        ServerLobby = LobbyHandler.Create()!;
        ServerLobby.PlayerJoinServerRpc(LobbyHandler.CreatePlayer(0, null).SetRole(Player.PlayerRole.DEAF));
        ServerLobby.PlayerJoinServerRpc(LobbyHandler.CreatePlayer(1, null));
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(template)!);
        ServerModule = copy.GetComponent<T>()!;
        ServerModule.moduleSeed = seed;
        ServerModule.OnModuleDamage += _ => Damages++;
        ServerModule.OnModuleDisarm += _ => Disarms++;
        copy.GetComponent<NetworkObject>()!.Spawn();
        Host.RunUntil(() => Client.SpawnedObjects.ContainsKey(ServerModule.NetworkObjectId), udp ? 20000 : 3, "the module to reach the peer");

        ClientModule = CopyOn<T>(ServerModule);
        ClientLobby = CopyOn<LobbyHandler>(ServerLobby);
        SetClientRole(Player.PlayerRole.MUTE);
    }

    public void MakeClientBlind() => SetClientRole(Player.PlayerRole.BLIND);

    /// <summary>What the lobby page would have chosen: the host writes the peer's record, as it does for every change.</summary>
    public void SetClientRole(Player.PlayerRole role)
    {
        int i = ServerLobby.Players.IndexOf(ServerLobby.GetPlayerFromId(1));
        ServerLobby.Players[i] = ServerLobby.Players[i].SetRole(role);
        Settle();
    }

    /// <summary>Frames until what was sent has crossed (a few over loopback UDP).</summary>
    public void Settle() => Host.RunFrames(Server.Transport is UdpTransport ? 30 : 3);

    static NetworkManager UdpManager(string name, ushort port)
    {
        var go = new GameObject(name);
        var transport = go.AddComponent<UdpTransport>();
        transport.SetConnectionData("127.0.0.1", port, "127.0.0.1");
        var m = go.AddComponent<NetworkManager>();
        m.Transport = transport;
        return m;
    }

    static NetworkManager Manager(string name, InProcessNetwork network)
    {
        var go = new GameObject(name);
        var transport = go.AddComponent<InProcessTransport>();
        transport.Network = network;
        var m = go.AddComponent<NetworkManager>();
        m.Transport = transport;
        return m;
    }

    TC CopyOn<TC>(NetworkBehaviour original) where TC : NetworkBehaviour =>
        Client.SpawnedObjects[original.NetworkObjectId].GetComponent<TC>()!;

    public void Dispose() => Host.Dispose();
}

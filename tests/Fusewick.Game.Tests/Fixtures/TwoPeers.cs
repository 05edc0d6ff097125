using Fusewick.Game.Tests.Fixtures;
using Fusewick.Content;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Game.Tests.Fixtures;

/// <summary>
/// A host and a joining peer in one world, a module of one kind spawned on the host and its copy on
/// the peer. The peer plays Mute until a test makes it Blind.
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

    public TwoPeers(string template, int seed)
    {
        AudioResources.Register(Host.World.Resources);
        MissionContent.Register(Host.World.Resources);
        var network = new InProcessNetwork();
        Server = Manager("Server", network);
        Client = Manager("Client", network);
        Server.SetAsSingleton();
        Assert.True(Server.StartHost());
        Assert.True(Client.StartClient());
        Host.RunUntil(() => Client.IsConnectedClient, 20, "the peer to join");

        ServerLobby = LobbyHandler.Create()!;
        ServerLobby.PlayerJoinServerRpc(LobbyHandler.CreatePlayer(0, null).SetRole(Player.PlayerRole.DEAF));
        ServerLobby.PlayerJoinServerRpc(LobbyHandler.CreatePlayer(1, null));
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(template)!);
        ServerModule = copy.GetComponent<T>()!;
        ServerModule.moduleSeed = seed;
        ServerModule.OnModuleDamage += _ => Damages++;
        ServerModule.OnModuleDisarm += _ => Disarms++;
        copy.GetComponent<NetworkObject>()!.Spawn();
        Host.RunFrames(3);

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
        Host.RunFrames(3);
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

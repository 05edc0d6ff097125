using Fusewick.Engine;
using Fusewick.Engine.Net;
using Role = Player.PlayerRole;

namespace Fusewick.Game.Tests.Fixtures;

/// <summary>
/// A hosted game with joined peers over the one in-process network: the host plays Deaf and is
/// ready, peer 1 plays Mute, peer 2 Blind. Peers share the world, so the test keeps the host's lobby
/// as the lobby every static look-up sees.
/// </summary>
internal sealed class HostedPeers : IDisposable
{
    public readonly GameWorld World = new();
    public readonly NetworkManager Server;
    public readonly List<NetworkManager> Peers = new();
    public readonly LobbyHandler Lobby;

    public HostedPeers(int peers = 2)
    {
        World.StartAtLaunch();
        World.Game.HostLobby();
        World.RunUntilState(GameState.Lobby, 30);
        Server = NetworkManager.Singleton!;
        Lobby = LobbyHandler.Handler!;
        for (int i = 0; i < peers; i++) Join();
        SetRecord(0, Role.DEAF, ready: true);
        if (peers > 0) SetRecord(1, Role.MUTE);
        if (peers > 1) SetRecord(2, Role.BLIND);
        World.RunFrames(2);
    }

    public HeadlessHost Host => World.Host;

    /// <summary>Peer n (from 1), as the host numbers it.</summary>
    public NetworkManager Peer(int n) => Peers[n - 1];

    public NetworkManager Join() => Join<InProcessTransport>();

    /// <summary>A peer joins over a transport of this kind (one that watches what it sends, say).</summary>
    public NetworkManager Join<TTransport>() where TTransport : InProcessTransport, new()
    {
        var go = new GameObject($"Peer {Peers.Count + 1}");
        // A device's network manager outlives scene loads, as the host's does.
        EngineObject.DontDestroyOnLoad(go);
        var transport = go.AddComponent<TTransport>();
        transport.Network = ((InProcessTransport)Server.Transport!).Network!;
        var peer = go.AddComponent<NetworkManager>();
        peer.Transport = transport;
        Server.SetAsSingleton();
        Assert.True(peer.StartClient());
        Host.RunUntil(() => peer.IsConnectedClient, 20, "the peer to join");
        World.RunFrames(2);
        Peers.Add(peer);
        LobbyHandler.Handler = Lobby;
        return peer;
    }

    public void SetRecord(ulong id, Role role, bool ready = false)
    {
        int i = Lobby.Players.IndexOf(Lobby.GetPlayerFromId(id));
        Lobby.Players[i] = Lobby.Players[i].SetRole(role).SetReady(ready);
    }

    /// <summary>A copy of a template spawned by the host, given to a peer when an owner is named.</summary>
    public T Spawn<T>(string template, ulong? playerOf = null) where T : Component
    {
        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(template)!);
        var obj = copy.GetComponent<NetworkObject>()!;
        if (playerOf is { } owner) obj.SpawnAsPlayerObject(owner);
        else obj.Spawn();
        World.RunFrames(3);
        LobbyHandler.Handler = Lobby;
        return copy.GetComponentInChildren<T>(true)!;
    }

    /// <summary>Peer n's copy of a host object.</summary>
    public T On<T>(int n, Component original) where T : Component
        => Peer(n).SpawnedObjects[original.GetComponentInParent<NetworkObject>(true)!.NetworkObjectId].GetComponentInChildren<T>(true)!;

    public LobbyHandler LobbyOn(int n) => On<LobbyHandler>(n, Lobby);

    public void Dispose() => World.Dispose();
}

namespace Fusewick.Engine.Net;

/// <summary>
/// Runs the networked game of this device: starts a host or a client over its transport, approves
/// joining peers, spawns objects on every peer and carries their remote calls and replicated values.
/// The transport is polled once per frame, at the start of the frame; every callback runs on the main thread.
/// Client ids: the host is 0, joining peers are numbered by the server's transport from 1.
/// </summary>
public sealed partial class NetworkManager : Behaviour, ITransportListener
{
    public const ulong ServerClientId = 0;
    /// <summary>Hard limit on one received message.</summary>
    public const int MaxMessageBytes = 1 << 20;
    public const int MaxSpecifiedClients = 64;
    /// <summary>Real seconds a client waits for the server to let it in before it gives up.</summary>
    public const float DefaultJoinTimeoutSeconds = 10f;

    sealed class Pump(NetworkManager manager) : IWorldSystem
    {
        public void OnFrameStart() => manager.NetworkUpdate();
        public void OnWorldDisposed() => manager.Shutdown(true);
    }

    Pump? pump;
    World? pumpWorld;
    ITransport? transport;
    readonly List<ulong> connectedClients = new();
    bool inPoll;
    bool stopTransportAfterPoll;
    bool welcomed;
    double clientStartedAt;
    PeerWarnings? warnings;

    /// <summary>The manager of the running world (the last one created in it).</summary>
    public static NetworkManager? Singleton
    {
        get
        {
            if (!World.HasCurrent) return null;
            var m = World.Current.Services.Get<NetworkManager>();
            return m != null ? m : null;
        }
    }

    /// <summary>Makes this the world's manager again (with several managers in one world, as in tests).</summary>
    public void SetAsSingleton() => OwnWorld.Services.Set(this);

    /// <summary>The transport; when none is set, a transport component on this object is used, else an in-process one is added.</summary>
    public ITransport? Transport
    {
        get => transport;
        set
        {
            if (IsListening)
            {
                Log.Warning("[NetworkManager] The transport cannot change while the network is running.");
                return;
            }
            transport = value;
        }
    }

    /// <summary>Asked for every joining peer; without a callback every peer is approved.</summary>
    public Action<ConnectionApprovalRequest, ConnectionApprovalResponse>? ConnectionApprovalCallback { get; set; }
    /// <summary>On the server for every approved peer (the host itself included, as 0); on a client once it is in.</summary>
    public event Action<ulong>? OnClientConnectedCallback;
    /// <summary>On the server when a peer leaves; on a client when it loses the server.</summary>
    public event Action<ulong>? OnClientDisconnectCallback;
    public event Action? OnServerStarted;

    public bool IsListening { get; private set; }
    public bool IsServer { get; private set; }
    public bool IsClient { get; private set; }
    public bool IsHost => IsServer && IsClient;
    /// <summary>A client that has its id and the objects the server had when it joined; always true on a host.</summary>
    public bool IsConnectedClient { get; private set; }
    public ulong LocalClientId { get; private set; }
    public bool ShutdownInProgress { get; private set; }
    public string? DisconnectReason { get; private set; }

    public IReadOnlyDictionary<ulong, NetworkObject> SpawnedObjects => spawned;

    /// <summary>How long a client waits, in real time, for the server's welcome and first state.</summary>
    public float JoinTimeoutSeconds { get; set; } = DefaultJoinTimeoutSeconds;

    PeerWarnings Warnings => warnings ??= new PeerWarnings(() => OwnWorld.Time.RealtimeSinceStartup);

    /// <summary>Logs that something a peer sent was refused, at most once per peer and kind in a while.</summary>
    public void WarnAbout(ulong peer, string kind, string line) => Warnings.Warn(warnedAs.GetValueOrDefault(peer, peer), kind, line);

    /// <summary>Where a server's peers connect from, each under the id it first joined with; bounded, as peers come from the wire.</summary>
    const int MaxOrigins = 256;
    readonly Dictionary<string, ulong> firstIdFrom = new(StringComparer.Ordinal);
    // A peer that rejoins from where it was before is warned about under its first id, so its count holds.
    readonly Dictionary<ulong, ulong> warnedAs = new();

    void RememberOrigin(ulong clientId)
    {
        if (transport?.OriginOf(clientId) is not { } origin) return;
        if (!firstIdFrom.TryGetValue(origin, out ulong first))
        {
            if (firstIdFrom.Count >= MaxOrigins) return;
            firstIdFrom[origin] = first = clientId;
        }
        warnedAs[clientId] = first;
    }

    /// <summary>On the server: the host and every approved peer in join order. On a client: itself once connected.</summary>
    public IReadOnlyList<ulong> ConnectedClientsIds
    {
        get
        {
            if (IsServer)
            {
                if (!ListsHostAnd(clientIds, connectedClients))
                {
                    clientIds = new ulong[connectedClients.Count + 1];
                    clientIds[0] = ServerClientId;
                    connectedClients.CopyTo(clientIds, 1);
                }
                return clientIds;
            }
            if (!IsConnectedClient) return Array.Empty<ulong>();
            if (selfId.Length != 1 || selfId[0] != LocalClientId) selfId = [LocalClientId];
            return selfId;
        }
    }

    // Handed out again while the peers stay the same, so a sound for every peer builds no list.
    ulong[] clientIds = [];
    ulong[] selfId = [];

    /// <summary>The host and its peers as <see cref="ConnectedClientsIds"/> hands them out: a snapshot a send may walk while peers come and go.</summary>
    ulong[] HostAndClients() => (ulong[])ConnectedClientsIds;

    static bool ListsHostAnd(ulong[] ids, List<ulong> clients)
    {
        if (ids.Length != clients.Count + 1 || ids[0] != ServerClientId) return false;
        for (int i = 0; i < clients.Count; i++)
            if (ids[i + 1] != clients[i]) return false;
        return true;
    }

    World OwnWorld => GameObject.world ?? World.Current;

    protected override void Awake()
    {
        OwnWorld.Services.Set(this);
        EnsurePump();
    }

    protected override void OnDestroy()
    {
        Shutdown(true);
        pumpWorld?.RemoveSystem(pump!);
        pump = null;
        pumpWorld = null;
        if (World.HasCurrent && ReferenceEquals(World.Current.Services.Get<NetworkManager>(), this)) World.Current.Services.Remove<NetworkManager>();
    }

    void EnsurePump()
    {
        if (pump is not null) return;
        pump = new Pump(this);
        pumpWorld = OwnWorld;
        pumpWorld.AddSystem(pump);
    }

    ITransport ResolveTransport()
        => transport ??= GetComponent<NetworkTransport>() ?? (ITransport)GameObject.AddComponent<InProcessTransport>();

    /// <summary>Hands the transport this manager as its listener and starts it; false, and logged, when the network already runs or it does not start.</summary>
    bool StartTransport(string call, string role, Func<ITransport, bool> start)
    {
        if (IsListening)
        {
            Log.Warning($"[NetworkManager] {call} ignored: the network is already running.");
            return false;
        }
        var t = ResolveTransport();
        t.Listener = this;
        if (start(t)) return true;
        t.Listener = null;
        Log.Error($"[NetworkManager] The transport could not start a {role}.");
        return false;
    }

    public bool StartHost()
    {
        if (!StartTransport(nameof(StartHost), "server", t => t.StartServer())) return false;
        connectedClients.Clear();
        DisconnectReason = null;
        LocalClientId = ServerClientId;
        IsServer = IsClient = IsListening = IsConnectedClient = true;
        EnsurePump();
        Raise(OnServerStarted);
        Raise(OnClientConnectedCallback, ServerClientId);
        return true;
    }

    public bool StartClient()
    {
        if (!StartTransport(nameof(StartClient), "client", t => t.StartClient())) return false;
        DisconnectReason = null;
        LocalClientId = 0;
        welcomed = false;
        clientStartedAt = OwnWorld.Time.RealtimeSinceStartup;
        IsServer = IsConnectedClient = false;
        IsClient = IsListening = true;
        EnsurePump();
        return true;
    }

    /// <summary>
    /// Stops at once: every spawned object is despawned here and destroyed, the transport stops and the
    /// flags clear. Nothing is queued for sending, so there is nothing to discard.
    /// </summary>
    public void Shutdown(bool discardMessageQueue = false)
    {
        if (!IsListening || ShutdownInProgress) return;
        ShutdownInProgress = true;
        try
        {
            DespawnAllLocally();
        }
        finally
        {
            IsListening = IsServer = IsClient = IsConnectedClient = false;
            LocalClientId = 0;
            welcomed = false;
            connectedClients.Clear();
            // The warnings stay: a client that rejoins a server that sends it bad messages must not start its count afresh.
            firstIdFrom.Clear();
            warnedAs.Clear();
            missingTemplates.Clear();
            StopTransport();
            ShutdownInProgress = false;
        }
    }

    /// <summary>Server: drops a peer; its leave is reported when the transport confirms it.</summary>
    public void DisconnectClient(ulong clientId)
    {
        if (!IsServer || clientId == ServerClientId) return;
        transport?.DisconnectPeer(clientId);
    }

    void StopTransport()
    {
        if (transport is null) return;
        if (inPoll)
        {
            stopTransportAfterPoll = true;
            return;
        }
        transport.Shutdown();
        transport.Listener = null;
    }

    void NetworkUpdate()
    {
        SweepDestroyed();
        var t = transport;
        if (t is null || (!IsListening && !stopTransportAfterPoll)) return;
        inPoll = true;
        try
        {
            t.Poll();
        }
        finally
        {
            inPoll = false;
            if (stopTransportAfterPoll)
            {
                stopTransportAfterPoll = false;
                if (!IsListening)
                {
                    t.Shutdown();
                    t.Listener = null;
                }
            }
        }
        if (IsListening && !IsServer && !IsConnectedClient
            && OwnWorld.Time.RealtimeSinceStartup - clientStartedAt > JoinTimeoutSeconds)
            GiveUpJoining();
    }

    // A server that accepts the connection but never lets the client in must not hold it half-joined.
    void GiveUpJoining()
    {
        ulong id = LocalClientId;
        DisconnectReason = $"The host did not let this client in within {JoinTimeoutSeconds:0.#} seconds.";
        Log.Warning("[NetworkManager] " + DisconnectReason);
        Shutdown();
        Raise(OnClientDisconnectCallback, id);
    }

    void ITransportListener.OnTransportConnected(ulong peerId)
    {
        if (!IsListening || !IsServer) return;   // a client waits for the server's welcome
        HandleClientJoined(peerId);
    }

    void ITransportListener.OnTransportDisconnected(ulong peerId)
    {
        if (!IsListening) return;
        if (IsServer)
        {
            HandleClientLeft(peerId);
            return;
        }
        ulong id = LocalClientId;
        DisconnectReason ??= IsConnectedClient ? "The connection to the host was lost." : "Could not connect to the host.";
        Shutdown();
        Raise(OnClientDisconnectCallback, id);
    }

    void ITransportListener.OnTransportData(ulong peerId, ReadOnlySpan<byte> data, bool reliable)
    {
        if (!IsListening) return;
        Receive(peerId, data);
    }

    void HandleClientJoined(ulong clientId)
    {
        var request = new ConnectionApprovalRequest { ClientId = clientId };
        var response = new ConnectionApprovalResponse();
        var approve = ConnectionApprovalCallback;
        if (approve is null) response.Approved = true;
        else
        {
            try { approve(request, response); }
            catch (Exception e)
            {
                Log.Error($"[NetworkManager] Connection approval failed for client {clientId}: {e}");
                response.Approved = false;
            }
        }
        if (!IsListening) return;
        if (!response.Approved)
        {
            Log.Info($"[NetworkManager] Client {clientId} was refused{(response.Reason is { Length: > 0 } r ? ": " + r : ".")}");
            transport?.DisconnectPeer(clientId);
            return;
        }
        connectedClients.Add(clientId);
        RememberOrigin(clientId);
        SendInitialState(clientId);
        Raise(OnClientConnectedCallback, clientId);
    }

    void HandleClientLeft(ulong clientId)
    {
        if (!connectedClients.Remove(clientId)) return;
        // A peer known by where it connects from keeps its count for when it comes back.
        if (!warnedAs.Remove(clientId)) warnings?.Forget(clientId);
        foreach (var obj in spawned.Values.Where(o => o.OwnerClientId == clientId).ToArray())
        {
            if (obj.IsPlayerObject) DespawnObject(obj, destroy: true);
            else ChangeOwnership(obj, ServerClientId);
        }
        Raise(OnClientDisconnectCallback, clientId);
    }

    /// <summary>The player object of a client, or nothing.</summary>
    public NetworkObject? GetPlayerObject(ulong clientId)
        => spawned.Values.FirstOrDefault(o => o.IsPlayerObject && o.OwnerClientId == clientId && !o.IsDestroyed);

    public NetworkObject? LocalPlayerObject => IsListening ? GetPlayerObject(LocalClientId) : null;

    static void Raise(Action? callback)
    {
        if (callback is null) return;
        foreach (Action a in callback.GetInvocationList())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"[NetworkManager] A callback failed: {e}"); }
        }
    }

    static void Raise(Action<ulong>? callback, ulong clientId)
    {
        if (callback is null) return;
        foreach (Action<ulong> a in callback.GetInvocationList())
        {
            try { a(clientId); }
            catch (Exception e) { Log.Error($"[NetworkManager] A callback for client {clientId} failed: {e}"); }
        }
    }
}

/*
 * Hosts, joins and stops the networked game, in process for single-player mode and over UDP on the
 * loopback address otherwise. Host starts a routine that clears away an earlier game, starts the
 * server, creates the lobby and raises OnConnectedLobby; Client begins a join that a connect
 * callback or a timeout settles. Disconnect is the ordinary way out, while failed starts clean up
 * and set Menu directly. One flag refuses new starts while a host is being set up, another keeps
 * Disconnect from running twice. Callbacks are detached before a shutdown, so that its own
 * disconnects are not taken for a lost connection.
 */
using System.Collections;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick;

/// <summary>
/// Starts and stops the networked game on this device and tells the controller through three
/// callbacks: connected (Lobby), disconnected (Menu) and kicked. Every game runs on this one
/// device, over the in-process transport. It must sit on an object that survives scene loads.
/// </summary>
public sealed class GameNetworkManager : Behaviour
{
    public const float ClientConnectionTimeoutSeconds = 5.0f;
    public const float NetworkShutdownWaitSeconds = 3.0f;
    public const float HostServerReadyWaitSeconds = 5.0f;
    /// <summary>
    /// Poll interval of both waits, in real seconds: about 60 polls fit the 3 s shutdown limit and
    /// about 100 the 5 s server limit.
    /// </summary>
    const float WaitStep = 0.05f;

    internal static void ResetStatics() => Singleton = null;

    /// <summary>Set at creation; a second instance simply takes over.</summary>
    public static GameNetworkManager? Singleton { get; private set; }

    /// <summary>
    /// Raised by the host routine once the host's record has been sent to the lobby, and on a
    /// joining peer when it connects. GameManager answers by setting Lobby.
    /// </summary>
    public event Action? OnConnectedLobby;
    public event Action? OnDisconnectedLobby;
    public event Action? OnKickedLobby;

    /// <summary>
    /// Set by Disconnect and left set afterwards, so further calls return at once. Starting a host
    /// or client clears it; otherwise the next game could not be left through Disconnect.
    /// </summary>
    bool isShuttingDown;
    bool suppressDisconnectedLobbyEvent = false;
    bool isNetworkOperationInProgress;

    public bool IsNetworkOperationInProgress => isNetworkOperationInProgress;

    /// <summary>No operation running, a controller exists and it is in the menu.</summary>
    public bool CanStartHost =>
        !isNetworkOperationInProgress && GameManager.Singleton != null && GameManager.Singleton.State == GameState.Menu;

    protected override void Awake() => Singleton = this;

    /// <summary>Takes the singleton back from a copy that is about to go.</summary>
    internal void MakeSingleton() => Singleton = this;

    protected override void OnEnable()
    {
        var manager = NetworkManager.Singleton;
        if (manager != null) manager.ConnectionApprovalCallback = Callback_ClientConnectionApproval;
    }

    protected override void OnDestroy()
    {
        var manager = NetworkManager.Singleton;
        if (manager == null) return;
        if (manager.ConnectionApprovalCallback == Callback_ClientConnectionApproval) manager.ConnectionApprovalCallback = null;
        // Removing a handler that was never added does nothing, so both sets can be removed
        // without knowing whether this peer was host or client.
        DetachHostCallbacks(manager);
        DetachClientCallbacks(manager);
    }

    static void Callback_ClientConnectionApproval(ConnectionApprovalRequest request, ConnectionApprovalResponse response) =>
        response.Approved = true;

    /// <summary>
    /// Refusals happen here, before the routine starts, and leave State as it was. How the start
    /// itself went shows later, as Lobby or Menu.
    /// </summary>
    public void Host()
    {
        if (isNetworkOperationInProgress)
        {
            Log.Info("[GameNetworkManager] Host request ignored; network operation in progress.");
            return;
        }
        if (GameManager.Singleton == null || GameManager.Singleton.State != GameState.Menu)
        {
            Log.Info("[GameNetworkManager] Host request ignored; not in menu.");
            return;
        }
        var manager = NetworkManager.Singleton;
        if (manager == null)
        {
            Log.Warning("[GameNetworkManager] Host request ignored; no network manager.");
            return;
        }
        if (!ChooseTransport(manager)) return;
        StartRoutine(HostRoutine());
    }

    public const string LocalAddress = "127.0.0.1";
    public const ushort LocalPort = 7777;
    /// <summary>The key every UDP connection request must carry: other programs on the network cannot join.</summary>
    public const string ConnectionKey = "Fusewick 1";

    /// <summary>One device plays every role over the in-process transport; several devices use UDP on this machine.</summary>
    static bool ChooseTransport(NetworkManager? manager)
    {
        if (manager == null) return false;
        if (SinglePlayerMode.Enabled)
        {
            if (manager.Transport is InProcessTransport) return true;
            var local = manager.GetComponent<InProcessTransport>() ?? manager.GameObject.AddComponent<InProcessTransport>();
            manager.Transport = local;
            Log.Info("[GameNetworkManager] Using the in-process single-player transport for the local single-player host.");
            return true;
        }
        if (manager.Transport is not UdpTransport udp)
        {
            var earlier = manager.Transport?.GetType().Name ?? "none";
            udp = manager.GetComponent<UdpTransport>() ?? manager.GameObject.AddComponent<UdpTransport>();
            manager.Transport = udp;
            Log.Info($"[GameNetworkManager] Replaced the {earlier} transport with the UDP transport for local play.");
        }
        // Also runs when the UDP transport was already in place, so address, port and key are set
        // for each start.
        udp.SetConnectionData(LocalAddress, LocalPort, LocalAddress);
        udp.ConnectionKey = ConnectionKey;
        return true;
    }

    IEnumerator HostRoutine()
    {
        isNetworkOperationInProgress = true;
        // C# allows no yield return inside a try that has a catch. The outer try therefore has
        // only a finally, and the two inner ones enclose just the synchronous start and lobby
        // setup.
        try
        {
            yield return PrepareHostRoutine();

            var manager = NetworkManager.Singleton;
            if (manager == null)
            {
                SetMenu();
                yield break;
            }
            // PrepareHostRoutine gives up waiting after its limit, so the result is checked here.
            // No callback is attached and nothing is started yet, so setting Menu is enough.
            if (manager.IsListening)
            {
                Log.Warning("[GameNetworkManager] Network still listening after cleanup; aborting host.");
                SetMenu();
                yield break;
            }

            isShuttingDown = false;
            // Attached before StartHost so that events raised during the start are not missed.
            // PrepareHostRoutine removed earlier handlers, so none runs twice.
            AttachHostCallbacks(manager);
            bool started;
            try
            {
                started = manager.StartHost();
            }
            catch (Exception e)
            {
                Log.Warning("[GameNetworkManager] Host startup failed and was cleaned up. Error: " + e.Message);
                FailedStartCleanup();
                yield break;
            }
            if (!started)
            {
                Log.Error("[GameNetworkManager] StartHost failed.");
                FailedStartCleanup();
                yield break;
            }

            float elapsed = 0f;
            // Ends when the server is ready, the time is up or the manager is gone; the test below
            // treats the last two alike.
            while (NetworkManager.Singleton is { } m && !m.IsServer && elapsed < HostServerReadyWaitSeconds)
            {
                yield return new WaitForSecondsRealtime(WaitStep);
                elapsed += WaitStep;
            }
            if (NetworkManager.Singleton is not { IsServer: true })
            {
                Log.Error("[GameNetworkManager] Host server did not become ready in time.");
                FailedStartCleanup();
                yield break;
            }

            try
            {
                // The order matters: the record needs the lobby object, and OnConnectedLobby sets
                // State to Lobby, so the join has to be sent before subscribers react.
                LobbyHandler.Create();
                LobbyHandler.Handler?.PlayerJoinServerRpc(LobbyHandler.CreatePlayer(NetworkManager.Singleton!.LocalClientId, null));
                OnConnectedLobby?.Invoke();
            }
            catch (Exception e)
            {
                Log.Warning("[GameNetworkManager] Host lobby setup failed and was cleaned up. Error: " + e.Message);
                FailedStartCleanup();
            }
        }
        finally
        {
            // Also runs on the early exits above; a flag left set would make Host and Client
            // refuse later requests.
            isNetworkOperationInProgress = false;
        }
    }

    /// <summary>Shuts any earlier game down and waits, in real time, for it to stop listening.</summary>
    IEnumerator PrepareHostRoutine()
    {
        // A pending join does not change State, so hosting can begin from the menu meanwhile. Its
        // timeout must not fire into the new start and set Menu.
        StopJoinTimeout();
        var manager = NetworkManager.Singleton;
        if (manager == null) yield break;
        DetachClientCallbacks(manager);
        DetachHostCallbacks(manager);
        if (LobbyHandler.Handler != null)
        {
            // A host disposes of the networked lobby, another peer drops just its local copy. This
            // is done before the shutdown, while IsHost still tells the role.
            if (manager.IsHost) LobbyHandler.Dispose();
            else LobbyHandler.DestroyLocal();
        }
        if (!manager.IsListening) yield break;
        // Makes a Disconnect called from within Shutdown return at once, so it cannot raise
        // OnDisconnectedLobby in the middle of a host start.
        isShuttingDown = true;
        manager.Shutdown(true);
        isShuttingDown = false;
        float elapsed = 0f;
        while (manager.IsListening && elapsed < NetworkShutdownWaitSeconds)
        {
            yield return new WaitForSecondsRealtime(WaitStep);
            elapsed += WaitStep;
        }
    }

    /// <summary>
    /// Undoes a start that failed after the host callbacks were attached. It sets Menu itself
    /// instead of raising OnDisconnectedLobby, and clears isShuttingDown so that a later Disconnect
    /// works.
    /// </summary>
    void FailedStartCleanup()
    {
        var manager = NetworkManager.Singleton;
        if (manager != null)
        {
            DetachHostCallbacks(manager);
            LobbyHandler.Dispose();
            if (manager.IsListening) manager.Shutdown(true);
        }
        isShuttingDown = false;
        SetMenu();
    }

    static void SetMenu()
    {
        // The setter notifies its subscribers even if State is Menu already, so menu reactions
        // such as hiding the cover run after a failed start too.
        if (GameManager.Singleton != null) GameManager.Singleton.State = GameState.Menu;
    }

    void AttachHostCallbacks(NetworkManager manager)
    {
        manager.OnServerStarted += Callback_ServerStarted;
        manager.OnClientConnectedCallback += Callback_ServerClientConnected;
        manager.OnClientDisconnectCallback += Callback_ServerClientDisconnected;
    }

    void DetachHostCallbacks(NetworkManager manager)
    {
        manager.OnServerStarted -= Callback_ServerStarted;
        manager.OnClientConnectedCallback -= Callback_ServerClientConnected;
        manager.OnClientDisconnectCallback -= Callback_ServerClientDisconnected;
    }

    void AttachClientCallbacks(NetworkManager manager)
    {
        manager.OnClientConnectedCallback += Callback_ClientConnected;
        manager.OnClientDisconnectCallback += Callback_ClientDisconnected;
    }

    void DetachClientCallbacks(NetworkManager manager)
    {
        manager.OnClientConnectedCallback -= Callback_ClientConnected;
        manager.OnClientDisconnectCallback -= Callback_ClientDisconnected;
    }

    static void Callback_ServerStarted() => Log.Info("Server has started");

    /// <summary>The lobby record of a peer: "Player N" with N = client id + 1, Blind, not ready.</summary>
    public static Player CreatePlayer(ulong clientId) => LobbyHandler.CreatePlayer(clientId, null);

    void Callback_ServerClientConnected(ulong clientId)
    {
        // The host's own record (client 0) is added by the host routine.
        if (clientId != 0 && LobbyHandler.Handler != null) LobbyHandler.Handler.PlayerJoinServerRpc(CreatePlayer(clientId));
    }

    void Callback_ServerClientDisconnected(ulong clientId)
    {
        // Takes out the record of a client that has gone. The host's own record is skipped, as it
        // goes with the lobby when Disconnect disposes of it.
        if (clientId != 0 && LobbyHandler.Handler != null) LobbyHandler.Handler.PlayerLeaveServerRpc(clientId);
    }

    Routine? clientConnectionTimeoutCoroutine;

    void StopJoinTimeout()
    {
        if (clientConnectionTimeoutCoroutine is not null) StopRoutine(clientConnectionTimeoutCoroutine);
        clientConnectionTimeoutCoroutine = null;
    }

    /// <summary>Joins a game as a client. Single-device play refuses it; nothing in this build calls it.</summary>
    public void Client()
    {
        if (isNetworkOperationInProgress)
        {
            Log.Info("[GameNetworkManager] Client request ignored; network operation in progress.");
            return;
        }
        var manager = NetworkManager.Singleton;
        if (manager == null)
        {
            Log.Warning("[GameNetworkManager] Client request ignored; no network manager.");
            return;
        }
        if (SinglePlayerMode.Enabled)
        {
            Log.Info("[GameNetworkManager] Client request ignored in single-player mode.");
            SetMenu();
            return;
        }
        if (!ChooseTransport(manager))
        {
            SetMenu();
            return;
        }
        isShuttingDown = false;
        AttachClientCallbacks(manager);
        // True means only that the attempt has begun: Callback_ClientConnected ends it with Lobby,
        // or JoinTimeout with Menu after 5 seconds.
        if (manager.StartClient())
        {
            Log.Info("[GameNetworkManager] Client started, waiting for host connection...");
            StopJoinTimeout();
            clientConnectionTimeoutCoroutine = StartRoutine(JoinTimeout());
        }
        else
        {
            Log.Info("[GameNetworkManager] Client failed to start.");
            SetMenu();
        }
    }

    IEnumerator JoinTimeout()
    {
        yield return new WaitForSeconds(ClientConnectionTimeoutSeconds);
        // Cleared first because FailConnection calls StopJoinTimeout, which would otherwise stop
        // the very routine it is running in.
        clientConnectionTimeoutCoroutine = null;
        var manager = NetworkManager.Singleton;
        if (manager != null && !manager.IsHost && !manager.IsConnectedClient) FailConnection("Client connection timed out.");
    }

    void FailConnection(string reason)
    {
        Log.Info("[GameNetworkManager] " + reason);
        StopJoinTimeout();
        var manager = NetworkManager.Singleton;
        if (manager != null)
        {
            DetachClientCallbacks(manager);
            LobbyHandler.DestroyLocal();
            if (manager.IsListening && !manager.IsHost) manager.Shutdown(true);
        }
        isShuttingDown = false;
        SetMenu();
    }

    void Callback_ClientConnected(ulong clientId)
    {
        Log.Info($"Client has been connected with Id:{clientId}");
        var manager = NetworkManager.Singleton;
        // The host raises OnConnectedLobby from HostRoutine, after its lobby exists, so it must
        // not be raised here as well.
        if (manager == null || manager.IsHost) return;
        StopJoinTimeout();
        OnConnectedLobby?.Invoke();
    }

    void Callback_ClientDisconnected(ulong clientId)
    {
        StopJoinTimeout();
        var manager = NetworkManager.Singleton;
        // Detached first, so that the shutdowns below cannot call this handler again.
        if (manager != null) DetachClientCallbacks(manager);
        Log.Info($"Client with Id:{clientId} has been disconnected from server");
        if (manager == null || manager.IsHost) return;
        var gm = GameManager.Singleton;
        var state = gm != null ? gm.State : GameState.Menu;
        switch (state)
        {
            case GameState.Menu or GameState.LeavingLobby or GameState.LeavingToMenu or GameState.LeavingToLobby:
                // The peer is leaving by its own choice or never got past joining, and must not be
                // reported as kicked. LeaveLobby, for example, sets LeavingLobby before it
                // disconnects.
                return;
            case GameState.Lobby:
                // Losing the host in the lobby leads to the menu through OnDisconnectedLobby, not
                // through the kicked event.
                Disconnect(false);
                return;
            default:
                // Any other state, such as LoadingMission, Mission or Report, counts as being
                // kicked: the cleanup is done here, without OnDisconnectedLobby, and OnKickedLobby
                // tells the controller.
                LobbyHandler.DestroyLocal();
                if (!isShuttingDown && manager.IsListening) manager.Shutdown(true);
                RaiseKicked();
                return;
        }
    }

    /// <summary>Stops the networked game and, unless suppressed, reports the disconnect. Runs once until the next host.</summary>
    public void Disconnect(bool suppressDisconnectedEvent)
    {
        if (isShuttingDown) return;
        isShuttingDown = true;
        StopJoinTimeout();
        var manager = NetworkManager.Singleton;
        if (manager == null) return;
        if (manager.IsHost)
        {
            DetachHostCallbacks(manager);
            LobbyHandler.Dispose();
        }
        else LobbyHandler.DestroyLocal();
        if (manager.IsListening) manager.Shutdown(true);
        // Raised last: GameManager answers by setting Menu, from which a new host may start, so
        // lobby and network have to be dealt with before.
        if (!suppressDisconnectedEvent && !suppressDisconnectedLobbyEvent) OnDisconnectedLobby?.Invoke();
    }

    /// <summary>Reports that this joining peer lost its host outside the menu and the lobby.</summary>
    internal void RaiseKicked() => OnKickedLobby?.Invoke();
}

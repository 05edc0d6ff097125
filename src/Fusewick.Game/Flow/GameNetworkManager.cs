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
    const float WaitStep = 0.05f;

    static GameNetworkManager()
    {
        World.Created += _ => Singleton = null;
    }

    /// <summary>Set at creation; a second instance simply takes over.</summary>
    public static GameNetworkManager? Singleton { get; private set; }

    public event Action? OnConnectedLobby;
    public event Action? OnDisconnectedLobby;
    public event Action? OnKickedLobby;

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
        DetachHostCallbacks(manager);
    }

    static void Callback_ClientConnectionApproval(ConnectionApprovalRequest request, ConnectionApprovalResponse response) =>
        response.Approved = true;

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

    /// <summary>One device plays every role, so the host always runs over the in-process transport.</summary>
    bool ChooseTransport(NetworkManager manager)
    {
        if (manager.Transport is InProcessTransport) return true;
        var local = manager.GetComponent<InProcessTransport>() ?? manager.GameObject.AddComponent<InProcessTransport>();
        manager.Transport = local;
        Log.Info("[GameNetworkManager] Using the in-process single-player transport for the local single-player host.");
        return true;
    }

    IEnumerator HostRoutine()
    {
        isNetworkOperationInProgress = true;
        try
        {
            yield return PrepareHostRoutine();

            var manager = NetworkManager.Singleton;
            if (manager == null)
            {
                SetMenu();
                yield break;
            }
            if (manager.IsListening)
            {
                Log.Warning("[GameNetworkManager] Network still listening after cleanup; aborting host.");
                SetMenu();
                yield break;
            }

            isShuttingDown = false;
            manager.OnServerStarted += Callback_ServerStarted;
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
            isNetworkOperationInProgress = false;
        }
    }

    /// <summary>Shuts any earlier game down and waits, in real time, for it to stop listening.</summary>
    IEnumerator PrepareHostRoutine()
    {
        var manager = NetworkManager.Singleton;
        if (manager == null) yield break;
        DetachHostCallbacks(manager);
        if (!manager.IsListening) yield break;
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
        if (GameManager.Singleton != null) GameManager.Singleton.State = GameState.Menu;
    }

    void DetachHostCallbacks(NetworkManager manager) => manager.OnServerStarted -= Callback_ServerStarted;

    static void Callback_ServerStarted() => Log.Info("Server has started");

    /// <summary>Stops the networked game and, unless suppressed, reports the disconnect. Runs once until the next host.</summary>
    public void Disconnect(bool suppressDisconnectedEvent)
    {
        if (isShuttingDown) return;
        isShuttingDown = true;
        var manager = NetworkManager.Singleton;
        if (manager == null) return;
        if (manager.IsHost)
        {
            DetachHostCallbacks(manager);
            LobbyHandler.Dispose();
        }
        else LobbyHandler.DestroyLocal();
        if (manager.IsListening) manager.Shutdown(true);
        if (!suppressDisconnectedEvent && !suppressDisconnectedLobbyEvent) OnDisconnectedLobby?.Invoke();
    }

    /// <summary>Reports that this joining peer lost its host outside the menu and the lobby.</summary>
    internal void RaiseKicked() => OnKickedLobby?.Invoke();
}

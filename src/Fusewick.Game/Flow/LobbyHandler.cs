using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.Net;

/// <summary>
/// The networked lobby, alive from hosting until disconnect: the player records, the selected level,
/// the host's table of the state each peer reported, and the lobby and mission-transition calls.
/// The server is the only writer of the replicated values.
/// </summary>
public sealed class LobbyHandler : NetworkBehaviour
{
    public const string TemplatePath = "Lobby Handler";
    public const float PingIntervalSeconds = 1.0f;

    const uint PlayerJoinServerRpcId = 600480054;
    const uint PlayerLeaveServerRpcId = 1305425312;
    const uint PlayerReadyServerRpcId = 3767222103;
    const uint PlayerRoleServerRpcId = 3339134419;
    const uint SetSelectedLevelServerRpcId = 2852120967;
    const uint PlayerStateSyncServerRpcId = 1826225370;
    const uint PlayerSetStateClientRpcId = 2404156995;
    const uint PlayerResetReadynessServerRpcId = 3645021441;
    const uint LobbyLoadMissionClientRpcId = 3434826368;
    const uint LobbyReportClientRpcId = 919397067;
    const uint LobbyLeaveMissionClientRpcId = 2074200235;
    const uint LobbyLeaveToMenuClientRpcId = 3428393302;
    const uint LobbyLeaveToLobbyServerRpcId = 349231184;
    const uint LobbyLeaveToMenuServerRpcId = 504449541;
    const uint PingRequestServerRpcId = 3245882152;
    const uint PingResponseClientRpcId = 2995314627;
    const uint UpdatePlayerPingServerRpcId = 2780579471;
    const uint RequestLobbyVoiceRespawnServerRpcId = 505079351;

    public static LobbyHandler? Handler;

    public NetworkList<Player> Players = new();
    public NetworkVariable<int> SelectedLevelIndex = new(0);
    public NetworkDictionary<ulong, ushort> PlayerPings = new();
    public Dictionary<ulong, GameState> PlayerStates = new();
    Routine? pingCoroutine;

    static LobbyHandler()
    {
        // Each world starts without the last one's mission, lobby or report.
        Fusewick.Engine.World.Created += _ => ResetStatics();
    }

    internal static void ResetStatics() => Handler = null;

    public static LobbyHandler? Create()
    {
        if (Handler != null) return null;
        var template = Resources.Load<GameObject>(TemplatePath);
        if (template is null)
        {
            Log.Error("[LobbyHandler] The lobby template \"" + TemplatePath + "\" is missing.");
            return null;
        }
        var copy = Instantiate(template);
        var handler = copy.GetComponent<LobbyHandler>();
        var networkObject = copy.GetComponent<NetworkObject>();
        if (handler is null || networkObject is null)
        {
            Log.Error("[LobbyHandler] The lobby template has no lobby or networked-object component.");
            Destroy(copy);
            return null;
        }
        networkObject.Spawn(destroyWithScene: false);
        Handler = handler;
        DontDestroyOnLoad(copy);
        return handler;
    }

    public static void Dispose()
    {
        var handler = Handler;
        if (handler == null) { Handler = null; return; }
        Handler = null;
        var networkObject = handler.GetComponent<NetworkObject>();
        if (networkObject != null && networkObject.IsSpawned && handler.IsServer) networkObject.Despawn(true);
        else Destroy(handler.GameObject);
    }

    /// <summary>A joining peer drops its copy of the lobby without telling anyone.</summary>
    public static void DestroyLocal()
    {
        var handler = Handler;
        Handler = null;
        if (handler != null) Destroy(handler.GameObject);
    }

    protected override void Awake()
    {
        // Records come and go only through the host's own connection callbacks.
        RegisterRpc(PlayerJoinServerRpcId, RpcTarget.Server, (r, sender) =>
        {
            if (sender != NetworkManager.ServerClientId) return;
            var p = new Player();
            if (p.TryRead(r) && !Players.Contains(p)) Players.Add(p);
        });
        RegisterRpc(PlayerLeaveServerRpcId, RpcTarget.Server, (r, sender) =>
        {
            if (sender == NetworkManager.ServerClientId && r.TryReadPackedUInt64(out var id)) PlayerLeave(id);
        });
        RegisterRpc(PlayerReadyServerRpcId, RpcTarget.Server, (_, sender) => ChangeRecord(sender, p => p.ToggleReady()));
        RegisterRpc(PlayerRoleServerRpcId, RpcTarget.Server, (r, sender) =>
        {
            // Only the three lobby roles exist; anything else from the wire is dropped.
            if (r.TryReadInt32(out var role) && role is >= 0 and <= 2) ChangeRecord(sender, p => p.SetRole((Player.PlayerRole)role));
        });
        RegisterRpc(SetSelectedLevelServerRpcId, RpcTarget.Server, (r, sender) =>
        {
            if (r.TryReadPackedInt32(out var level) && sender == NetworkManager.ServerClientId) SelectedLevelIndex.Value = level;
        });
        RegisterRpc(PlayerStateSyncServerRpcId, RpcTarget.Server, (r, sender) =>
        {
            if (r.TryReadInt32(out var state) && Enum.IsDefined((GameState)state)) PlayerStates[sender] = (GameState)state;
        });
        RegisterRpc(PlayerSetStateClientRpcId, RpcTarget.Everyone, (r, sender) =>
        {
            if (!FromServer(sender)) return;
            if (!r.TryReadInt32(out var state) || !Enum.IsDefined((GameState)state)) return;
            var gm = GameManager.Singleton;
            if (gm != null) gm.State = (GameState)state;
        });
        RegisterRpc(PlayerResetReadynessServerRpcId, RpcTarget.Server, (_, _) =>
        {
            for (int i = 0; i < Players.Count; i++) Players[i] = Players[i].SetReady(false);
        });
        RegisterRpc(LobbyLoadMissionClientRpcId, RpcTarget.Everyone, (_, sender) =>
        {
            if (!FromServer(sender)) return;
            if (IsServer) PlayerStates.Clear();
            GameManager.Singleton?.LoadMissionMap();
        });
        RegisterRpc(LobbyReportClientRpcId, RpcTarget.Everyone, (_, sender) =>
        {
            if (FromServer(sender)) GameManager.Singleton?.LoadReport();
        });
        RegisterRpc(LobbyLeaveMissionClientRpcId, RpcTarget.NotServer, (_, sender) =>
        {
            if (FromServer(sender)) GameManager.Singleton?.ClientLeaveMission(false);
        });
        RegisterRpc(LobbyLeaveToMenuClientRpcId, RpcTarget.NotServer, (_, sender) =>
        {
            if (FromServer(sender)) GameManager.Singleton?.ClientLeaveMission(true);
        });
        RegisterRpc(LobbyLeaveToLobbyServerRpcId, RpcTarget.Server, (_, _) =>
        {
            PlayerResetReadynessServerRpc();
            GameManager.Singleton?.HostLeaveMission(false);
        });
        RegisterRpc(LobbyLeaveToMenuServerRpcId, RpcTarget.Server, (_, _) => GameManager.Singleton?.HostLeaveMission(true));
        RegisterRpc(PingRequestServerRpcId, RpcTarget.Server, (r, sender) =>
        {
            if (r.TryReadSingle(out var sent)) PingResponseClientRpc(sent, sender);
        });
        RegisterRpc(PingResponseClientRpcId, RpcTarget.SpecifiedClients, (r, sender) =>
        {
            if (sender == NetworkManager.ServerClientId && r.TryReadSingle(out var sent))
                UpdatePlayerPingServerRpc(PingMilliseconds(Time.RealtimeSinceStartup, sent));
        });
        RegisterRpc(UpdatePlayerPingServerRpcId, RpcTarget.Server, (r, sender) =>
        {
            if (r.TryReadPackedUInt16(out var ms)) PlayerPings[sender] = ms;
        });
        RegisterRpc(RequestLobbyVoiceRespawnServerRpcId, RpcTarget.Server, (_, sender) =>
        {
            var gm = GameManager.Singleton;
            if (gm == null || !LobbyVoiceRegistry.ShouldKeepVoiceChatAlive(gm.State)) return;
            Log.Info($"[LobbyHandler] Voice respawn requested by clientId={sender}");
            LobbyVoiceRegistry.ForceRespawnAll();
        });
        Handler = this;
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Calls that carry the server's state count only when the server sent them.</summary>
    static bool FromServer(ulong sender) => sender == NetworkManager.ServerClientId;

    public override void OnNetworkSpawn()
    {
        if (IsServer) PlayerPings[NetworkManager.ServerClientId] = 0;
        else pingCoroutine = StartRoutine(PingLoop());
    }

    public override void OnNetworkDespawn()
    {
        if (pingCoroutine is not null) StopRoutine(pingCoroutine);
        pingCoroutine = null;
        if (ReferenceEquals(Handler, this)) Handler = null;
    }

    /// <summary>Joining peers measure their round trip to the host once a second during a mission.</summary>
    System.Collections.IEnumerator PingLoop()
    {
        while (true)
        {
            var gm = GameManager.Singleton;
            if (gm != null && gm.State == GameState.Mission) PingRequestServerRpc(Time.RealtimeSinceStartup);
            yield return new WaitForSeconds(PingIntervalSeconds);
        }
    }

    /// <summary>Round trip in milliseconds, clamped to what an unsigned 16-bit value holds.</summary>
    public static ushort PingMilliseconds(float nowSeconds, float sentSeconds)
    {
        double ms = ((double)nowSeconds - sentSeconds) * 1000.0;
        if (!(ms > 0)) return 0;
        return ms >= ushort.MaxValue ? ushort.MaxValue : (ushort)ms;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Handler, this)) Handler = null;
        Players.Dispose();
        PlayerPings.Dispose();
    }

    void ChangeRecord(ulong id, Func<Player, Player> change)
    {
        for (int i = 0; i < Players.Count; i++)
        {
            if (Players[i].networkId != id) continue;
            Players[i] = change(Players[i]);
            return;
        }
    }

    void PlayerLeave(ulong id)
    {
        for (int i = 0; i < Players.Count; i++)
            if (Players[i].networkId == id) { Players.RemoveAt(i); break; }
        PlayerStates.Remove(id);
        LobbyVoiceRegistry.DespawnForPlayer(id);
        PlayerPings.Remove(id);
        var gm = GameManager.Singleton;
        if (IsServer && gm != null && gm.State is GameState.LoadingMap or GameState.LoadingMission or GameState.Mission)
        {
            PlayerResetReadynessServerRpc();
            gm.HostLeaveMission(false);
        }
    }

    public Player GetPlayerFromId(ulong id)
    {
        foreach (var p in Players)
            if (p.networkId == id) return p;
        return default;
    }

    public static Player CreatePlayer(ulong id, string? displayName) => new()
    {
        networkId = id,
        playerId = id,
        name = Player.FromDisplayName(string.IsNullOrEmpty(displayName) ? (id == 0 ? "Player 1" : $"Player {id + 1}") : displayName),
        role = Player.PlayerRole.BLIND,
        ready = false,
    };

    public bool CanLobbyBeStarted()
    {
        var seen = new HashSet<Player.PlayerRole>();
        foreach (var p in Players)
            if (!seen.Add(p.role) || !p.ready) return false;
        return Players.Count == 3;
    }

    public bool CheckPlayersState(GameState targetState)
    {
        if (Players.Count == 0) return false;
        foreach (var p in Players)
            if (!PlayerStates.TryGetValue(p.networkId, out var s) || s != targetState) return false;
        return true;
    }

    public void PlayerJoinServerRpc(Player player) => SendRpc(PlayerJoinServerRpcId, w => player.Write(w));
    public void PlayerLeaveServerRpc(ulong id) => SendRpc(PlayerLeaveServerRpcId, w => w.WritePacked(id));
    public void PlayerReadyServerRpc() => SendRpc(PlayerReadyServerRpcId);
    public void PlayerRoleServerRpc(Player.PlayerRole role) => SendRpc(PlayerRoleServerRpcId, w => w.WriteInt32((int)role));
    public void SetSelectedLevelServerRpc(int level) => SendRpc(SetSelectedLevelServerRpcId, w => w.WritePacked(level));
    public void PlayerStateSyncServerRpc(GameState state) => SendRpc(PlayerStateSyncServerRpcId, w => w.WriteInt32((int)state));
    public void PlayerSetStateClientRpc(GameState state) => SendRpc(PlayerSetStateClientRpcId, w => w.WriteInt32((int)state));
    public void PlayerResetReadynessServerRpc() => SendRpc(PlayerResetReadynessServerRpcId);
    public void LobbyLoadMissionClientRpc() => SendRpc(LobbyLoadMissionClientRpcId);
    public void LobbyReportClientRpc() => SendRpc(LobbyReportClientRpcId);
    public void LobbyLeaveMissionClientRpc() => SendRpc(LobbyLeaveMissionClientRpcId);
    public void LobbyLeaveToMenuClientRpc() => SendRpc(LobbyLeaveToMenuClientRpcId);
    public void LobbyLeaveToLobbyServerRpc() => SendRpc(LobbyLeaveToLobbyServerRpcId);
    public void LobbyLeaveToMenuServerRpc() => SendRpc(LobbyLeaveToMenuServerRpcId);
    public void PingRequestServerRpc(float sentTime) => SendRpc(PingRequestServerRpcId, w => w.WriteSingle(sentTime));
    void PingResponseClientRpc(float sentTime, ulong clientId) =>
        SendRpc(PingResponseClientRpcId, w => w.WriteSingle(sentTime), new[] { clientId });
    public void UpdatePlayerPingServerRpc(ushort milliseconds) => SendRpc(UpdatePlayerPingServerRpcId, w => w.WritePacked(milliseconds));
    public void RequestLobbyVoiceRespawnServerRpc() => SendRpc(RequestLobbyVoiceRespawnServerRpcId);
}

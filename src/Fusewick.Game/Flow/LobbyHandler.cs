using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.Net;

/// <summary>
/// The networked lobby, alive from hosting until disconnect: the player records, the selected level,
/// the host's table of the state each peer reported, and the lobby and mission-transition calls.
/// The server is the only writer of the replicated values.
/// </summary>
public sealed class LobbyHandler : NetworkBehaviour, IModuleOperators
{
    public const string TemplatePath = "Lobby Handler";
    public const float PingIntervalSeconds = 1.0f;

    RemoteCall<Player> playerJoin = null!;
    RemoteCall<ulong> playerLeave = null!;
    RemoteCall playerReady = null!;
    RemoteCall<Player.PlayerRole> playerRole = null!;
    RemoteCall<int> selectedLevel = null!;
    RemoteCall<GameState> stateSync = null!;
    RemoteCall<GameState> setState = null!;
    RemoteCall resetReadiness = null!;
    RemoteCall loadMission = null!;
    RemoteCall report = null!;
    RemoteCall leaveMission = null!;
    RemoteCall leaveToMenuOnPeers = null!;
    RemoteCall leaveToLobby = null!;
    RemoteCall leaveToMenu = null!;
    RemoteCall<float> pingRequest = null!;
    RemoteCall<float> pingResponse = null!;
    RemoteCall<ushort> pingUpdate = null!;
    RemoteCall voiceRespawn = null!;
    readonly ulong[] pingAsker = new ulong[1];

    /// <summary>The lobby of the current world, held as the world's <see cref="IModuleOperators"/>.</summary>
    public static LobbyHandler? Handler
    {
        // Null without a current world, or when the service held is some other kind of
        // IModuleOperators.
        get => World.HasCurrent ? World.Current.Services.Get<IModuleOperators>() as LobbyHandler : null;
        set
        {
            if (!World.HasCurrent) return;
            if (value is null) World.Current.Services.Remove<IModuleOperators>();
            else World.Current.Services.Set<IModuleOperators>(value);
        }
    }

    public NetworkList<Player> Players = new();
    public NetworkVariable<int> SelectedLevelIndex = new(0);
    public NetworkDictionary<ulong, ushort> PlayerPings = new();
    /// <summary>
    /// A plain dictionary, so it is not replicated: the server fills it from what peers report, and
    /// only the server's copy can answer CheckPlayersState.
    /// </summary>
    public Dictionary<ulong, GameState> PlayerStates = new();
    Routine? pingCoroutine;
    /// <summary>Host: records of peers that joined while a mission ran; they enter the list back in the lobby.</summary>
    readonly List<Player> waitingRecords = new();
    /// <summary>
    /// The game whose event is subscribed, remembered so that the unsubscribe reaches the same
    /// object even if the singleton has changed.
    /// </summary>
    GameManager? watchedGame;

    public static LobbyHandler? Create()
    {
        if (Handler != null) return null;
        var handler = HandlerTemplate.Spawn<LobbyHandler>(TemplatePath, "LobbyHandler", "lobby");
        if (handler is null) return null;
        Handler = handler;
        DontDestroyOnLoad(handler.GameObject);
        return handler;
    }

    public static void Dispose()
    {
        var handler = Handler;
        // The write clears a service entry that may still hold a destroyed lobby.
        if (handler == null) { Handler = null; return; }
        Handler = null;
        var networkObject = handler.GetComponent<NetworkObject>();
        // Only the server can take the object away from all peers. In other cases, or if it was
        // not spawned, just the local copy is destroyed.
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
        playerJoin = Declare<Player>(600480054, RpcTarget.Server, (p, sender) =>
        {
            if (FromServer(sender, "a player record")) AddRecord(p);
        });
        playerLeave = Declare<ulong>(1305425312, RpcTarget.Server, (id, sender) =>
        {
            if (FromServer(sender, "a player leave")) PlayerLeave(id);
        });
        playerReady = Declare(3767222103, RpcTarget.Server, sender => ChangeRecord(sender, p => p.ToggleReady()));
        // Only the three lobby roles read from the wire.
        playerRole = Declare<Player.PlayerRole>(3339134419, RpcTarget.Server, (role, sender) =>
        {
            // Roles are chosen in the lobby; a change mid-mission would hand a peer the Blind player's modules.
            if (!IsInLobby) RefuseCall(sender, "a role change", "roles change only in the lobby");
            else ChangeRecord(sender, p => p.SetRole(role));
        });
        selectedLevel = Declare<int>(2852120967, RpcTarget.Server, (level, sender) =>
        {
            if (FromServer(sender, "a level choice")) SelectedLevelIndex.Value = level;
        });
        stateSync = Declare<GameState>(1826225370, RpcTarget.Server, (state, sender) => PlayerStates[sender] = state);
        setState = Declare<GameState>(2404156995, RpcTarget.Everyone, (state, sender) =>
        {
            if (!FromServer(sender, "a state change")) return;
            var gm = GameManager.Singleton;
            if (gm != null) gm.State = state;
        });
        // The host clears every flag; a peer (the report page's Back) clears its own.
        resetReadiness = Declare(3645021441, RpcTarget.Server, sender =>
        {
            if (sender != NetworkManager.ServerClientId)
            {
                ChangeRecord(sender, p => p.SetReady(false));
                return;
            }
            for (int i = 0; i < Players.Count; i++) Players[i] = Players[i].SetReady(false);
        });
        loadMission = Declare(3434826368, RpcTarget.Everyone, sender =>
        {
            if (!FromServer(sender, "a mission start")) return;
            if (IsServer) PlayerStates.Clear();
            GameManager.Singleton?.LoadMissionMap();
        });
        report = Declare(919397067, RpcTarget.Everyone, sender =>
        {
            if (FromServer(sender, "a report")) GameManager.Singleton?.LoadReport();
        });
        leaveMission = Declare(2074200235, RpcTarget.NotServer, sender =>
        {
            if (FromServer(sender, "a leave to the lobby")) GameManager.Singleton?.ClientLeaveMission(false);
        });
        leaveToMenuOnPeers = Declare(3428393302, RpcTarget.NotServer, sender =>
        {
            if (FromServer(sender, "a leave to the menu")) GameManager.Singleton?.ClientLeaveMission(true);
        });
        // Any player of the team may end the mission for everyone from its pause menu.
        leaveToLobby = Declare(349231184, RpcTarget.Server, sender =>
        {
            if (!FromMember(sender, "a leave to the lobby")) return;
            PlayerResetReadynessServerRpc();
            GameManager.Singleton?.HostLeaveMission(false);
        });
        leaveToMenu = Declare(504449541, RpcTarget.Server, sender =>
        {
            if (FromMember(sender, "a leave to the menu")) GameManager.Singleton?.HostLeaveMission(true);
        });
        pingRequest = Declare<float>(3245882152, RpcTarget.Server, (sent, sender) => PingResponseClientRpc(sent, sender));
        pingResponse = Declare<float>(2995314627, RpcTarget.SpecifiedClients, (sent, sender) =>
        {
            if (FromServer(sender, "a ping answer")) UpdatePlayerPingServerRpc(PingMilliseconds(Time.RealtimeSinceStartup, sent));
        });
        pingUpdate = Declare<ushort>(2780579471, RpcTarget.Server, (ms, sender) =>
        {
            // The table holds the players of the lobby, not whoever is connected.
            if (FromMember(sender, "a ping")) PlayerPings[sender] = ms;
        });
        voiceRespawn = Declare(505079351, RpcTarget.Server, sender =>
        {
            var gm = GameManager.Singleton;
            if (gm == null || !LobbyVoiceRegistry.ShouldKeepVoiceChatAlive(gm.State)) return;
            Log.Info($"[LobbyHandler] Voice respawn requested by clientId={sender}");
            LobbyVoiceRegistry.ForceRespawnAll();
        });
        Handler = this;
        DontDestroyOnLoad(GameObject);
    }

    public override void OnNetworkSpawn()
    {
        if (IsServer)
        {
            // The host runs no ping loop, so its own entry is set to 0 once. It alone watches the
            // game state, as records wait only on the host.
            PlayerPings[NetworkManager.ServerClientId] = 0;
            WatchGame(GameManager.Singleton);
        }
        else pingCoroutine = StartRoutine(PingLoop());
    }

    public override void OnNetworkDespawn()
    {
        if (pingCoroutine is not null) StopRoutine(pingCoroutine);
        pingCoroutine = null;
        WatchGame(null);
        // Clears the entry only if it is still this lobby, so a newer one is not unregistered.
        if (ReferenceEquals(Handler, this)) Handler = null;
    }

    void WatchGame(GameManager? game)
    {
        // Dropping the old subscription first keeps the callback from being attached twice.
        // Passing null just stops watching, and doing so again is harmless.
        if (watchedGame != null) watchedGame.OnStateChanged -= Callback_GameStateChanged;
        watchedGame = game;
        if (game != null) game.OnStateChanged += Callback_GameStateChanged;
    }

    void Callback_GameStateChanged(GameState previous, GameState next)
    {
        if (next != GameState.Lobby || waitingRecords.Count == 0) return;
        // The list is copied and emptied first because AddRecord refuses a record it still finds
        // there. GameManager.State must already read Lobby at this point, or AddRecord would put
        // the records back in the queue.
        var waiting = waitingRecords.ToArray();
        waitingRecords.Clear();
        foreach (var p in waiting) AddRecord(p);
    }

    /// <summary>The game is in the lobby, where roles are chosen.</summary>
    static bool IsInLobby => GameManager.Singleton is { State: GameState.Lobby };

    /// <summary>A mission is being started, played or ended: no new player takes part until the lobby.</summary>
    static bool IsMissionUnderway =>
        GameManager.Singleton is { State: not (GameState.Launch or GameState.Menu or GameState.Lobby or GameState.LeavingLobby) };

    void AddRecord(Player p)
    {
        // A record that is already listed or waiting is ignored, so a repeated join adds nothing.
        if (Players.Contains(p) || waitingRecords.Contains(p)) return;
        if (IsServer && IsMissionUnderway)
        {
            // Its record would default to Blind and let it work the modules at once.
            waitingRecords.Add(p);
            Log.Info($"[LobbyHandler] Client {p.networkId} joined during a mission; it enters the lobby when the mission ends.");
            return;
        }
        Players.Add(p);
    }

    /// <summary>
    /// Waiting peers do not count, which is why their pings are refused.
    /// </summary>
    bool HasRecord(ulong id)
    {
        foreach (var p in Players)
            if (p.networkId == id) return true;
        return false;
    }

    /// <summary>The host, or a peer with a lobby record: one that is in the team, not merely connected.</summary>
    bool FromMember(ulong sender, string what)
    {
        if (sender == NetworkManager.ServerClientId || HasRecord(sender)) return true;
        RefuseCall(sender, what, "it has no lobby record");
        return false;
    }

    /// <summary>Only the Blind player operates modules.</summary>
    public bool MayOperateModules(ulong sender) => SenderPlays(sender, Player.PlayerRole.BLIND);

    /// <summary>Whether a peer's lobby record gives it this role (the host's own calls always count).</summary>
    public bool SenderPlays(ulong sender, Player.PlayerRole role)
    {
        if (sender == NetworkManager.ServerClientId) return true;
        // A peer without a record, for instance one still waiting, plays no role and gets false.
        foreach (var p in Players)
            if (p.networkId == sender) return p.role == role;
        return false;
    }

    /// <summary>Joining peers measure their round trip to the host once a second during a mission.</summary>
    System.Collections.IEnumerator PingLoop()
    {
        // Runs until OnNetworkDespawn stops it. Outside a mission it keeps waking each second
        // without sending, so pings resume by themselves in the next one.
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
        // Written as a negated comparison so that NaN gives 0 as well as zero and negative times.
        // At the other end, 70000 ms becomes 65535 instead of wrapping in the cast.
        if (!(ms > 0)) return 0;
        return ms >= ushort.MaxValue ? ushort.MaxValue : (ushort)ms;
    }

    protected override void OnDestroy()
    {
        // Repeats the clean-up of OnNetworkDespawn for a lobby destroyed without a despawn; a
        // second run changes nothing.
        WatchGame(null);
        if (ReferenceEquals(Handler, this)) Handler = null;
        Players.Dispose();
        PlayerPings.Dispose();
    }

    /// <summary>
    /// Replaces the first record with this id by the one the function returns. An id without a
    /// record, such as a waiting peer's, changes nothing.
    /// </summary>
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
        bool hadRecord = false;
        for (int i = 0; i < Players.Count; i++)
            if (Players[i].networkId == id) { Players.RemoveAt(i); hadRecord = true; break; }
        // The peer may have been waiting instead of listed, so everything kept under its id is
        // removed in either case.
        waitingRecords.RemoveAll(p => p.networkId == id);
        PlayerStates.Remove(id);
        LobbyVoiceRegistry.DespawnForPlayer(id);
        PlayerPings.Remove(id);
        // Only a player of the mission ends it by leaving, not a peer still waiting for the lobby.
        var gm = GameManager.Singleton;
        // In CleaningMission and later states the mission is already ending, so a leave there just
        // removes the player. When the mission is broken off, the remaining players go back to the
        // lobby with their ready flags cleared.
        if (hadRecord && IsServer && gm != null && gm.State is GameState.LoadingMap or GameState.LoadingMission or GameState.Mission)
        {
            PlayerResetReadynessServerRpc();
            gm.HostLeaveMission(false);
        }
    }

    public Player GetPlayerFromId(ulong id)
    {
        foreach (var p in Players)
            if (p.networkId == id) return p;
        // An unknown id gives the default value rather than an exception.
        return default;
    }

    /// <summary>
    /// Without a display name, id 0 becomes "Player 1" and id 4 "Player 5". New records all start
    /// as BLIND, so a lobby cannot start until its players have chosen different roles.
    /// </summary>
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
        // Add returns false for a role already taken. Together with the count of 3 this means each
        // of the three roles is held once and everyone is ready; two ready players with different
        // roles pass the loop but fail the count.
        foreach (var p in Players)
            if (!seen.Add(p.role) || !p.ready) return false;
        return Players.Count == 3;
    }

    public bool CheckPlayersState(GameState targetState)
    {
        // An empty lobby would otherwise pass the loop and count as finished.
        if (Players.Count == 0) return false;
        foreach (var p in Players)
            if (!PlayerStates.TryGetValue(p.networkId, out var s) || s != targetState) return false;
        return true;
    }

    public void PlayerJoinServerRpc(Player player) => playerJoin.Send(player);
    public void PlayerLeaveServerRpc(ulong id) => playerLeave.Send(id);
    public void PlayerReadyServerRpc() => playerReady.Send();
    public void PlayerRoleServerRpc(Player.PlayerRole role) => playerRole.Send(role);
    public void SetSelectedLevelServerRpc(int level) => selectedLevel.Send(level);
    public void PlayerStateSyncServerRpc(GameState state) => stateSync.Send(state);
    public void PlayerSetStateClientRpc(GameState state) => setState.Send(state);
    public void PlayerResetReadynessServerRpc() => resetReadiness.Send();
    public void LobbyLoadMissionClientRpc() => loadMission.Send();
    public void LobbyReportClientRpc() => report.Send();
    public void LobbyLeaveMissionClientRpc() => leaveMission.Send();
    public void LobbyLeaveToMenuClientRpc() => leaveToMenuOnPeers.Send();
    public void LobbyLeaveToLobbyServerRpc() => leaveToLobby.Send();
    public void LobbyLeaveToMenuServerRpc() => leaveToMenu.Send();
    public void PingRequestServerRpc(float sentTime) => pingRequest.Send(sentTime);

    internal void PingResponseClientRpc(float sentTime, ulong clientId)
    {
        pingAsker[0] = clientId;
        pingResponse.Send(sentTime, pingAsker);
    }

    public void UpdatePlayerPingServerRpc(ushort milliseconds) => pingUpdate.Send(milliseconds);
    public void RequestLobbyVoiceRespawnServerRpc() => voiceRespawn.Send();
}

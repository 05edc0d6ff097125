/*
 * Takes the game from the lobby through map loading, spawning and play to the report, as
 * coroutines that publish each stage through State. Each peer loads the map and reports its state.
 * The host then polls until everyone is at LoadingMission, spawns the mission in steps and
 * announces Mission. FinishMission runs the other half: an optional explosion, cleanup under the
 * black cover, then the report. Leaving can happen during any wait, so the spawning and finishing
 * routines compare State with the stage they set and stop when it differs.
 */
using System.Collections;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>From the lobby into a mission, and from the mission's end through the report.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Non-null while a finish routine runs, which is how FinishMission refuses a second start.
    /// Every exit of that routine has to clear it, or later missions could not finish.
    /// </summary>
    Routine? finishMissionCoroutine;

    /// <summary>Real seconds the host waits for every player to load the mission before it drops the silent ones.</summary>
    public const float MissionLoadTimeoutSeconds = 30f;

    /// <summary>Host, several devices: starts only with three ready players of distinct roles.</summary>
    public void TryStartingMission()
    {
        Log.Info("[GameManager] Trying to start the game by server.");
        var lobby = LobbyHandler.Handler;
        if (lobby != null && lobby.CanLobbyBeStarted()) lobby.LobbyLoadMissionClientRpc();
    }

    public void LoadMissionMap() => StartRoutine(LoadMissionMapRoutine());

    /// <summary>No code calls it: the map routine starts the handshake on the host itself.</summary>
    public void TryLoadingMission() => StartRoutine(TryLoadingMissionRoutine());

    IEnumerator LoadMissionMapRoutine()
    {
        LobbyVoiceRegistry.DespawnAll();
        // Set before the scene load because the state callback raises the black cover on
        // LoadingMap, hiding the switch.
        State = GameState.LoadingMap;
        LobbyHandler.Handler?.PlayerStateSyncServerRpc(State);
        yield return LoadSceneRoutine(Scenes.MISSION);
        Log.Info("[GameManager] My client has loaded the map!");
        // This is the value the host's handshake waits for and SpawnAbandoned tests, so it has to
        // be set before the handshake starts below.
        State = GameState.LoadingMission;
        LobbyHandler.Handler?.PlayerStateSyncServerRpc(State);
        var manager = NetworkManager.Singleton;
        if (manager != null && manager.IsHost)
        {
            Log.Info("[GameManager] The server has loaded the map! Starting to check for others");
            StartRoutine(TryLoadingMissionRoutine());
        }
    }

    /// <summary>
    /// Polls about every 0.1 seconds, roughly 300 times before the timeout. The sum counts
    /// requested waits rather than measured time, so slow frames stretch the limit a little.
    /// Readiness is tested before the timeout, so a player who arrives on the last poll still
    /// counts.
    /// </summary>
    IEnumerator TryLoadingMissionRoutine()
    {
        float waited = 0f;
        while (true)
        {
            if (IsLeaving(State)) yield break;
            var lobby = LobbyHandler.Handler;
            if (lobby != null && lobby.CheckPlayersState(GameState.LoadingMission)) break;
            if (waited >= MissionLoadTimeoutSeconds)
            {
                DropPlayersStillLoading(lobby);
                HostLeaveMission(false);
                yield break;
            }
            Log.Info("[GameManager] Waiting for players...");
            yield return new WaitForSecondsRealtime(0.1f);
            waited += 0.1f;
        }
        yield return null;
        yield return null;
        // State can change during any yield, so this test is repeated after each one, before the
        // next spawning step touches the scene.
        if (SpawnAbandoned()) yield break;
        MissionHandler.Create();
        var handler = MissionHandler.Handler;
        if (handler == null)
        {
            Log.Error("[GameManager] The mission object could not be created; back to the lobby.");
            HostLeaveMission(false);
            yield break;
        }
        handler.SpawnManual();
        yield return new WaitForEndOfFrame();
        if (SpawnAbandoned()) yield break;
        handler.SpawnBombAndModules();
        yield return new WaitForEndOfFrame();
        if (SpawnAbandoned()) yield break;
        handler.SpawnPlayers();
        yield return new WaitForEndOfFrame();
        if (SpawnAbandoned()) yield break;
        // Entering Mission is also what lifts the cover, a frame later, so it comes after
        // everything is spawned.
        LobbyHandler.Handler?.PlayerSetStateClientRpc(GameState.Mission);
    }

    /// <summary>A peer that never reports its loaded mission would hold every other player at the start forever.</summary>
    static void DropPlayersStillLoading(LobbyHandler? lobby)
    {
        var manager = NetworkManager.Singleton;
        if (lobby == null || manager == null || !manager.IsServer) return;
        // Loops over a copy, so the loop stays valid even if a disconnect changes the player list.
        foreach (var p in lobby.Players.ToArray())
        {
            if (p.networkId == NetworkManager.ServerClientId) continue;
            // A player with no recorded state is treated as still loading and is dropped too.
            if (lobby.PlayerStates.TryGetValue(p.networkId, out var s) && s == GameState.LoadingMission) continue;
            Log.Warning($"[GameManager] Dropped client {p.networkId}: it did not load the mission within {MissionLoadTimeoutSeconds:0} seconds.");
            manager.DisconnectClient(p.networkId);
        }
    }

    /// <summary>
    /// A leave begun between the spawning steps has already cleaned up: spawning on would leave a bomb
    /// in the menu, and entering Mission would undo the leave.
    /// </summary>
    bool SpawnAbandoned()
    {
        if (State == GameState.LoadingMission) return false;
        Log.Info($"[GameManager] Mission spawn stopped because the mission was left. state={State}");
        return true;
    }

    public void FinishMission()
    {
        if (finishMissionCoroutine is not null)
        {
            Log.Info($"[MissionReport] FinishMission ignored because a finish routine is already running. state={State} report={MissionHandler.Report}");
            return;
        }
        finishMissionCoroutine = StartRoutine(FinishMissionRoutine());
    }

    IEnumerator FinishMissionRoutine()
    {
        Log.Info($"[MissionReport] FinishMission begin single={SinglePlayerMode.Enabled} state={State} report={MissionHandler.Report}");
        // Marks the finish as owner of the game: LeaveTookOver reads any other value after a wait
        // as a leave.
        State = GameState.CleaningMission;
        yield return new WaitForSeconds(1.6f);
        if (LeaveTookOver()) yield break;

        // Read before the cleanup removes the mission objects. Either value at zero counts as an
        // explosion: health 2 with timer 0 explodes, health 2 with timer 40 does not. The wait
        // below runs in both cases.
        var bomb = MissionHandler.Handler != null ? MissionHandler.Handler.Bomb : null;
        bool exploded = bomb != null && (bomb.Health == 0 || bomb.Timer == 0);
        Log.Info($"[MissionReport] FinishMission explosion step exploded={exploded} state={State} report={MissionHandler.Report}");
        if (exploded) TriggerMissionExplosion();
        yield return new WaitForSeconds(1.85f);
        if (LeaveTookOver()) yield break;

        // No state between here and the report hides the cover, so it stays up until
        // LoadReportRoutine takes it down.
        ShowMissionTransitionCover();
        Log.Info($"[MissionReport] FinishMission cleanup step state={State} report={MissionHandler.Report}");
        yield return CleanupMissionRoutine();
        if (LeaveTookOver()) yield break;

        if (SinglePlayerMode.Enabled)
        {
            Log.Info($"[MissionReport] Single player cleanup finished, loading report locally. report={MissionHandler.Report}");
            finishMissionCoroutine = null;
            StartRoutine(LoadReportRoutine());
        }
        else
        {
            LobbyHandler.Handler?.PlayerResetReadynessServerRpc();
            LobbyHandler.Handler?.LobbyReportClientRpc();
            finishMissionCoroutine = null;
        }
    }

    /// <summary>
    /// A leave begun during the finish's waits owns the game from then on: going on would pull the
    /// players back from the menu or lobby into a report, or clean up the next mission they started.
    /// </summary>
    bool LeaveTookOver()
    {
        if (State == GameState.CleaningMission) return false;
        Log.Info($"[MissionReport] FinishMission stopped because the mission was left. state={State} report={MissionHandler.Report}");
        finishMissionCoroutine = null;
        return true;
    }

    void TriggerMissionExplosion()
    {
        if (!SinglePlayerMode.Enabled)
        {
            MissionHandler.Handler?.ExplodeAnimRpc();
            return;
        }
        var explosion = Live.OrNull(FindObjectOfType<IMissionExplosion>());
        if (explosion is null)
        {
            Log.Warning("[MissionReport] Explosion object was not found for local explosion animation.");
            return;
        }
        explosion.ExplodeAnimation();
        Log.Info("[MissionReport] Played local explosion animation.");
    }

    /// <summary>Stops the bomb, then despawns every networked mission object but the lobby and the mission object.</summary>
    partial void CleanupMissionObjects()
    {
        // The bomb is silenced on whichever peer runs this; only a listening server goes on to
        // despawn.
        var handler = MissionHandler.Handler;
        if (handler != null) handler.Bomb?.SilentTerminate();
        var manager = NetworkManager.Singleton;
        if (manager == null || !manager.IsListening || !manager.IsServer) return;
        var seen = new HashSet<NetworkObject>();
        foreach (var behaviour in FindObjectsOfType<NetworkBehaviour>())
        {
            if (behaviour is LobbyHandler or MissionHandler || !behaviour.IsActiveAndEnabled) continue;
            var networkObject = behaviour.GetComponent<NetworkObject>();
            // An object can carry several network behaviours and turns up once for each. Add
            // returns false on a repeat, so an object with three is despawned once.
            if (networkObject == null || !networkObject.IsSpawned || !seen.Add(networkObject)) continue;
            networkObject.Despawn(true);
        }
    }

    public void LoadReport() => StartRoutine(LoadReportRoutine());

    /// <summary>
    /// The report has no scene of its own: it loads the menu scene, and State set to Report instead
    /// of Menu tells the two apart. The cover goes only after the new scene has had a frame. The
    /// host disposes of the mission object last, after the steps that still read its report.
    /// </summary>
    IEnumerator LoadReportRoutine()
    {
        State = GameState.LoadingReport;
        ADManager.Instance.ShowWhiteAd();
        ADManager.Instance.ShowBox();
        Log.Info($"[MissionReport] Loading report scene. report={MissionHandler.Report}");
        yield return LoadSceneRoutine(Scenes.MENU);
        yield return new WaitForEndOfFrame();
        State = GameState.Report;
        Log.Info($"[MissionReport] Successfully loaded the Report scene. state={State} report={MissionHandler.Report}");
        HideMissionTransitionCoverAfterFrame();
        var manager = NetworkManager.Singleton;
        if (manager != null && manager.IsHost) MissionHandler.Dispose();
    }
}

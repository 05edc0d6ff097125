/*
 * Tracks one spawned networked object per client id and takes those objects down when the game
 * moves on. SpawnForPlayer is the only place that adds an entry; DespawnForPlayer removes one, and
 * DespawnAll calls it for every id when this peer is the server. State syncs, forced respawns and
 * scheduled mission returns all go through DespawnAll. The scheduled return runs as a routine on a
 * persistent runner object and shares a generation counter with the state sync.
 */
using Fusewick;
using System.Collections;
using Fusewick.Engine;
using Fusewick.Engine.Net;

/// <summary>Runs the registry's routine on a persistent object; it has no behaviour of its own.</summary>
public sealed class LobbyVoiceRegistryRunner : Behaviour { }

/// <summary>
/// The host's table of lobby voice objects, kept in step with the game state. Lobby voice is
/// switched off, so nothing spawns them and every despawn finds nothing.
/// </summary>
public static class LobbyVoiceRegistry
{
    public const bool VoiceChatEnabled = false;

    static readonly Dictionary<ulong, GameObject> serverVoiceChat = new();
    /// <summary>
    /// Raised by SyncWithGameState and by each EnsureAfterReturn routine, so a routine that kept
    /// its own value can tell after a wait that a later change overtook it.
    /// </summary>
    static int spawnScheduleGeneration;
    static LobbyVoiceRegistryRunner? routineRunner;

    internal static void ResetStatics()
    {
        serverVoiceChat.Clear();
        spawnScheduleGeneration = 0;
        routineRunner = null;
        VoiceChatPrefab = null;
    }

    public static GameObject? VoiceChatPrefab { get; set; }
    public static int SpawnScheduleGeneration => spawnScheduleGeneration;
    public static int Count => serverVoiceChat.Count;

    /// <summary>
    /// The truth test on m turns a manager the engine no longer counts as live into a real null, so
    /// callers can rely on a plain null pattern.
    /// </summary>
    static NetworkManager? Manager => NetworkManager.Singleton is { } m && m ? m : null;

    public static void SyncWithGameState(GameState prev, GameState next)
    {
        spawnScheduleGeneration++;
        DespawnAll();
    }

    public static void DespawnAll()
    {
        var m = Manager;
        if (m is null || !m.IsServer)
        {
            // Despawning is the server's job, so any other peer just drops its references.
            serverVoiceChat.Clear();
            return;
        }
        // The keys are copied first because DespawnForPlayer removes entries while the loop runs.
        foreach (var id in serverVoiceChat.Keys.ToArray()) DespawnForPlayer(id);
    }

    public static void DespawnForPlayer(ulong networkId)
    {
        var m = Manager;
        if (m is null || !m.IsServer) return;
        // The entry goes before the object is looked at, so one already destroyed or not spawned
        // still leaves the table, and a second call for the same id ends here.
        if (!serverVoiceChat.Remove(networkId, out var go)) return;
        if (go != null && go.GetComponent<NetworkObject>() is { IsSpawned: true } no) no.Despawn(true);
    }

    public static bool ShouldKeepVoiceChatAlive(GameState state) => false;

    public static void ForceRespawnAll()
    {
        DespawnAll();
        serverVoiceChat.Clear();
    }

    public static void EnsureSpawnedForLobbyPlayers() { }

    public static void SpawnForPlayer(ulong networkId)
    {
        if (VoiceChatPrefab is null) return;
        var go = EngineObject.Instantiate(VoiceChatPrefab);
        var no = go.GetComponent<NetworkObject>();
        no?.SpawnWithOwnership(networkId);
        // Only a copy that really spawned is recorded; a failed one is destroyed so that no local
        // orphan stays in the scene.
        if (no is null || !no.IsSpawned)
        {
            Log.Error($"[LobbyVoiceRegistry] Failed to spawn lobby voice chat for clientId={networkId}.");
            EngineObject.Destroy(go);
            return;
        }
        serverVoiceChat[networkId] = go;
    }

    public static bool AllLobbyPlayersHaveVoice()
    {
        var lobby = LobbyHandler.Handler;
        // An empty lobby answers false, where the loop alone would have answered true.
        if (lobby == null || lobby.Players.Count == 0) return false;
        foreach (var p in lobby.Players)
            if (!serverVoiceChat.TryGetValue(p.networkId, out var go) || go == null || go.GetComponent<NetworkObject>() is not { IsSpawned: true })
                return false;
        return true;
    }

    public static void PruneStaleEntries()
    {
        foreach (var (id, go) in serverVoiceChat.ToArray())
            if (go == null || go.GetComponent<NetworkObject>() is not { IsSpawned: true }) serverVoiceChat.Remove(id);
    }

    /// <summary>True for every state from LoadingMap to Report, and for both leaving states.</summary>
    public static bool IsReturningFromMission(GameState prev) =>
        prev is >= GameState.LoadingMap and <= GameState.Report or GameState.LeavingToMenu or GameState.LeavingToLobby;

    public static void ClearAllMissionPlayerObjects()
    {
        var m = Manager;
        if (m is null || !m.IsServer) return;
        foreach (var id in m.ConnectedClientsIds.ToArray())
            if (m.GetPlayerObject(id) is { } po && po.IsSpawned) po.Despawn(true);
    }

    public static void ScheduleEnsureSpawnedAfterMissionReturn()
    {
        // The runner is built on first use, and again after ResetStatics or its destruction; it
        // outlives scene loads so the routine is not cut off by one.
        if (routineRunner == null)
        {
            var go = new GameObject("Lobby Voice Registry Runner");
            EngineObject.DontDestroyOnLoad(go);
            routineRunner = go.AddComponent<LobbyVoiceRegistryRunner>();
        }
        routineRunner.StartRoutine(EnsureAfterReturn());
    }

    static IEnumerator EnsureAfterReturn()
    {
        int generation = ++spawnScheduleGeneration;
        DespawnAll();
        yield return null;
        // Nothing follows the wait: lobby voice is off, so there is nothing to spawn again.
        if (generation != spawnScheduleGeneration) yield break;
    }
}

using System.Collections;
using Fusewick;
using Fusewick.Engine;

/// <summary>
/// Plays straight into a level on launch: waits for the menu, hosts the lobby and starts the level
/// as the lobby's Start does on the one device. For smoke runs and for trying a level quickly.
/// </summary>
public sealed class MissionAutostart : Behaviour
{
    public int LevelIndex;

    public static MissionAutostart Install(int levelIndex)
    {
        var go = new GameObject("Mission Autostart");
        DontDestroyOnLoad(go);
        var autostart = go.AddComponent<MissionAutostart>();
        autostart.LevelIndex = levelIndex;
        return autostart;
    }

    /// <summary>The lobby's Start on the one device: the host seat is Deaf and ready, the level loads. False when the level is missing.</summary>
    public static bool StartSingleDeviceMission(int levelIndex, Action<MissionData>? adjust = null)
    {
        var lobby = LobbyHandler.Handler;
        if (lobby == null) return false;
        if (!MissionHandler.TryPrepareLevel(levelIndex)) return false;
        if (adjust is not null)
        {
            // The prepared mission is the cached level asset's own data; changed in place it would stay changed.
            var mission = MissionHandler.Mission.Copy();
            adjust(mission);
            MissionHandler.Mission = mission;
        }
        lobby.PlayerRoleServerRpc(Player.PlayerRole.DEAF);
        if (!lobby.GetPlayerFromId(0).ready) lobby.PlayerReadyServerRpc();
        lobby.SetSelectedLevelServerRpc(levelIndex);
        lobby.LobbyLoadMissionClientRpc();
        return true;
    }

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        while (GameManager.Singleton is not { State: GameState.Menu }) yield return null;
        GameManager.Singleton.HostLobby();
        while (GameManager.Singleton is { State: not GameState.Lobby }) yield return null;
        Log.Info($"[MissionAutostart] Starting level {LevelIndex + 1}");
        if (!StartSingleDeviceMission(LevelIndex)) Log.Warning($"[MissionAutostart] Level {LevelIndex + 1} could not be started; staying in the lobby.");
        Destroy(GameObject);
    }
}

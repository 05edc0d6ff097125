/*
 * Runs the ways out of a game as coroutines that share one shape: mark State as leaving, load the
 * menu scene, wait for the end of the frame, settle the network side, then set the final State.
 * The host also takes the mission down and tells the clients, while a client only moves itself.
 * State doubles as the lock that turns away repeated leave requests.
 */
using System.Collections;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>Leaving a running game for the menu or the lobby, and losing the host.</summary>
public sealed partial class GameManager
{
    static bool IsLeaving(GameState s) => s is GameState.LeavingToMenu or GameState.LeavingToLobby;

    public void HostLeaveMission(bool isTargetMenu)
    {
        if (IsLeaving(State)) return;
        StartRoutine(HostLeaveMissionRoutine(isTargetMenu));
    }

    public void ClientLeaveMission(bool isTargetMenu)
    {
        if (IsLeaving(State)) return;
        StartRoutine(ClientLeaveMissionRoutine(isTargetMenu));
    }

    public void LobbyKicked() => StartRoutine(LobbyKickedRoutine());

    IEnumerator HostLeaveMissionRoutine(bool isTargetMenu)
    {
        // Checked again when the routine itself runs, so one started before State changed stops
        // here.
        if (IsLeaving(State)) yield break;
        State = isTargetMenu ? GameState.LeavingToMenu : GameState.LeavingToLobby;
        if (!isTargetMenu) ADManager.Instance.ShowBlackAd();
        yield return CleanupMissionRoutine();
        yield return LoadSceneRoutine(Scenes.MENU);
        yield return new Engine.WaitForEndOfFrame();
        MissionHandler.Dispose();
        if (isTargetMenu)
        {
            // The clients must be told before Disconnect, while the connection that carries the
            // message still exists.
            LobbyHandler.Handler?.LobbyLeaveToMenuClientRpc();
            GameNetworkManager.Singleton?.Disconnect(false);
        }
        else
        {
            LobbyHandler.Handler?.PlayerResetReadynessServerRpc();
            LobbyHandler.Handler?.LobbyLeaveMissionClientRpc();
        }
        // Set last, so IsLeaving refuses further leave requests during the whole scene load.
        State = isTargetMenu ? GameState.Menu : GameState.Lobby;
    }

    IEnumerator ClientLeaveMissionRoutine(bool isTargetMenu)
    {
        Engine.Log.Info($"Client leave {isTargetMenu}");
        if (IsLeaving(State)) yield break;
        State = isTargetMenu ? GameState.LeavingToMenu : GameState.LeavingToLobby;
        if (!isTargetMenu) ADManager.Instance.ShowBlackAd();
        yield return LoadSceneRoutine(Scenes.MENU);
        yield return new Engine.WaitForEndOfFrame();
        // Going to the lobby keeps the connection; only the way to the menu cuts it.
        if (isTargetMenu) GameNetworkManager.Singleton?.Disconnect(false);
        State = isTargetMenu ? GameState.Menu : GameState.Lobby;
    }

    IEnumerator LobbyKickedRoutine()
    {
        // Must be read before it is overwritten: a kick in the lobby gives LeavingLobby, from
        // elsewhere LeavingToMenu. Both end in Menu.
        State = State == GameState.Lobby ? GameState.LeavingLobby : GameState.LeavingToMenu;
        yield return LoadSceneRoutine(Scenes.MENU);
        yield return new Engine.WaitForEndOfFrame();
        var manager = Engine.Net.NetworkManager.Singleton;
        // Skips the disconnect when the network is already down or this player is the host.
        if (manager != null && manager.IsListening && !manager.IsHost) GameNetworkManager.Singleton?.Disconnect(false);
        State = GameState.Menu;
    }

    /// <summary>Takes the mission's objects down, then waits for the end of the frame.</summary>
    IEnumerator CleanupMissionRoutine()
    {
        CleanupMissionObjects();
        yield return new Engine.WaitForEndOfFrame();
    }

    /// <summary>The mission's own objects (bomb, modules, book, players) are taken down here once they exist.</summary>
    partial void CleanupMissionObjects();
}

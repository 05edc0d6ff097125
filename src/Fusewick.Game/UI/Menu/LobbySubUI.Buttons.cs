/*
 * Handles the lobby page's buttons and opens and closes the options and tutorial overlays above
 * it. Role and level presses change the local selection and picture at once, then send the choice
 * through LobbyHandler; readiness is only requested, and its label changes when the player list
 * reports back. Each overlay closes the other before it opens, and closing one restores its exit
 * action to the main menu.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.UI;

/// <summary>The lobby page's button handlers and the overlays they open.</summary>
public sealed partial class LobbySubUI
{
    public void Button_Ready() => LobbyHandler.Handler?.PlayerReadyServerRpc();

    public void Button_RolePrev() => UpdateRoleSelection(-1);
    public void Button_RoleNext() => UpdateRoleSelection(+1);

    /// <summary>
    /// The own seat is redrawn without waiting for the server. With no seat (localPlayerIndex -1)
    /// the choice still moves and is still sent. Labels count slots from 1, pictures count seats
    /// from 0.
    /// </summary>
    void UpdateRoleSelection(int delta)
    {
        selectedRole = selectedRole.Step(delta);
        var role = selectedRole;
        if (localPlayerIndex >= 0)
        {
            UpdateRoleLabelForSlot(localPlayerIndex + 1, role);
            SetMonkeyPicture(Monkey(localPlayerIndex), role);
        }
        LobbyHandler.Handler?.PlayerRoleServerRpc(role);
    }

    public void Button_LevelPrev() => UpdateLevelSelection(-1);
    public void Button_LevelNext() => UpdateLevelSelection(+1);

    void UpdateLevelSelection(int delta)
    {
        // Clamping stops the selection at both ends instead of wrapping: previous at index 0 asks
        // for -1 and stays at 0.
        ApplySelectedLevelIndex(ClampHostSelectableLevelIndex(selectedLevelIndex + delta));
        if (IsHost) LobbyHandler.Handler?.SetSelectedLevelServerRpc(selectedLevelIndex);
    }

    public void Button_Start()
    {
        if (!IsHost) return;
        // A second press while the mission already loads would start a second load on top of it.
        if (GameManager.Singleton is { State: not GameState.Lobby }) return;
        ADManager.Instance.ShowBlackAd();
        // The level has to be ready before the others are told to load. The log counts from 1, so
        // index 4 is reported as level 5.
        if (!MissionHandler.TryPrepareLevel(selectedLevelIndex))
        {
            Log.Warning($"[LobbySubUI] Level {selectedLevelIndex + 1} has no level data; the mission does not start.");
            return;
        }
        var lobby = LobbyHandler.Handler;
        lobby?.SetSelectedLevelServerRpc(selectedLevelIndex);
        // Single-player sends the load call directly and does not go through TryStartingMission.
        if (SinglePlayerLobbyMode) lobby?.LobbyLoadMissionClientRpc();
        else GameManager.Singleton?.TryStartingMission();
        Log.Info("Start button pressed");
    }

    public void Button_Leave() => GameManager.Singleton?.LeaveLobby();

    public void Button_Options()
    {
        if (optionsSubUI == null) return;
        ADManager.Instance.ShowWhiteAd();
        CloseTutorialOverlay();
        optionsSubUI.Setup();
        // Set on each opening, since closing points the action back at the main menu.
        optionsSubUI.ButtonBackAction = CloseOptionsOverlay;
        ShowOverlayDocument(optionsDocument, optionsRoot);
        UISoundToolkit.Bind(optionsRoot);
    }

    public void Button_Tutorial()
    {
        if (tutorialSubUI == null) return;
        ADManager.Instance.ShowBlackAd();
        CloseOptionsOverlay();
        tutorialSubUI.Setup();
        tutorialSubUI.ButtonCloseAction = CloseTutorialOverlay;
        ShowOverlayDocument(tutorialDocument, tutorialRoot);
        UISoundToolkit.Bind(tutorialRoot);
    }

    public void Button_Invite() => Log.Info("[LobbySubUI] Invite is disabled because Steam integration has been removed.");

    // ---- overlays

    public static void ShowOverlayDocument(UIDocument? overlay, VisualElement? root)
    {
        if (overlay != null) overlay.SortingOrder = OverlayOrder;
        MenuController.SetRootShown(root, true);
    }

    public static void HideOverlayDocument(UIDocument? overlay, VisualElement? root)
    {
        // The reverse of showing: hidden first and lowered after, so it does not drop behind the
        // page while still visible.
        MenuController.SetRootShown(root, false);
        if (overlay != null) overlay.SortingOrder = HiddenOverlayOrder;
    }

    /// <summary>
    /// Also runs when the overlay may not be open, from Button_Tutorial and Free. The menu is
    /// looked up when Back is pressed, not here.
    /// </summary>
    public void CloseOptionsOverlay()
    {
        if (optionsSubUI == null) return;
        optionsSubUI.Free();
        HideOverlayDocument(optionsDocument, optionsRoot);
        optionsSubUI.ButtonBackAction = () => MenuController.Find()?.SetMenuState(MenuStateId.MENU);
    }

    public void CloseTutorialOverlay()
    {
        if (tutorialSubUI == null || tutorialRoot is null) return;
        tutorialSubUI.Free();
        HideOverlayDocument(tutorialDocument, tutorialRoot);
        tutorialSubUI.ButtonCloseAction = () => MenuController.Find()?.SetMenuState(MenuStateId.MENU);
    }
}

/*
 * Fills the lobby's three seats from the networked player list and keeps role, readiness and level
 * in step with it. A player joining or leaving triggers RefreshLobbyPlayerUI, which rebuilds the
 * map from network id to seat (playerVisuals), redraws the seats and then binds the local player's
 * buttons; a changed record redraws only its own seat. Single-player takes a separate path that
 * fills all three seats for one client. Seats count from 0 in the map and from 1 in element names
 * and label slots. Free undoes the bindings and clears the map.
 */
using System.Globalization;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.UI;
using static Fusewick.UI.UiStyle;

namespace Fusewick.UI;

public sealed partial class LobbySubUI
{
    // ---- texts

    public static string ReadyText(bool ready) => ready
        ? UiTexts.Get("ui.lobby.ready", "READY")
        : UiTexts.Get("ui.lobby.unready", "UNREADY");

    public static string RoleText(Player.PlayerRole role) => role switch
    {
        Player.PlayerRole.BLIND => UiTexts.Get("ui.lobby.blind", "BLIND"),
        Player.PlayerRole.DEAF => UiTexts.Get("ui.lobby.deaf", "DEAF"),
        Player.PlayerRole.MUTE => UiTexts.Get("ui.lobby.mute", "MUTE"),
        _ => role.ToString(),
    };

    /// <summary>
    /// Takes the number as shown, counted from 1.
    /// </summary>
    public static string SeatName(int seatNumber) => string.Format(CultureInfo.InvariantCulture, "玩家{0}", seatNumber);

    /// <summary>
    /// A role without a picture gives null, and SetMonkeyPicture then clears the background instead
    /// of leaving the previous role's.
    /// </summary>
    Texture? MonkeyTexture(Player.PlayerRole role) => MonkeyTextures.GetValueOrDefault(role);

    /// <summary>
    /// Seat 0 is the element "Monkey1"; null when the page or the element is missing.
    /// </summary>
    VisualElement? Monkey(int seat) => MonkeysContainer?.Q($"Monkey{seat + 1}");
    Button? ReadyButton(int seat) => ReadysContainer?.Q<Button>($"Ready{seat + 1}");

    void SetMonkeyPicture(VisualElement? monkey, Player.PlayerRole role)
    {
        if (monkey is null) return;
        var texture = MonkeyTexture(role);
        monkey.Style.BackgroundImage = texture != null ? Background.FromTexture(texture) : StyleKeyword.Null;
        monkey.Style.BackgroundScaleMode = ScaleMode.ScaleToFit;
    }

    // ---- seats

    void RefreshLobbyPlayerUI()
    {
        if (SinglePlayerLobbyMode)
        {
            RefreshSinglePlayerLobbyUI();
            return;
        }
        // Comes first, because the drawing, the local controls and the voices below all look seats
        // up in this map.
        RebuildPlayerVisualSlots();
        // Everything is hidden and then only occupied seats are shown, so a player who left leaves
        // nothing behind. The control slots come back through UpdateRoleLabelForSlot.
        for (int s = 0; s < 3; s++)
        {
            SetShown(Monkey(s), false);
            SetShown(ReadyButton(s), false);
            SetShown(PlayerControlsSlots[s], false);
        }
        var lobby = LobbyHandler.Handler;
        if (lobby != null)
            foreach (var p in lobby.Players)
            {
                // The map may hold seats beyond the three on the page; a fourth player gets seat 3
                // and is not drawn.
                if (!playerVisuals.TryGetValue(p.networkId, out var s) || s > 2) continue;
                var monkey = Monkey(s);
                SetShown(monkey, true);
                if (monkey?.Q<Label>() is { } name) name.Text = p.GetDisplayName();
                SetMonkeyPicture(monkey, p.role);
                SetShown(ReadyButton(s), true);
                UpdateReadyButtonLabelOthers(p.ready, s + 1);
                UpdateRoleLabelForSlot(s + 1, p.role);
            }
        ApplyLocalPlayerControls();
        lobbyVoices?.RefreshPlayerBindings(playerVisuals);
    }

    /// <summary>
    /// Seat 0 is kept for network id 0 and stays empty without it; the others follow from seat 1 by
    /// rising id. Ids 0, 5 and 3 get seats 0, 2 and 1. When 3 leaves, 5 moves up to seat 1, so a
    /// seat is not fixed to a player.
    /// </summary>
    void RebuildPlayerVisualSlots()
    {
        playerVisuals.Clear();
        var lobby = LobbyHandler.Handler;
        if (lobby == null) return;
        if (lobby.Players.Any(p => p.networkId == 0)) playerVisuals[0] = 0;
        int seat = 1;
        foreach (var p in lobby.Players.Where(p => p.networkId != 0).OrderBy(p => p.networkId)) playerVisuals[p.networkId] = seat++;
    }

    /// <summary>
    /// One client plays all three roles, so each seat shows a role of OneDeviceOrder and a numbered
    /// name, while the map holds only the local client, at seat 0. Microphones, ready buttons and
    /// role arrows are taken out.
    /// </summary>
    void RefreshSinglePlayerLobbyUI()
    {
        playerVisuals.Clear();
        playerVisuals[LocalClientId] = 0;
        for (int n = 1; n <= 3; n++)
        {
            var role = PlayerRoles.OneDeviceOrder[n - 1].ToLobby();
            var monkey = Monkey(n - 1);
            SetShown(monkey, true);
            if (monkey?.Q<Label>("Player_Name") is { } name) name.Text = SeatName(n);
            SetMonkeyPicture(monkey, role);
            Undisplay(monkey?.Q<Button>("Microphone"));
            Undisplay(ReadyButton(n - 1));
            UpdateRoleLabelForSlot(n, role);
            Undisplay(PlayerControlsSlots[n - 1]?.Q<Button>("Prev"));
            Undisplay(PlayerControlsSlots[n - 1]?.Q<Button>("Next"));
        }
        localPlayerIndex = 0;
        localPlayerReady = true;
        // With these references null, UpdateReadyButtonLabel returns at once, so a later record
        // change cannot alter localPlayerReady, set to true above.
        readyButton = null;
        readyButtonLabel = null;
        rolePrevButton = roleNextButton = null;
        lobbyVoices?.HideAllMicButtons();
    }

    /// <summary>
    /// Only the server goes on, as it edits the player list itself. It adds the local player if
    /// absent, then sets role, readiness and name, so calling it again gives the same record and no
    /// second entry.
    /// </summary>
    void ApplySinglePlayerLobbyState()
    {
        if (!SinglePlayerLobbyMode) return;
        var lobby = LobbyHandler.Handler;
        var manager = NetworkManager.Singleton;
        if (lobby == null || manager == null || !manager.IsServer) return;
        ulong local = manager.LocalClientId;
        var record = lobby.GetPlayerFromId(local);
        if (!lobby.Players.Any(p => p.networkId == local))
        {
            record = LobbyHandler.CreatePlayer(local, "玩家1");
            lobby.Players.Add(record);
        }
        // Looked up before the fields change, while the record still matches its entry in the
        // list.
        int index = lobby.Players.IndexOf(record);
        if (index < 0) return;
        record.role = Player.PlayerRole.DEAF;
        record.ready = true;
        record.name = Player.FromDisplayName("玩家1");
        // The edits above were made on the local variable; this assignment puts them into the
        // list.
        lobby.Players[index] = record;
    }

    /// <summary>
    /// Needs a freshly built seat map. It moves the button handlers to the local player's seat and
    /// then takes role and readiness from the player's record.
    /// </summary>
    void ApplyLocalPlayerControls()
    {
        if (SinglePlayerLobbyMode) return;
        if (!playerVisuals.TryGetValue(LocalClientId, out var seat))
        {
            localPlayerIndex = -1;
            return;
        }
        // Handlers move only when the seat changes. Repeated refreshes at the same seat would
        // otherwise add them again, and one press would fire twice.
        if (seat != localPlayerIndex)
        {
            if (readyButton is not null) readyButton.Clicked -= Button_Ready;
            if (rolePrevButton is not null) rolePrevButton.Clicked -= Button_RolePrev;
            if (roleNextButton is not null) roleNextButton.Clicked -= Button_RoleNext;
            localPlayerIndex = seat;
            readyButton = ReadyButton(seat);
            readyButtonLabel = readyButton?.Q<Label>("Label");
            if (readyButton is not null) readyButton.Clicked += Button_Ready;
            rolePrevButton = PlayerControlsSlots[seat]?.Q<Button>("Prev");
            roleNextButton = PlayerControlsSlots[seat]?.Q<Button>("Next");
            if (rolePrevButton is not null) rolePrevButton.Clicked += Button_RolePrev;
            if (roleNextButton is not null) roleNextButton.Clicked += Button_RoleNext;
        }
        // Runs on each refresh, even at an unchanged seat. Role arrows show at the own seat only;
        // the others' ready buttons stay visible as status but cannot be pressed.
        for (int s = 0; s < 3; s++)
        {
            var display = s == localPlayerIndex ? DisplayStyle.Flex : DisplayStyle.None;
            if (PlayerControlsSlots[s]?.Q<Button>("Prev") is { } p) p.Style.Display = display;
            if (PlayerControlsSlots[s]?.Q<Button>("Next") is { } n) n.Style.Display = display;
            ReadyButton(s)?.SetEnabled(s == localPlayerIndex);
        }
        var record = LobbyHandler.Handler?.GetPlayerFromId(LocalClientId);
        if (record is { } r)
        {
            // The next arrow press steps from the role in the record, not from an older local
            // choice.
            selectedRole = r.role;
            UpdateReadyButtonLabel(r.ready);
        }
    }

    /// <summary>
    /// The slot counts from 1, and numbers outside 1 to 3 are ignored. Besides the text it shows
    /// the slot's controls again, which RefreshLobbyPlayerUI hid.
    /// </summary>
    void UpdateRoleLabelForSlot(int slot, Player.PlayerRole role)
    {
        if (slot is < 1 or > 3) return;
        if (roleLabels[slot - 1] is not { } label) return;
        label.Text = RoleText(role);
        SetShown(PlayerControlsSlots[slot - 1], true);
    }

    /// <summary>
    /// Joining or leaving can shift the other seats, so both redraw everything; a changed record
    /// keeps its seat and updates just that one.
    /// </summary>
    void Players_OnListChanged(NetworkListEvent<Player> change)
    {
        switch (change.Type)
        {
            case NetworkListEventType.Add:
                RefreshLobbyPlayerUI();
                break;
            case NetworkListEventType.Remove:
                LobbyVoiceRegistry.DespawnForPlayer(change.Value.networkId);
                RefreshLobbyPlayerUI();
                break;
            case NetworkListEventType.Value:
                var p = change.Value;
                if (!playerVisuals.TryGetValue(p.networkId, out var s) || s > 2) break;
                SetMonkeyPicture(Monkey(s), p.role);
                UpdateRoleLabelForSlot(s + 1, p.role);
                UpdateReadyButtonLabelOthers(p.ready, s + 1);
                // The local player needs this second call: the one above sets only the text, this
                // one also locks or frees the role arrows.
                if (p.networkId == LocalClientId) UpdateReadyButtonLabel(p.ready);
                break;
        }
    }

    // ---- readiness

    void UpdateReadyButtonLabel(bool isReady)
    {
        // Needs the label and both arrows; with one missing, localPlayerReady keeps its value too.
        if (readyButtonLabel is null || rolePrevButton is null || roleNextButton is null) return;
        localPlayerReady = isReady;
        readyButtonLabel.Text = ReadyText(isReady);
        // A ready player cannot change role until they are unready again.
        rolePrevButton.SetEnabled(!isReady);
        roleNextButton.SetEnabled(!isReady);
    }

    void UpdateReadyButtonLabelOthers(bool isReady, int index)
    {
        if (ReadysContainer?.Q($"Ready{index}")?.Q<Label>("Label") is { } label) label.Text = ReadyText(isReady);
    }

    // ---- level

    int ClampHostSelectableLevelIndex(int index) => Math.Clamp(index, 0, Math.Max(0, levelMaximumIndex));
    /// <summary>
    /// The host's choice is limited by levelMaximumIndex, a synced value by campaignMaxLevelIndex.
    /// The inner Max keeps the upper bound at 0 or more, as Math.Clamp throws when it lies below
    /// the lower one: a maximum of -1 gives index 0.
    /// </summary>
    int ClampSyncedLevelIndex(int index) => Math.Clamp(index, 0, Math.Max(0, campaignMaxLevelIndex));

    /// <summary>
    /// Stores the index as given, so callers clamp it first. The label counts from 1: index 0 reads
    /// "1".
    /// </summary>
    void ApplySelectedLevelIndex(int index)
    {
        selectedLevelIndex = index;
        if (LevelLabel is not null) LevelLabel.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
        ApplyLevelArrowStates();
    }

    // An arrow that cannot move the selection any further is dimmed, so a locked level reads as locked.
    void ApplyLevelArrowStates()
    {
        // With a maximum of 0 both arrows are off.
        LevelSelectorPrev?.SetEnabled(selectedLevelIndex > 0);
        LevelSelectorNext?.SetEnabled(selectedLevelIndex < levelMaximumIndex);
    }

    void OnSelectedLevelIndexChanged(int previous, int current)
    {
        // After a return from a mission, while a report with an id of 0 or more is held, incoming
        // values are ignored and the selection here stays as it is.
        if (resetReadyOnSetup && MissionHandler.Report.MissionId >= 0) return;
        ApplySelectedLevelIndex(ClampSyncedLevelIndex(current));
    }

    // ---- game state

    public static bool IsReturningFromMission(GameState prev) => prev is GameState.LoadingMap or GameState.LoadingMission
        or GameState.Mission or GameState.CleaningMission or GameState.LoadingReport or GameState.Report or GameState.LeavingToLobby;

    /// <summary>
    /// Leaving the lobby state closes the tutorial. Entering it resets readiness only when the
    /// state before belongs to a mission's course; from any other state nothing happens.
    /// </summary>
    void Callback_GameStateChanged(GameState prev, GameState next)
    {
        if (next != GameState.Lobby)
        {
            CloseTutorialOverlay();
            return;
        }
        if (!IsReturningFromMission(prev)) return;
        resetReadyOnSetup = true;
        LobbyHandler.Handler?.PlayerResetReadynessServerRpc();
    }

    void UnsubscribeLobby()
    {
        // Detaches from the lobby that was subscribed to, not from the current Handler, which may
        // be another by now. Clearing the field makes a second call do nothing.
        if (subscribedLobby != null)
        {
            subscribedLobby.Players.OnListChanged -= Players_OnListChanged;
            subscribedLobby.SelectedLevelIndex.OnValueChanged -= OnSelectedLevelIndexChanged;
        }
        subscribedLobby = null;
    }

    public void Free()
    {
        setupActive = false;
        IsReady = false;
        lobbyVoices?.Free();
        CloseOptionsOverlay();
        CloseTutorialOverlay();
        UnsubscribeLobby();
        if (LevelContainer is not null) LevelContainer.Visible = false;
        Undisplay(LevelSelectorPrev);
        Undisplay(LevelSelectorNext);
        SetShown(startButton, false);
        SetShown(inviteButton, false);
        for (int s = 0; s < 3; s++)
        {
            SetShown(ReadyButton(s), false);
            SetShown(PlayerControlsSlots[s], false);
        }
        if (MonkeysContainer is null) return;
        for (int s = 0; s < 3; s++) SetShown(Monkey(s), false);
        for (int s = 0; s < 3; s++)
        {
            // Removes the handlers from all three seats, whichever was the local one; removing a
            // handler that was not added does nothing.
            if (ReadyButton(s) is { } b) b.Clicked -= Button_Ready;
            if (PlayerControlsSlots[s]?.Q<Button>("Prev") is { } p) p.Clicked -= Button_RolePrev;
            if (PlayerControlsSlots[s]?.Q<Button>("Next") is { } n) n.Clicked -= Button_RoleNext;
        }
        // Runs while the button fields are still set; the next lines clear them.
        UnbindClicks();
        optionsButton = tutorialBookButton = null;
        readyButton = rolePrevButton = roleNextButton = null;
        playerVisuals.Clear();
        // No real seat equals -1, so the next ApplyLocalPlayerControls sees a changed seat and
        // binds the handlers removed above again.
        localPlayerIndex = -1;
    }
}

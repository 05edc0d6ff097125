using System.Collections;
using Fusewick;
using Fusewick.Engine;

/// <summary>
/// Keeps the role players in switch order (Deaf, Mute, Blind) and gives control to one at a time,
/// on the keys F1, F2, F3 and Tab or on a request from the touch overlay.
/// </summary>
public sealed class SinglePlayerRoleSwitcher : Behaviour, IRoleSwitcher
{
    List<PlayerBase> players = new();
    int activeIndex = -1;
    Routine? refreshRoutine;

    public IReadOnlyList<PlayerBase> Players => players;
    public int ActiveIndex => activeIndex;

    static int GetSortOrder(PlayerRole role) => role.OneDevicePlace();

    public void ClearPlayers()
    {
        foreach (var p in players)
            if (p != null) p.SetSinglePlayerControlActive(false);
        players.Clear();
        activeIndex = -1;
        SinglePlayerMode.SetActivePlayer(null);
    }

    public void Register(PlayerBase? player)
    {
        if (player == null || players.Contains(player)) return;
        players.Add(player);
        players.Sort((a, b) => GetSortOrder(a.Role).CompareTo(GetSortOrder(b.Role)));
        player.SetSinglePlayerControlActive(false);
    }

    void IRoleSwitcher.Register(GameObject player) => Register(player.GetComponent<PlayerBase>());

    public void ActivateDefault()
    {
        if (players.Count == 0) return;
        int deaf = players.FindIndex(p => p != null && p.Role == PlayerRole.Deaf);
        SetActiveIndex(deaf >= 0 ? deaf : 0);
    }

    public void SetActiveRole(PlayerRole role)
    {
        int index = players.FindIndex(p => p != null && p.Role == role);
        if (index >= 0) SetActiveIndex(index);
    }

    public void RequestActiveRole(PlayerRole role) => SetActiveRole(role);

    public PlayerBase? GetActivePlayer() => activeIndex >= 0 && activeIndex < players.Count ? players[activeIndex] : null;

    public void SetActiveIndex(int index)
    {
        if (index < 0 || index >= players.Count || index == activeIndex) return;
        // The others let go first, so one camera and one listener are live at any moment; their HUDs
        // free the cursor as they go, and the new player's own cursor rule has the last word.
        for (int i = 0; i < players.Count; i++)
            if (i != index && players[i] != null) players[i].SetSinglePlayerControlActive(false);
        var active = players[index];
        if (active != null)
        {
            active.SetSinglePlayerControlActive(true);
            SinglePlayerMode.SetActivePlayer(active.Controller);
        }
        activeIndex = index;
        if (active != null && active.Hud != null) active.Hud.ApplyGameplayCursor();

        foreach (var module in FindObjectsOfType<BombModule>(true)) module.RefreshRoleDependentVisuals();
        BlindVisionLink.SetVolumeActive(SinglePlayerMode.GetCurrentRole() == PlayerRole.Blind);
        if (active != null && active.Role == PlayerRole.Deaf) RefreshDeafPuzzleVisuals();
        Log.Info("[SinglePlayerRoleSwitcher] Active role: " + (active != null ? active.Role : PlayerRole.None));
    }

    /// <summary>Re-applies the modules' lights (direction, calculator) on four consecutive frames.</summary>
    public void RefreshDeafPuzzleVisuals()
    {
        if (refreshRoutine is not null) StopRoutine(refreshRoutine);
        refreshRoutine = StartRoutine(RefreshDeafPasses());
    }

    IEnumerator RefreshDeafPasses()
    {
        for (int pass = 0; pass < 4; pass++)
        {
            foreach (var m in FindObjectsOfType<BombModule>(true)) m.ForceRefreshLightbulbColor();
            yield return null;
        }
        refreshRoutine = null;
    }

    /// <summary>Whether the Deaf refresh passes are still running.</summary>
    public bool IsRefreshingDeafVisuals => refreshRoutine is not null;

    protected override void Update()
    {
        bool removed = false;
        for (int i = players.Count - 1; i >= 0; i--)
        {
            if (players[i] != null) continue;
            players.RemoveAt(i);
            removed = true;
            if (i <= activeIndex) activeIndex--;
        }
        if (removed && players.Count == 0)
        {
            activeIndex = -1;
            SinglePlayerMode.SetActivePlayer(null);
        }

        var keyboard = Keyboard.Current;
        if (keyboard is null || players.Count == 0) return;
        if (keyboard.WasPressedThisFrame(Key.F1)) SwitchByKey(IndexOf(PlayerRole.Deaf));
        else if (keyboard.WasPressedThisFrame(Key.F2)) SwitchByKey(IndexOf(PlayerRole.Mute));
        else if (keyboard.WasPressedThisFrame(Key.F3)) SwitchByKey(IndexOf(PlayerRole.Blind));
        else if (keyboard.WasPressedThisFrame(Key.Tab)) SwitchByKey((activeIndex + 1) % players.Count);
    }

    int IndexOf(PlayerRole role) => players.FindIndex(p => p != null && p.Role == role);

    /// <summary>
    /// A role key does what the overlay's role buttons do before control moves: a held zoom ends
    /// and a running radar hint is cancelled. A key that would not move control changes nothing.
    /// </summary>
    void SwitchByKey(int index)
    {
        if (index < 0 || index >= players.Count || index == activeIndex) return;
        var current = GetActivePlayer();
        var role = SinglePlayerMode.GetCurrentRole();
        if (current != null && current.Interaction is { } interaction && interaction != null && !interaction.BlocksWorldInteraction
            && role is PlayerRole.Deaf or PlayerRole.Mute)
            interaction.TriggerAction(ActionType.Focus, ActionPhase.Canceled, null);
        var bomb = MissionHandler.Handler?.Bomb as Bomb ?? FindObjectOfType<Bomb>();
        if (bomb != null) bomb.CancelRadarHint();
        SetActiveIndex(index);
    }
}

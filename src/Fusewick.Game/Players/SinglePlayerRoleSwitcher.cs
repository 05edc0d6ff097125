using Fusewick;
using Fusewick.Engine;

/// <summary>Keeps the role players in switch order (Deaf, Mute, Blind) and gives control to one at a time.</summary>
public sealed class SinglePlayerRoleSwitcher : Behaviour
{
    List<PlayerBase> players = new();
    int activeIndex = -1;

    public IReadOnlyList<PlayerBase> Players => players;
    public int ActiveIndex => activeIndex;

    static int GetSortOrder(PlayerRole role) => role switch
    {
        PlayerRole.Mute => 1,
        PlayerRole.Deaf => 0,
        PlayerRole.Blind => 2,
        _ => 3,
    };

    protected override void Awake() => players = new List<PlayerBase>();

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

    public void ActivateDefault()
    {
        if (players.Count == 0) return;
        int deaf = players.FindIndex(p => p.Role == PlayerRole.Deaf);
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
        for (int i = 0; i < players.Count; i++)
        {
            players[i].SetSinglePlayerControlActive(i == index);
            if (i == index) SinglePlayerMode.SetActivePlayer(players[i].Controller);
        }
        activeIndex = index;
        foreach (var module in FindObjectsOfType<BombModule>(true)) module.RefreshRoleDependentVisuals();
        Log.Info("[SinglePlayerRoleSwitcher] Active role: " + players[index].Role);
    }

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
    }
}

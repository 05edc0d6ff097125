using Fusewick;

/// <summary>One device plays all three roles; this is which one it plays now.</summary>
public static class SinglePlayerMode
{
    public static bool Enabled { get; } = true;
    public static PlayerRole ActiveRole { get; private set; } = PlayerRole.Deaf;

    static PlayerController? activePlayer;

    /// <summary>The camera rig of the role player in control; a destroyed one counts as none.</summary>
    public static PlayerController? ActivePlayer => activePlayer != null ? activePlayer : null;

    public static void SetActivePlayer(PlayerController? player)
    {
        activePlayer = player;
        ActiveRole = player != null ? player.PlayerRole : PlayerRole.None;
    }

    public static PlayerRole GetCurrentRole() => Enabled && ActivePlayer is { } p ? p.PlayerRole : ActiveRole;

    internal static void ResetStatics()
    {
        activePlayer = null;
        ActiveRole = PlayerRole.Deaf;
    }
}

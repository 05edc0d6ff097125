using Fusewick;

/// <summary>One device plays all three roles; this is which one it plays now.</summary>
public static class SinglePlayerMode
{
    public static bool Enabled { get; } = true;
    public static PlayerRole ActiveRole { get; private set; } = PlayerRole.Deaf;

    static IRolePlayer? activePlayer;

    /// <summary>The camera rig of the role player in control; a destroyed one counts as none.</summary>
    public static IRolePlayer? ActivePlayer => Live.OrNull(activePlayer);

    public static void SetActivePlayer(IRolePlayer? player)
    {
        activePlayer = player;
        ActiveRole = Live.OrNull(player) is { } p ? p.PlayerRole : PlayerRole.None;
    }

    public static PlayerRole GetCurrentRole() => Enabled && ActivePlayer is { } p ? p.PlayerRole : ActiveRole;

    internal static void ResetStatics()
    {
        activePlayer = null;
        ActiveRole = PlayerRole.Deaf;
    }
}

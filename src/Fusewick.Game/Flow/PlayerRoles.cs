namespace Fusewick;

/// <summary>
/// Where the lobby record's roles (<see cref="Player.PlayerRole"/>) and the gameplay roles
/// (<see cref="PlayerRole"/>) meet. Their numbers run in opposite orders, so nothing reads one as the
/// other's number or steps through roles by arithmetic: the orders and the conversions are here.
/// </summary>
public static class PlayerRoles
{
    /// <summary>The lobby's roles in the order its role buttons step through them and its seat pictures are made.</summary>
    public static ReadOnlySpan<Player.PlayerRole> LobbyOrder => [Player.PlayerRole.BLIND, Player.PlayerRole.DEAF, Player.PlayerRole.MUTE];

    /// <summary>The roles as the one device lists its players: F1 Deaf, F2 Mute, F3 Blind.</summary>
    public static ReadOnlySpan<PlayerRole> OneDeviceOrder => [PlayerRole.Deaf, PlayerRole.Mute, PlayerRole.Blind];

    public static Player.PlayerRole ToLobby(this PlayerRole role) => role switch
    {
        PlayerRole.Blind => Player.PlayerRole.BLIND,
        PlayerRole.Deaf => Player.PlayerRole.DEAF,
        PlayerRole.Mute => Player.PlayerRole.MUTE,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, "no lobby role plays it"),
    };

    /// <summary>The lobby role <paramref name="steps"/> along <see cref="LobbyOrder"/> from this one, round the three.</summary>
    public static Player.PlayerRole Step(this Player.PlayerRole role, int steps)
    {
        var order = LobbyOrder;
        int at = order.IndexOf(role);
        return order[((at + steps) % order.Length + order.Length) % order.Length];
    }

    /// <summary>Where this role comes in <see cref="OneDeviceOrder"/>; a role that is none of the three comes last.</summary>
    public static int OneDevicePlace(this PlayerRole role)
    {
        int at = OneDeviceOrder.IndexOf(role);
        return at < 0 ? OneDeviceOrder.Length : at;
    }
}

/*
 * Checks the three extension methods that translate, step and rank roles, with Lobby as the alias
 * that keeps the lobby's enum apart from the gameplay one.
 */
using Lobby = Player.PlayerRole;

namespace Fusewick.Game.Tests.Flow;

/// <summary>The lobby's roles and the gameplay roles number the three in opposite orders; they meet only by name.</summary>
public class PlayerRolesTests
{
    /// <summary>
    /// Upper-casing the gameplay name gives the lobby name, so a cast between the numbers would
    /// fail here.
    /// </summary>
    [Theory]
    [InlineData(PlayerRole.Blind)]
    [InlineData(PlayerRole.Deaf)]
    [InlineData(PlayerRole.Mute)]
    public void A_gameplay_role_is_the_lobby_role_of_its_name(PlayerRole role)
        => Assert.Equal(role.ToString().ToUpperInvariant(), role.ToLobby().ToString());

    /// <summary>
    /// None has no lobby counterpart, so it must throw.
    /// </summary>
    [Fact]
    public void No_lobby_role_plays_none()
        => Assert.Throws<ArgumentOutOfRangeException>(() => PlayerRole.None.ToLobby());

    /// <summary>
    /// Steps wrap modulo three: -4 from MUTE equals -1, hence DEAF.
    /// </summary>
    [Theory]
    [InlineData(Lobby.BLIND, 1, Lobby.DEAF)]
    [InlineData(Lobby.DEAF, 1, Lobby.MUTE)]
    [InlineData(Lobby.MUTE, 1, Lobby.BLIND)]
    [InlineData(Lobby.BLIND, -1, Lobby.MUTE)]
    [InlineData(Lobby.DEAF, -1, Lobby.BLIND)]
    [InlineData(Lobby.MUTE, -4, Lobby.DEAF)]
    [InlineData(Lobby.DEAF, 3, Lobby.DEAF)]
    public void The_role_buttons_step_round_the_three_lobby_roles_both_ways(Lobby from, int steps, Lobby to)
        => Assert.Equal(to, from.Step(steps));

    /// <summary>
    /// None shares no place with a real role.
    /// </summary>
    [Theory]
    [InlineData(PlayerRole.Deaf, 0)]
    [InlineData(PlayerRole.Mute, 1)]
    [InlineData(PlayerRole.Blind, 2)]
    [InlineData(PlayerRole.None, 3)]
    public void The_one_device_lists_Deaf_Mute_Blind_and_anything_else_last(PlayerRole role, int place)
        => Assert.Equal(place, role.OneDevicePlace());
}

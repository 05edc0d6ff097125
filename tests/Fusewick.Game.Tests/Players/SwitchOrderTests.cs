/*
 * Tests the switcher's list and its choice of active player with no mission around it. Bare builds
 * a minimal role player, and the tests hand these to Register themselves, so order, duplicates and
 * missing roles can be chosen freely. Registering gives nobody control; that takes ActivateDefault
 * or SetActiveRole.
 */
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Players;

/// <summary>The switcher alone, with bare role players and no mission around them.</summary>
public class SwitchOrderTests
{
    static PlayerBase Bare(PlayerRole role)
    {
        var go = new GameObject(role.ToString());
        // The role is set on the controller, and both controllers are attached, before the role
        // component is added.
        go.AddComponent<PlayerController>().PlayerRole = role;
        go.AddComponent<PlayerInteractionController>();
        return role switch
        {
            PlayerRole.Deaf => go.AddComponent<PlayerDeaf>(),
            PlayerRole.Mute => go.AddComponent<PlayerMute>(),
            _ => go.AddComponent<PlayerBlind>(),
        };
    }

    static SinglePlayerRoleSwitcher Switcher() => new GameObject("Mission").AddComponent<SinglePlayerRoleSwitcher>();

    [Fact]
    public void Players_registered_in_any_order_are_kept_Deaf_Mute_Blind_once_each_and_none_has_control()
    {
        using var host = new HeadlessHost();
        var switcher = Switcher();
        var blind = Bare(PlayerRole.Blind);
        var deaf = Bare(PlayerRole.Deaf);
        var mute = Bare(PlayerRole.Mute);
        switcher.Register(blind);
        switcher.Register(deaf);
        switcher.Register(mute);
        // A second registration of the same player and a null are both ignored, so the list stays
        // at three.
        switcher.Register(deaf);
        switcher.Register(null);

        Assert.Equal(new[] { deaf, mute, blind }, switcher.Players);
        // An index of -1 goes with a null active player until someone is activated.
        Assert.Equal(-1, switcher.ActiveIndex);
        Assert.Null(switcher.GetActivePlayer());
        Assert.All(switcher.Players, p => Assert.False(p.IsLocallyControlled));
    }

    [Fact]
    public void Without_a_Deaf_player_the_default_is_the_first_in_order_and_Tab_with_one_player_changes_nothing()
    {
        using var host = new HeadlessHost();
        var switcher = Switcher();
        var blind = Bare(PlayerRole.Blind);
        var mute = Bare(PlayerRole.Mute);
        switcher.Register(blind);
        switcher.Register(mute);
        switcher.ActivateDefault();
        Assert.Same(mute, switcher.GetActivePlayer());
        Assert.Equal(PlayerRole.Mute, SinglePlayerMode.GetCurrentRole());

        // No Deaf player is registered, so the request changes nothing and Mute keeps control.
        switcher.SetActiveRole(PlayerRole.Deaf);
        Assert.Same(mute, switcher.GetActivePlayer());

        // Clearing takes control from the active player and sets the current role back to None, so
        // the list can be filled again.
        switcher.ClearPlayers();
        Assert.Equal(PlayerRole.None, SinglePlayerMode.GetCurrentRole());
        Assert.False(mute.IsLocallyControlled);
        switcher.Register(blind);
        switcher.ActivateDefault();
        // Lines logged so far are skipped, because activating players may already have written the
        // same text.
        int lines = host.LogLines.Count;
        InputSystem.Of(host.World).Pending.SetKey(Key.Tab, true);
        host.RunFrame();
        // With one player Tab leads back to the same one, which keeps control without a new log
        // line.
        Assert.Same(blind, switcher.GetActivePlayer());
        Assert.DoesNotContain(host.LogLines.Skip(lines), l => l.Text.StartsWith("[SinglePlayerRoleSwitcher] Active role: "));
    }
}

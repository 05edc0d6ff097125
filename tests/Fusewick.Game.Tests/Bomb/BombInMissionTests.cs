/*
 * Plays the bomb inside a hosted mission to check who may use it, how its end holds, and how lamp,
 * colliders and modules behave. Each test hosts a lobby in a GameWorld, starts a level and calls
 * RunToMission, which returns the bomb; the cable module is then reached through that bomb. Some
 * results are read away from the bomb, in the mission report, the host's warnings and the recorded
 * state changes, because one end must reach the rest of the game once.
 */
using Fusewick;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Bombs;

public class BombInMissionTests
{
    [Theory]
    [InlineData(PlayerRole.Blind, true)]
    [InlineData(PlayerRole.Deaf, false)]
    [InlineData(PlayerRole.Mute, false)]
    [InlineData(PlayerRole.None, false)]
    public void Only_the_blind_player_operates_modules(PlayerRole role, bool allowed)
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        Assert.Equal(allowed, bomb.Cable().CanInteract(role));
        Assert.Equal(allowed, bomb.CanFocus(role));
    }

    [Fact]
    public void A_late_judgement_after_the_end_changes_nothing()
    {
        using var world = new GameWorld().HostLobby();
        // With one point of health, the first wrong cut already ends the bomb.
        world.StartLevel(0, data => data.Health = 1);
        var bomb = world.RunToMission();
        var cable = bomb.Cable();
        // ToArray fixes the list before the first cut, so wrong[1] still names a cable that has
        // not been cut when it is used further down.
        var wrong = cable.VisibleWrongCables().ToArray();
        cable.Cut(wrong[0]);
        Assert.Equal(BombEnd.Exploded, bomb.End);
        Assert.False(cable.CanInteract(PlayerRole.Blind));

        // A check that was on its way when the bomb went off is still judged; the bomb ignores it.
        cable.InteractionStarted(MissionDriver.HitOn(wrong[1]));
        // InteractionStarted is called directly, past the CanInteract check that now says no. One
        // wrong and one right cable are sent, since neither another mistake nor a late defusal may
        // alter the result.
        cable.InteractionStarted(MissionDriver.HitOn(cable.Cables.First(p => p.color == cable.Answer())));

        Assert.Equal(0, bomb.Health);
        Assert.Equal(BombEnd.Exploded, bomb.End);
        Assert.Equal("F", MissionHandler.Report.Grade.Value);
        Assert.Contains(world.Host.Warnings, w => w.StartsWith("[Bomb] Mistake ignored"));
        world.RunUntilState(GameState.Report, 400);
        // Had a late judgement ended the mission again, this change of state would be recorded
        // twice.
        Assert.Equal(1, world.States.Count(s => s.Next == GameState.CleaningMission));
    }

    [Fact]
    public void The_step_lamp_lights_for_the_deaf_view_and_waits_while_the_blind_role_plays()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        var cable = bomb.Cable();
        var lamp = cable.StepLeds[0].GetChild(0).GetComponent<MeshRenderer>()!;
        Assert.Equal(PlayerRole.Deaf, SinglePlayerMode.GetCurrentRole());

        var switcher = EngineObject.FindObjectOfType<SinglePlayerRoleSwitcher>()!;
        Assert.Equal(new[] { PlayerRole.Deaf, PlayerRole.Mute, PlayerRole.Blind }, switcher.Players.Select(p => p.Role));
        switcher.SetActiveRole(PlayerRole.Blind);
        // The cut comes while the lamp wears its blind view material, so the green has to be kept
        // back until the role changes to Deaf.
        cable.CutRight();
        // The Blind player sees the lamp blinded, never green.
        Assert.NotSame(cable.LedGreenMaterial, lamp.SharedMaterial);

        switcher.SetActiveRole(PlayerRole.Deaf);
        Assert.Same(cable.LedGreenMaterial, lamp.SharedMaterial);
    }

    [Fact]
    public void Focusing_switches_the_case_colliders_off_once_and_gives_back_their_own_flags()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        var colliders = bomb.Transform.Find("Case")!.GameObject.GetComponentsInChildren<Collider>(true);
        Assert.True(colliders.Length >= 2);
        // One collider is off beforehand. An unfocus that simply switched them all on would pass
        // with untouched colliders but fails here.
        colliders[1].Enabled = false;

        bomb.OnFocus();
        // By the second call the colliders are off already. Storing their flags again would record
        // false for colliders[0] and leave it off after the unfocus.
        bomb.OnFocus();
        Assert.All(colliders, c => Assert.False(c.Enabled));
        bomb.OnUnfocus();

        Assert.True(colliders[0].Enabled);
        Assert.False(colliders[1].Enabled);
        Assert.Equal(bomb.FocusableCamera!.Position, bomb.FocusedPosition());
    }

    [Fact]
    public void Modules_sit_on_the_sockets_and_belong_to_the_blind_detail_mask()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(5);
        var bomb = world.RunToMission();

        Assert.Equal(4, bomb.ActiveModules.Count);
        Assert.Equal(new System.Numerics.Vector3(2.85f, 0.6f, -0.43f), bomb.Transform.Position);
        foreach (var module in bomb.ActiveModules)
        {
            Assert.Same(bomb, module.Bomb);
            Assert.Same(bomb.Transform, module.Transform.Parent);
            // The & keeps only the Detail bits, so a renderer may belong to other layers as well.
            // Passing true includes renderers on inactive objects.
            Assert.All(module.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(RenderingLayers.Detail, r.RenderingLayerMask & RenderingLayers.Detail));
        }
        // Four distinct positions for four modules mean that no two of them share a socket.
        Assert.Equal(4, bomb.ActiveModules.Select(m => m.Transform.LocalPosition).Distinct().Count());
    }
}

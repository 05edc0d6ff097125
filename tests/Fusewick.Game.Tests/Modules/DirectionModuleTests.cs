/*
 * Checks the direction module from its rule table up to play between two devices. A digit and a
 * light name one direction, and that direction's number is the index of the button to press. The
 * single-host tests follow the timing of a press: the step count and health change at once, while
 * the next digit and light appear only after the plate has turned, so frames are run between
 * presses. The two-peer tests check that the client gets what it must show but not the answer, and
 * that the server ignores presses that are out of range or come from the wrong role.
 */
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;
using Direction = Fusewick.BombDirectionModule.Direction;

namespace Fusewick.Game.Tests.Modules;

public class DirectionRulesTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the test rows carry colour names
    /// instead of Color values. Any other name becomes white, which the "white" row relies on to
    /// get a colour without an answer.
    /// </summary>
    static Color Light(string name) => name switch
    {
        "red" => ModuleColors.Red,
        "green" => ModuleColors.Green,
        "blue" => ModuleColors.Blue,
        "yellow" => ModuleColors.Yellow,
        _ => Color.White,
    };

    [Theory]
    [InlineData(1, "red", Direction.UP)]
    [InlineData(4, "green", Direction.LEFT)]
    [InlineData(4, "yellow", Direction.DOWN)]
    [InlineData(2, "blue", Direction.DOWN)]
    [InlineData(7, "yellow", Direction.LEFT)]
    [InlineData(3, "blue", Direction.UP)]
    [InlineData(3, "yellow", Direction.UP)]
    [InlineData(5, "red", Direction.LEFT)]
    [InlineData(6, "green", Direction.DOWN)]
    [InlineData(9, "blue", Direction.LEFT)]
    [InlineData(9, "yellow", Direction.RIGHT)]
    public void Each_digit_and_light_names_one_direction(int digit, string light, Direction expected)
    {
        Assert.True(DirectionRules.TryGetAnswer(digit, Light(light), out var answer));
        Assert.Equal(expected, answer);
    }

    /// <summary>
    /// Three rows pair a real light with a digit that has no entry; the last pairs a valid digit
    /// with white, so each input is refused on its own account.
    /// </summary>
    [Theory]
    [InlineData(8, "red")]
    [InlineData(0, "blue")]
    [InlineData(-1, "green")]
    [InlineData(2, "white")]
    public void Digits_and_lights_outside_the_table_have_no_right_press(int digit, string light)
        => Assert.False(DirectionRules.TryGetAnswer(digit, Light(light), out _));
}

public class DirectionModuleTests
{
    /// <summary>
    /// Buttons must stand in the order of the Direction values, because the answer is cast straight
    /// to an index. Call it anew after each redraw, since it reads the current digit and light.
    /// </summary>
    static Transform Right(BombDirectionModule m)
    {
        Assert.True(DirectionRules.TryGetAnswer(m.number, m.color, out var answer));
        return m.Buttons[(int)answer];
    }

    /// <summary>
    /// Only one button is right at a time, so the first one that differs from it is wrong.
    /// </summary>
    static Transform Wrong(BombDirectionModule m) => m.Buttons.First(b => b != Right(m));

    [Fact]
    public void Three_right_presses_in_a_row_disarm_and_the_plate_stays_up()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, DirectionModuleTemplate.Path);
        var m = bomb.Module<BombDirectionModule>();
        world.RunFrames(40);
        Assert.Equal(m.number, m.BrailleDot!.Number.Value);

        for (int step = 1; step <= DirectionModuleTemplate.Steps; step++)
        {
            // Taken before the press, because the module draws new values during the frames that
            // follow.
            int digit = m.number;
            var light = m.color;
            m.Press(Right(m));
            Assert.Equal((uint)step, m.Step);
            world.RunFrames(100);                       // away, pause, back: 1.5 s
            // Every step but the last must change both the digit and the light, so a player cannot
            // reuse the previous answer. After the last step nothing is drawn and both keep their
            // values.
            if (step < DirectionModuleTemplate.Steps)
            {
                Assert.NotEqual(digit, m.number);
                Assert.False(ModuleColors.Same(light, m.color));
                Assert.Equal(m.number, m.BrailleDot.Number.Value);
                Assert.Equal(m.color, m.Lightbulb!.GetComponent<MeshRenderer>()!.Material!.GetColor("_BaseColor"));
            }
            else
            {
                Assert.Equal(digit, m.number);
                Assert.Equal(light, m.color);
            }
        }
        Assert.False(m.Active);
        Assert.Equal(BombEnd.Defused, bomb.End);
        // An angle of zero shows that the plate has not been left turned away after the final
        // press.
        Assert.Equal(0f, m.BrailleContainer!.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_wrong_press_resets_the_steps_costs_a_point_and_draws_anew()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, DirectionModuleTemplate.Path);
        var m = bomb.Module<BombDirectionModule>();
        m.Press(Right(m));
        world.RunFrames(100);
        Assert.Equal(1u, m.Step);

        int digit = m.number;
        var light = m.color;
        // The step count and the health react to the press itself; the redraw is late. At 45
        // frames (0.75 s) the old digit still stands, and at 100 frames (about 1.7 s) the new one
        // is there.
        m.Press(Wrong(m));
        Assert.Equal(0u, m.Step);
        Assert.Equal(2, bomb.Health);
        world.RunFrames(45);                            // turned away: still the old digit
        Assert.Equal(digit, m.number);
        world.RunFrames(55);
        Assert.NotEqual(digit, m.number);
        Assert.False(ModuleColors.Same(light, m.color));
    }

    [Fact]
    public void A_press_inside_the_cooldown_is_not_judged()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, DirectionModuleTemplate.Path);
        var m = bomb.Module<BombDirectionModule>();
        // The frames add up to the timeline: first press at 0, second at 60 (1.0 s, inside the
        // cooldown), third at 100 (about 1.7 s, outside it). Health goes 3, 2, 2, 1.
        var wrong = Wrong(m);
        m.Press(wrong);
        world.RunFrames(12);
        Assert.True(wrong.LocalPosition.Y < BombDirectionModule.ButtonUpY - 0.005f, "the pressed button goes down");
        world.RunFrames(48);                            // 1.0 s in all: the press has come back up
        Assert.Equal(BombDirectionModule.ButtonUpY, wrong.LocalPosition.Y, 4);
        m.Press(wrong);
        world.RunFrames(12);
        // Twelve frames after the first press the button was down; at the same moment after the
        // second it has not moved, so that press was dropped entirely.
        Assert.Equal(BombDirectionModule.ButtonUpY, wrong.LocalPosition.Y, 4);
        Assert.Equal(2, bomb.Health);
        world.RunFrames(28);                            // past 1.5 s
        // The wrong button is worked out again because a new digit and light have been drawn, and
        // the earlier wrong button may now be the right one.
        m.Press(Wrong(m));
        Assert.Equal(1, bomb.Health);
    }

    [Fact]
    public void The_radar_points_at_the_right_button()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, DirectionModuleTemplate.Path);
        var m = bomb.Module<BombDirectionModule>();
        var targets = new List<Transform>();
        Assert.True(m.TryGetRadarHintTargets(targets));
        Assert.Equal(Right(m), Assert.Single(targets));
    }

    [Fact]
    public void The_same_seed_draws_the_same_digit_and_light_and_never_0_or_8()
    {
        using var world = new GameWorld().HostLobby();
        string Draw(int seed)
        {
            var m = ModuleWorld.SpawnLoose<BombDirectionModule>(DirectionModuleTemplate.Path, seed);
            Assert.Contains(m.number, DirectionRules.Digits);
            Assert.True(ModuleColors.IsLight(m.color));
            return $"{m.number} {RadarHintDebug.ColorName(m.color)}";
        }
        Assert.Equal(Draw(3), Draw(3));
        var draws = Enumerable.Range(0, 60).Select(Draw).ToArray();
        // Sixty seeds must reach the whole range: the eight digits 1 to 9 without 8, and the four
        // light colours.
        Assert.Equal(8, draws.Select(d => d.Split(' ')[0]).Distinct().Count());
        Assert.Equal(4, draws.Select(d => d.Split(' ')[1]).Distinct().Count());
    }
}

/// <summary>The direction module between two devices.</summary>
public sealed class DirectionWireTests : IDisposable
{
    readonly TwoPeers<BombDirectionModule> peers = new(DirectionModuleTemplate.Path, 17);
    BombDirectionModule Server => peers.ServerModule;
    BombDirectionModule Client => peers.ClientModule;

    /// <summary>
    /// Asks the server's module, because the client's number stays at -1 and would give no answer.
    /// </summary>
    Direction Answer()
    {
        Assert.True(DirectionRules.TryGetAnswer(Server.number, Server.color, out var answer));
        return answer;
    }

    [Fact]
    public void The_peer_feels_the_digit_and_sees_the_light_but_keeps_no_answer()
    {
        Assert.Equal(Server.number, Client.BrailleDot!.Number.Value);
        Assert.Equal(Server.color, Client.color);
        Assert.Equal(-1, Client.number);
        // Without the digit the client cannot work out a button, so it offers no radar hint.
        Assert.False(Client.TryGetRadarHintTargets(new List<Transform>()));
    }

    [Fact]
    public void Values_out_of_range_and_calls_from_the_peer_change_no_digit_or_light()
    {
        int digit = Server.number;
        var light = Server.color;
        Server.SyncBrailleDotsClientRpc(12);
        Server.SyncBrailleDotsClientRpc(-2);
        Server.SyncLightbulbColorClientRpc(Color.White);
        Server.ButtonAnimationClientRpc(9);
        Client.SetNumberServerRpc();
        // Picks a light that differs from the current one, blue when it is red and red otherwise.
        // Sending the current colour would leave nothing to see if the call wrongly took effect.
        Client.SyncLightbulbColorClientRpc(ModuleColors.IsLight(light) && ModuleColors.Same(light, ModuleColors.Red) ? ModuleColors.Blue : ModuleColors.Red);
        peers.Host.RunFrames(3);

        Assert.Equal(digit, Server.number);
        Assert.Equal(light, Server.color);
        Assert.Equal(digit, Client.BrailleDot!.Number.Value);
        Assert.Equal(light, Client.color);
        Assert.Empty(peers.Host.Errors);
    }

    [Fact]
    public void Presses_count_only_from_the_blind_player_and_only_in_range()
    {
        // This is the right answer from a peer without the Blind role, so only the role can be the
        // reason that the step stays at 0.
        Client.HandleInteractionServerRpc(Answer());
        peers.Host.RunFrames(3);
        Assert.Equal(0u, Server.Step);

        peers.MakeClientBlind();
        // C# lets any integer be cast to an enum, so 7 can arrive although there is no such
        // button. It must count neither as a step nor as damage, and the 100 frames leave time for
        // a late effect to show.
        Client.HandleInteractionServerRpc((Direction)7);
        peers.Host.RunFrames(100);
        Assert.Equal(0u, Server.Step);
        Assert.Equal(0, peers.Damages);

        Client.HandleInteractionServerRpc(Answer());
        peers.Host.RunFrames(3);
        Assert.Equal(1u, Server.Step);
        Assert.Equal(1u, Client.Step);
        // After the turn the client must hold the newly drawn digit and light, not the ones from
        // before the press.
        peers.Host.RunFrames(100);
        Assert.Equal(Server.number, Client.BrailleDot!.Number.Value);
        Assert.Equal(Server.color, Client.color);
    }

    public void Dispose() => peers.Dispose();
}

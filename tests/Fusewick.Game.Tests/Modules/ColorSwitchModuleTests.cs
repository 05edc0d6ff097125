/*
 * Checks the colour switch at three depths: the pure rule that turns a pattern and four digits
 * into switch positions, the module on one host, and the module shared by a server and a client.
 * The module tests ask the module for its target states, flip the switches that differ and press
 * enter, then look at health, disarming and radar hints. The two-peer tests send remote calls, run
 * a few frames so they can arrive, and compare the state on both sides.
 */
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Modules;

public class ColorSwitchRulesTests
{
    /// <summary>
    /// Only patterns 0 to 2 exist. The rows for 3 and -1 pin down that an unknown pattern gives
    /// four switches off instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 7, 2, 9, 4 }, new[] { true, true, true, false })]
    [InlineData(1, new[] { 7, 2, 9, 4 }, new[] { true, false, true, false })]
    [InlineData(2, new[] { 7, 2, 9, 4 }, new[] { true, false, true, false })]
    [InlineData(0, new[] { 2, 3, 4, 1 }, new[] { false, false, false, false })]
    [InlineData(0, new[] { 1, 6, 8, 9 }, new[] { true, true, true, true })]
    [InlineData(1, new[] { 8, 3, 4, 9 }, new[] { true, true, false, true })]
    [InlineData(1, new[] { 3, 4, 2, 7 }, new[] { false, false, false, false })]
    [InlineData(2, new[] { 6, 8, 1, 3 }, new[] { true, true, true, true })]
    [InlineData(2, new[] { 4, 3, 7, 8 }, new[] { false, false, false, false })]
    [InlineData(3, new[] { 7, 2, 9, 4 }, new[] { false, false, false, false })]
    [InlineData(-1, new[] { 7, 2, 9, 4 }, new[] { false, false, false, false })]
    public void Each_pattern_turns_the_digits_into_switch_positions(int pattern, int[] digits, bool[] expected)
        => Assert.Equal(expected, ColorSwitchRules.TargetStates(pattern, digits));

    [Fact]
    public void The_patterns_are_the_three_fixed_light_rows()
    {
        Assert.Equal(3, ColorSwitchRules.Patterns.Length);
        Assert.Equal(new[] { ModuleColors.Green, ModuleColors.Blue, ModuleColors.Yellow, ModuleColors.Red }, ColorSwitchRules.Patterns[1]);
        // The digits drawn for the cells come without 0 and 5, so the rule rows above use neither.
        Assert.DoesNotContain(0, ColorSwitchRules.DigitPool);
        Assert.DoesNotContain(5, ColorSwitchRules.DigitPool);
    }
}

public class ColorSwitchModuleTests
{
    /// <summary>
    /// Flips only the switches that differ from the wanted state, because a press toggles; with
    /// states off, off, on, off and wanted on, off, on, off only switch 0 is pressed.
    /// </summary>
    static void SetSwitches(BombColorSwitchModule m, bool[] wanted)
    {
        for (int i = 0; i < 4; i++)
            if (m.states[i] != wanted[i]) m.PressDirect(m.Switches[i]);
    }

    [Fact]
    public void Switches_set_by_the_rule_and_enter_disarm_the_module()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, ColorSwitchModuleTemplate.Path);
        var m = bomb.Module<BombColorSwitchModule>();
        Assert.True(m.initialized);

        // The lights show the drawn pattern, the cells the drawn digits.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(ColorSwitchRules.Patterns[m.chosenCombination][i], m.Lights[i].GetComponent<MeshRenderer>()!.Material!.GetColor("_BaseColor"));
            Assert.Equal(m.brailleNumbers[i], m.Brailles[i].Number.Value);
            // Each set bit of the cell's pattern must have produced one dot, so a digit shown with
            // leftover or missing dots fails here.
            Assert.Equal(BitCount(m.Brailles[i].Number.Pattern), m.Brailles[i].generatedDots.Count);
        }
        Assert.Equal(4, m.brailleNumbers.Distinct().Count());

        var target = m.GetTargetStates();
        // Picks a switch that should stay off, so that turning it on is a real mistake which
        // SetSwitches must undo. For targets on, on, on, off this is index 3; if all four should
        // be on, FindIndex gives -1 and switch 0 is used.
        var off = Array.FindIndex(target, on => !on);
        if (off < 0) off = 0;
        m.Press(m.Switches[off]);                      // an upright lever, reached by the ray
        Assert.True(m.states[off]);
        // Brings the angle into 0 to 360 before comparing: -90 gives -90 + 360 = 270, and 630
        // gives 270 as well.
        Assert.Equal(270f, (m.Switches[off].LocalEulerAngles.Z % 360f + 360f) % 360f, 2);
        SetSwitches(m, target);
        m.Press(m.EnterButton!);
        Assert.False(m.Active);
        Assert.Equal(BombEnd.Defused, bomb.End);
        Assert.Equal(3, bomb.Health);
    }

    [Fact]
    public void A_wrong_enter_costs_a_point_and_leaves_the_switches()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, ColorSwitchModuleTemplate.Path);
        var m = bomb.Module<BombColorSwitchModule>();
        // Inverting the target makes all four switches wrong at once, which shows below that one
        // enter costs one point, not one for each switch.
        var wrong = m.GetTargetStates().Select(on => !on).ToArray();
        SetSwitches(m, wrong);

        m.Press(m.EnterButton!);
        Assert.Equal(2, bomb.Health);
        Assert.True(m.Active);
        Assert.Equal(wrong, m.states);

        var targets = new List<Transform>();
        Assert.True(m.TryGetRadarHintTargets(targets));
        Assert.Equal(m.Switches, targets);              // every switch is wrong, so every switch is shown

        SetSwitches(m, m.GetTargetStates());
        targets.Clear();
        // With nothing left to flip the hint has no target: the call returns false and writes a
        // log line instead.
        Assert.False(m.TryGetRadarHintTargets(targets));
        Assert.Contains(world.Host.LogLines, l => l.Text.StartsWith("[RadarReward] Switch No changed switches"));
    }

    [Fact]
    public void Switches_already_right_at_spawn_are_solved_by_enter_alone()
    {
        using var world = new GameWorld().HostLobby();
        // Looks for the first seed whose targets are all off, which is how the switches start, so
        // Check must disarm without a press. Seeds with any target on are skipped, and running out
        // of seeds is a failure, so the test cannot pass without having checked a module.
        for (int seed = 0; seed < 200; seed++)
        {
            var m = ModuleWorld.SpawnLoose<BombColorSwitchModule>(ColorSwitchModuleTemplate.Path, seed);
            if (m.GetTargetStates().Any(on => on)) continue;
            int disarms = 0;
            m.OnModuleDisarm += _ => disarms++;
            m.Check();
            Assert.Equal(1, disarms);
            return;
        }
        Assert.Fail("no seed below 200 draws all switches off");
    }

    /// <summary>
    /// Builds and disposes its own world on each call, so equal results come from the seed and not
    /// from a shared world. The text looks like "1 7,2,9,4", with the pattern first.
    /// </summary>
    static string SetUp(int seed)
    {
        using var world = new GameWorld().HostLobby();
        var m = ModuleWorld.SpawnLoose<BombColorSwitchModule>(ColorSwitchModuleTemplate.Path, seed);
        return $"{m.chosenCombination} {string.Join(",", m.brailleNumbers)}";
    }

    [Fact]
    public void The_same_seed_gives_the_same_pattern_and_digits()
    {
        Assert.Equal(SetUp(5), SetUp(5));
        // More than six different setups among seeds 0 to 11 rules out a draw that ignores the
        // seed. The first character is the pattern, and all three must turn up.
        var all = Enumerable.Range(0, 12).Select(SetUp).ToArray();
        Assert.True(all.Distinct().Count() > 6);
        Assert.Equal(new[] { "0", "1", "2" }, all.Select(s => s[..1]).Distinct().Order());
    }

    static int BitCount(byte b) => System.Numerics.BitOperations.PopCount(b);
}

/// <summary>The colour switch between two devices.</summary>
public sealed class ColorSwitchWireTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with a fresh
    /// pair of peers and Dispose ends it.
    /// </summary>
    readonly TwoPeers<BombColorSwitchModule> peers = new(ColorSwitchModuleTemplate.Path, 8);
    BombColorSwitchModule Server => peers.ServerModule;
    BombColorSwitchModule Client => peers.ClientModule;

    static Color LightOf(BombColorSwitchModule m, int i) => m.Lights[i].GetComponent<MeshRenderer>()!.Material!.GetColor("_BaseColor");

    [Fact]
    public void The_peer_feels_the_same_digits_and_sees_the_same_lights()
    {
        Assert.Equal(Server.brailleNumbers, Client.brailleNumbers);
        Assert.Equal(Server.brailleNumbers, Client.Brailles.Select(b => b.Number.Value));
        for (int i = 0; i < 4; i++) Assert.Equal(LightOf(Server, i), LightOf(Client, i));
        Assert.False(Client.initialized);               // the pattern itself stays on the server
    }

    [Fact]
    public void Digits_lights_and_switch_indexes_out_of_range_change_nothing()
    {
        // Copied, so the later comparison is against the old digits even if the module changes its
        // own collection in place.
        var digits = Client.brailleNumbers.ToArray();
        var light = LightOf(Client, 0);
        Server.SyncBraillesClientRpc([10, 1, 2, 3]);
        Server.SyncBraillesClientRpc([-1]);
        Server.SyncBraillesClientRpc(null);
        // One bad argument at a time: here the index is valid but white is no module light, and in
        // the next call red is valid but index 7 is beyond the four lights.
        Server.SyncLightColorClientRpc(0, Color.White);
        Server.SyncLightColorClientRpc(7, ModuleColors.Red);
        Server.SwitchRpc(4);
        Server.SwitchRpc(-1);
        peers.Host.RunFrames(3);

        Assert.Equal(digits, Client.brailleNumbers);
        Assert.Equal(light, LightOf(Client, 0));
        Assert.Equal(new bool[4], Server.states);
        Assert.Equal(new bool[4], Client.states);
        Assert.Empty(peers.Host.Errors);
    }

    [Fact]
    public void Switches_and_enter_count_only_from_the_blind_player()
    {
        // The client does not hold the Blind role yet. Damages and disarms must both stay at zero,
        // so the enter was ignored rather than judged as wrong.
        Client.SwitchRpc(0);
        Client.CheckRpc();
        peers.Host.RunFrames(3);
        Assert.Equal(new bool[4], Server.states);
        Assert.Equal(0, peers.Damages + peers.Disarms);

        peers.MakeClientBlind();
        var target = Server.GetTargetStates();
        // All switches are still off on the server, so sending only the indexes whose target is on
        // reaches the target exactly; on, on, off, on sends 0, 1 and 3.
        for (int i = 0; i < 4; i++) if (target[i]) Client.SwitchRpc(i);
        peers.Host.RunFrames(3);
        Assert.Equal(target, Server.states);
        Assert.Equal(target, Client.states);
        Client.CheckRpc();
        peers.Host.RunFrames(3);
        Assert.Equal(1, peers.Disarms);
        Assert.False(Client.Active);
    }

    public void Dispose() => peers.Dispose();
}

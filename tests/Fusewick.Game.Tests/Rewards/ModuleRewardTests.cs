/*
 * Checks the radar, mistake and time rewards on bombs carrying one calculator, colour switch,
 * direction or symbol module. Each test starts its own world through MissionWith, brings the
 * module into a known state, then claims the reward on the bomb and reads back renderers, health,
 * screen and timer. The radar tests depend on the module still having an answer to show, so the
 * colour switch is set up with care in both directions.
 */
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Modules;

namespace Fusewick.Game.Tests.Rewards;

/// <summary>The rewards on bombs made of the puzzle modules beside the cable module.</summary>
public class ModuleRewardTests
{
    [Theory]
    [InlineData(CalculatorModuleTemplate.Path)]
    [InlineData(ColorSwitchModuleTemplate.Path)]
    [InlineData(DirectionModuleTemplate.Path)]
    [InlineData(SymbolModuleTemplate.Path)]
    public void The_radar_flashes_the_parts_of_the_current_answer_until_cancelled(string template)
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, template);
        var provider = (IRadarHintProvider)bomb.ActiveModules.Single();
        // A colour switch whose states all match gives no hint, so when every target is off one
        // switch is pressed to leave something to show.
        if (provider is BombColorSwitchModule sw && sw.GetTargetStates().All(on => !on)) sw.PressDirect(sw.Switches[0]);

        var answer = new List<Transform>();
        Assert.True(provider.TryGetRadarHintTargets(answer));
        var expected = new List<MeshRenderer>();
        foreach (var part in answer) BlindHighlightUtility.TryAddRenderersForRoot(part, expected);
        // The materials are kept by reference before the hint swaps them, so the cancel can be
        // checked to bring back the same objects.
        var own = expected.ToDictionary(r => r, r => r.SharedMaterial);

        Assert.True(bomb.TryUseRadarHint());
        Assert.Equal(expected, bomb.RadarHighlightedRenderers);
        Assert.All(expected, r => Assert.Equal("Radar Hint Material", r.SharedMaterial!.Name));
        Assert.All(expected, r => Assert.Equal(RenderingLayers.WhiteOverlay, r.RenderingLayerMask & RenderingLayers.WhiteOverlay));

        bomb.CancelRadarHint();
        Assert.False(bomb.IsRadarHintShowing);
        Assert.All(expected, r => Assert.Same(own[r], r.SharedMaterial));
        Assert.All(expected, r => Assert.Equal(0u, r.RenderingLayerMask & RenderingLayers.WhiteOverlay));
    }

    [Fact]
    public void A_colour_switch_with_every_switch_right_gives_the_radar_nothing()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, ColorSwitchModuleTemplate.Path);
        var sw = bomb.Module<BombColorSwitchModule>();
        var target = sw.GetTargetStates();
        for (int i = 0; i < 4; i++) if (sw.states[i] != target[i]) sw.PressDirect(sw.Switches[i]);

        Assert.False(bomb.TryUseRadarHint());
        Assert.False(bomb.IsRadarHintShowing);
        Assert.Contains(world.Host.LogLines, l => l.Text == "[RadarReward] No provider returned a target.");
    }

    [Fact]
    public void A_forgiven_mistake_leaves_the_calculator_in_its_second_step()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, CalculatorModuleTemplate.Path);
        var calc = bomb.Module<BombCalculatorModule>();
        Transform Key(int d) => calc.Buttons.Single(b => b.GetComponent<BrailleKey>()!.Number.Value == d);
        // The "00" format pads a one-digit result, so 7 is typed as 0 then 7.
        foreach (var c in calc.res.ToString("00")) calc.Press(Key(c - '0'));
        // Adding 1 modulo 10 gives a digit that is wrong but still on a key: 4 becomes 5, 9
        // becomes 0.
        calc.Press(Key((calc.GetSecondStepAnswer() + 1) % 10));
        Assert.Equal(2, bomb.Health);

        Assert.True(bomb.TryClearMistakeOnce());
        Assert.Equal(3, bomb.Health);
        Assert.Equal(0, bomb.Screen!.LastMistakesMade);
        Assert.Equal(1u, calc.Step);
        // The one mistake is already cleared, so a second claim finds nothing to forgive.
        Assert.False(bomb.TryClearMistakeOnce());
        Assert.True(bomb.TryAddRewardTime(30));
        Assert.Equal(bomb.Timer, (uint)bomb.Screen.LastTimer);
    }
}

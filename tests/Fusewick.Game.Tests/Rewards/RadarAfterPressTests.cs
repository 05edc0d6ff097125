using Fusewick.Content.Mission;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;
using Fusewick.Game.Tests.Modules;

namespace Fusewick.Game.Tests.Rewards;

/// <summary>
/// The radar is asked right after the Blind player has pressed, or a little later: it must flash what
/// the module judges the next press by, never what it judged the last one by.
/// </summary>
public class RadarAfterPressTests
{
    /// <summary>A press that leaves the module active with another answer (or, for the cable, the same one after a mistake).</summary>
    static void PressOnce(BombModule module)
    {
        switch (module)
        {
            case BombCableModule cable:
                cable.Cut(cable.VisibleWrongCables().First());
                break;
            case BombCalculatorModule calc:
                calc.Press(CalculatorKey(calc, calc.res / 10));
                break;
            case BombColorSwitchModule sw:
                // A switch already right is flipped, so at least one switch is wrong afterwards; where
                // none is right yet, flipping one still leaves three wrong.
                var target = sw.GetTargetStates();
                int right = Enumerable.Range(0, 4).FirstOrDefault(i => sw.states[i] == target[i], 0);
                sw.PressDirect(sw.Switches[right]);
                break;
            case BombDirectionModule dir:
                dir.Press(DirectionAnswer(dir)[0]);
                break;
            case BombSymbolModule sym:
                sym.Press(SymbolAnswer(sym)[0]);
                break;
            default:
                throw new ArgumentException(module.GetType().Name);
        }
    }

    /// <summary>The parts of the press the module judges right next, worked out from what it shows.</summary>
    static Transform[] Answer(BombModule module) => module switch
    {
        BombCableModule cable => [cable.Cables.First(p => p.color == cable.Answer()).normal!],
        BombCalculatorModule calc => [CalculatorKey(calc, calc.pendingDigit == 0 ? calc.res / 10 : calc.res % 10)],
        BombColorSwitchModule sw => Enumerable.Range(0, 4).Where(i => sw.states[i] != sw.GetTargetStates()[i]).Select(i => sw.Switches[i]).ToArray(),
        BombDirectionModule dir => DirectionAnswer(dir),
        BombSymbolModule sym => SymbolAnswer(sym),
        _ => throw new ArgumentException(module.GetType().Name),
    };

    static Transform CalculatorKey(BombCalculatorModule calc, int digit) =>
        calc.Buttons.Single(b => b.GetComponent<BrailleKey>()!.Number.Value == digit);

    static Transform[] DirectionAnswer(BombDirectionModule m)
    {
        Assert.True(DirectionRules.TryGetAnswer(m.number, m.color, out var answer));
        return [m.Buttons[(int)answer]];
    }

    static Transform[] SymbolAnswer(BombSymbolModule m)
    {
        int row = m.PossibleSymbols.IndexOf(m.SpawnedSymbols[m.symbolChosenIndex]);
        return [m.Buttons[SymbolRules.Table[row][m.Step]]];
    }

    static List<MeshRenderer> RenderersOf(IEnumerable<Transform> parts)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var part in parts) BlindHighlightUtility.TryAddRenderersForRoot(part, renderers);
        return renderers;
    }

    static bool Flashing(MeshRenderer r) => r.SharedMaterial?.Name == "Radar Hint Material";

    public static TheoryData<string, int> KindsAndDelays()
    {
        var data = new TheoryData<string, int>();
        foreach (var template in new[] { CableModuleTemplate.Path, CalculatorModuleTemplate.Path, ColorSwitchModuleTemplate.Path, DirectionModuleTemplate.Path, SymbolModuleTemplate.Path })
            // At once, within the direction plate's turn, and after it.
            foreach (var frames in new[] { 0, 40, 120 })
                data.Add(template, frames);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndDelays))]
    public void The_flash_after_a_press_shows_the_answer_judged_next(string template, int framesAfterPress)
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, template);
        var module = bomb.ActiveModules.Single();
        PressOnce(module);
        Assert.True(module.Active);
        world.RunFrames(framesAfterPress);

        Assert.True(bomb.TryUseRadarHint());
        // While the module draws its next puzzle nothing flashes; then the new answer does.
        var provider = (IRadarHintProvider)module;
        for (int frame = 0; provider.IsChangingAnswer; frame++)
        {
            Assert.Empty(bomb.RadarHighlightedRenderers);
            Assert.True(frame < 120, "the module should settle on its next answer");
            world.RunFrames(1);
        }
        world.Host.RunUntil(() => bomb.RadarHighlightedRenderers.Count > 0, 5, "the flash");

        var expected = RenderersOf(Answer(module));
        Assert.NotEmpty(expected);
        Assert.Equal(expected.ToHashSet(), bomb.RadarHighlightedRenderers.ToHashSet());
        Assert.All(expected, r => Assert.True(Flashing(r)));
        Assert.Empty(world.Host.Errors);
    }

    [Theory]
    [InlineData(CalculatorModuleTemplate.Path)]
    [InlineData(ColorSwitchModuleTemplate.Path)]
    [InlineData(DirectionModuleTemplate.Path)]
    [InlineData(SymbolModuleTemplate.Path)]
    public void A_flash_stops_as_soon_as_its_module_has_judged_a_press(string template)
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, template);
        var module = bomb.ActiveModules.Single();
        if (Answer(module).Length == 0) PressOnce(module);
        Assert.True(bomb.TryUseRadarHint());
        var flashed = bomb.RadarHighlightedRenderers.ToList();
        Assert.All(flashed, r => Assert.True(Flashing(r)));

        PressOnce(module);
        world.RunFrames(1);
        Assert.False(bomb.IsRadarHintShowing);
        Assert.All(flashed, r => Assert.False(Flashing(r)));
        Assert.All(flashed, r => Assert.Equal(0u, r.RenderingLayerMask & RenderingLayers.WhiteOverlay));
    }

    [Fact]
    public void A_flash_waiting_for_the_next_digit_is_dropped_when_the_role_changes()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, DirectionModuleTemplate.Path);
        var m = bomb.Module<BombDirectionModule>();
        m.Press(DirectionAnswer(m)[0]);
        Assert.True(bomb.TryUseRadarHint());
        Assert.True(bomb.IsRadarHintShowing);

        bomb.CancelRadarHint();
        world.RunFrames(120);
        Assert.False(bomb.IsRadarHintShowing);
        Assert.Empty(bomb.RadarHighlightedRenderers);
    }
}

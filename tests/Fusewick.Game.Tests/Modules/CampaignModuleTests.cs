/*
 * Plays hosted campaign levels from start to mission, checking that the active modules match the
 * mission's list in number and that a solver can defuse the bomb without losing health. The solver
 * switches on the module's type and takes each answer from the module's own state or from the rule
 * tables, so a module type without a case fails the test. Solved levels then run on to the report,
 * where the grade must be A.
 */
using System.Globalization;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Modules;

/// <summary>The campaign's levels with the real templates: every module is built, placed and solvable.</summary>
public class CampaignModuleTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Every_level_places_all_its_modules(int level)
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(level);
        int expected = MissionHandler.Mission.Modules.Length;
        var bomb = world.RunToMission();
        Assert.Equal(expected, bomb.ActiveModules.Count);
        Assert.All(bomb.ActiveModules, m => Assert.True(m.CanInteract(PlayerRole.Blind)));
        Assert.DoesNotContain(world.Host.Warnings, w => w.Contains("Module") || w.Contains("module"));
        Assert.Empty(world.Host.Errors);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void The_blind_player_who_knows_every_rule_defuses_the_bomb(int level)
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(level);
        var bomb = world.RunToMission();
        world.RunFrames(40);
        // Walks over a copy, so the loop stays valid if a disarmed module leaves ActiveModules.
        foreach (var module in bomb.ActiveModules.ToArray()) Solve(world, module);
        Assert.Equal(BombEnd.Defused, bomb.End);
        Assert.Equal(bomb.MaxHealth, bomb.Health);
        world.RunUntilState(GameState.Report, 600);
        Assert.Equal("A", MissionHandler.Report.Grade.Value);
    }

    static void Solve(GameWorld world, BombModule module)
    {
        switch (module)
        {
            case BombCableModule cable:
                cable.CutRight();
                break;
            case BombCalculatorModule calc:
                // Padding to two digits means 7 is typed as 0 then 7; subtracting '0' turns each
                // character into its digit. The second answer is asked for only after these
                // presses.
                foreach (var c in calc.res.ToString("00", CultureInfo.InvariantCulture)) calc.Press(Key(calc, c - '0'));
                calc.Press(Key(calc, calc.GetSecondStepAnswer()));
                break;
            case BombColorSwitchModule sw:
                var target = sw.GetTargetStates();
                // A press toggles the switch, so pressing one that already matches would make it
                // wrong.
                for (int i = 0; i < 4; i++) if (sw.states[i] != target[i]) sw.PressDirect(sw.Switches[i]);
                sw.Press(sw.EnterButton!);
                break;
            case BombDirectionModule dir:
                while (dir.Active)
                {
                    Assert.True(DirectionRules.TryGetAnswer(dir.number, dir.color, out var answer));
                    dir.Press(dir.Buttons[(int)answer]);
                    // The next digit and light come only after the plate has turned, and 100
                    // frames outlast that and the cooldown.
                    world.RunFrames(100);
                }
                break;
            case BombSymbolModule sym:
                while (sym.Active)
                {
                    // The chosen symbol's position in PossibleSymbols picks the table row and Step
                    // picks the column; the entry is a button index.
                    int row = sym.PossibleSymbols.IndexOf(sym.SpawnedSymbols[sym.symbolChosenIndex]);
                    sym.Press(sym.Buttons[SymbolRules.Table[row][sym.Step]]);
                }
                break;
            default:
                Assert.Fail("no solver for " + module.GetType().Name);
                break;
        }
        Assert.False(module.Active, module.GetType().Name + " should be disarmed");
    }

    /// <summary>
    /// Single throws unless exactly one key carries the digit.
    /// </summary>
    static Transform Key(BombCalculatorModule m, int digit) =>
        m.Buttons.Single(b => b.GetComponent<BrailleKey>()!.Number.Value == digit);
}

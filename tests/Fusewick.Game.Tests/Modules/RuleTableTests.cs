/*
 * Compares the rules of the cable, calculator, colour switch, direction and symbol modules with
 * expected values written out a second time here. Each test walks the inputs of its own table and
 * asks the rules class for the answer, so no mission has to be started. Lights are named by
 * strings in the tables and turned into colours through one shared list. A deliberate change to a
 * rule therefore has to be made both in the rules class and here.
 */
using Fusewick.Engine;
using CableColor = Fusewick.BombCableModule.CableColor;
using Direction = Fusewick.BombDirectionModule.Direction;

namespace Fusewick.Game.Tests.Modules;

/// <summary>
/// The rule tables the modules judge by, and the manual pages are printed from, pinned cell by cell
/// against the tables as written for the game: a wrong cell anywhere fails here.
/// </summary>
public class RuleTableTests
{
    /// <summary>
    /// The order matters: the direction test uses a light's position in this array as the column of
    /// its own rows, so reordering the entries breaks it.
    /// </summary>
    static readonly (string Name, Color Colour)[] Lights =
    [
        ("red", ModuleColors.Red), ("green", ModuleColors.Green), ("blue", ModuleColors.Blue), ("yellow", ModuleColors.Yellow),
    ];

    /// <summary>
    /// Single throws on an unknown name, so a misspelt light fails the test at once.
    /// </summary>
    static Color Light(string name) => Lights.Single(l => l.Name == name).Colour;

    [Fact]
    public void Cable_the_colour_to_cut_for_every_light_and_count()
    {
        // light: 3 cables, 4 cables
        var table = new Dictionary<string, (CableColor Three, CableColor Four)>
        {
            ["yellow"] = (CableColor.RED, CableColor.BLUE),
            ["red"] = (CableColor.BLUE, CableColor.GREEN),
            ["green"] = (CableColor.YELLOW, CableColor.RED),
            ["blue"] = (CableColor.GREEN, CableColor.YELLOW),
        };
        // Both cable counts are asked for each light; yellow, for example, must give RED with 3
        // cables and BLUE with 4.
        foreach (var (light, colour) in Lights)
        {
            Assert.True(CableRules.TryGetAnswer(colour, 3, out var three), light);
            Assert.Equal(table[light].Three, three);
            Assert.True(CableRules.TryGetAnswer(colour, 4, out var four), light);
            Assert.Equal(table[light].Four, four);
        }
        // The loop visits just the four known lights, so a further row in the rules would go
        // unnoticed without this count.
        Assert.Equal(4, CableRules.Table.Length);
    }

    [Fact]
    public void Calculator_the_second_key_for_every_light_and_parity()
    {
        // light: result even, result odd
        var table = new Dictionary<string, (int Even, int Odd)>
        {
            ["red"] = (5, 3),
            ["blue"] = (1, 0),
            ["green"] = (9, 2),
            ["yellow"] = (0, 7),
        };
        // Every result from 15 to 95 is tried, although only its parity should matter: under the
        // red light 16 gives 5 and 17 gives 3.
        foreach (var (light, colour) in Lights)
            for (int result = 15; result <= 95; result++)
                Assert.Equal(result % 2 == 0 ? table[light].Even : table[light].Odd, CalculatorRules.SecondStepAnswer(colour, result));
        Assert.Equal(4, CalculatorRules.SecondStep.Length);
    }

    [Fact]
    public void Colour_switch_every_light_of_every_pattern_and_every_switch_condition_on_every_draw()
    {
        // The row number is the pattern index, and the conditions below rely on the same order.
        string[][] patterns =
        [
            ["red", "green", "blue", "yellow"],
            ["green", "blue", "yellow", "red"],
            ["red", "yellow", "blue", "green"],
        ];
        Assert.Equal(patterns.Length, ColorSwitchRules.Patterns.Length);
        for (int p = 0; p < patterns.Length; p++)
        {
            Assert.Equal(4, ColorSwitchRules.Patterns[p].Length);
            for (int l = 0; l < 4; l++)
                Assert.True(ModuleColors.Same(Light(patterns[p][l]), ColorSwitchRules.Patterns[p][l]), $"pattern {p}, light {l + 1}");
        }

        int[] s = [1, 2, 6, 9];
        // Entry [p][i] says whether switch i is on under pattern p, given the four digits in drawn
        // order. For pattern 0 and digits 1, 2, 6, 9 all four are on: 1 is odd, 2 is in s, 6 is
        // above 5, and 1 is less than 9.
        Func<int[], bool>[][] conditions =
        [
            [d => d[0] % 2 == 1, d => s.Contains(d[1]), d => d[2] > 5, d => d[0] < d[3]],
            [d => d[0] > 5, d => d[1] % 2 == 1, d => d[2] > d[3], d => s.Contains(d[3])],
            [d => d[0] > 5, d => d[0] < d[1], d => s.Contains(d[2]), d => d[3] % 2 == 1],
        ];
        // The pool is pinned before it feeds the loops below, since a digit missing from it would
        // silently shrink what they cover.
        Assert.Equal(new[] { 1, 2, 3, 4, 6, 7, 8, 9 }, ColorSwitchRules.DigitPool);
        // Every draw of four distinct digits from the pool.
        var pool = ColorSwitchRules.DigitPool;
        // Each inner loop leaves out the digits already taken, which makes 8 * 7 * 6 * 5 = 1680
        // draws, each judged under three patterns. As the digits differ, comparisons such as d[0]
        // < d[3] never meet a tie.
        foreach (var a in pool)
            foreach (var b in pool.Where(x => x != a))
                foreach (var c in pool.Where(x => x != a && x != b))
                    foreach (var e in pool.Where(x => x != a && x != b && x != c))
                    {
                        int[] digits = [a, b, c, e];
                        for (int p = 0; p < conditions.Length; p++)
                        {
                            var target = ColorSwitchRules.TargetStates(p, digits);
                            for (int i = 0; i < 4; i++)
                                Assert.True(conditions[p][i](digits) == target[i], $"pattern {p}, switch {i + 1}, digits {string.Join(",", digits)}");
                        }
                    }
        // Index 3 lies past the last of the three patterns; it must give switches that are off,
        // not an exception.
        Assert.All(ColorSwitchRules.TargetStates(3, [7, 2, 9, 4]), on => Assert.False(on));
    }

    [Fact]
    public void Direction_the_button_for_every_digit_and_light()
    {
        // digit: red, green, blue, yellow
        var rows = new (int[] Digits, Direction[] ByLight)[]
        {
            ([1, 4], [Direction.UP, Direction.LEFT, Direction.RIGHT, Direction.DOWN]),
            ([2, 7], [Direction.RIGHT, Direction.UP, Direction.DOWN, Direction.LEFT]),
            ([3, 5], [Direction.LEFT, Direction.RIGHT, Direction.UP, Direction.UP]),
            ([6, 9], [Direction.UP, Direction.DOWN, Direction.LEFT, Direction.RIGHT]),
        };
        // All ten digits are tried, including 0 and 8, which stand in no row and must get no
        // answer.
        for (int digit = 0; digit <= 9; digit++)
        {
            // The result is null for a digit in no row, and SingleOrDefault throws if a digit was
            // entered in two rows.
            var row = rows.Where(r => r.Digits.Contains(digit)).Select(r => r.ByLight).SingleOrDefault();
            for (int l = 0; l < Lights.Length; l++)
            {
                bool known = DirectionRules.TryGetAnswer(digit, Lights[l].Colour, out var answer);
                Assert.True(known == (row is not null), $"digit {digit}, {Lights[l].Name} light");
                // Column l follows the order of Lights: digit 4 under green, which is column 1,
                // must give LEFT.
                if (row is not null) Assert.True(row[l] == answer, $"digit {digit}, {Lights[l].Name} light: {answer} for {row[l]}");
            }
        }
        // A known digit is not enough; a light outside the four is refused as well.
        Assert.False(DirectionRules.TryGetAnswer(1, Color.White, out _));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 9 }, DirectionRules.Digits);
    }

    [Fact]
    public void Symbol_the_button_for_every_symbol_and_step()
    {
        // Rows are symbols, columns are steps, and each value is the index of the button to press.
        int[,] table =
        {
            { 1, 2, 0, 2 },
            { 0, 1, 2, 0 },
            { 2, 0, 1, 1 },
            { 1, 0, 2, 1 },
            { 2, 1, 0, 0 },
            { 0, 2, 1, 2 },
            { 1, 2, 0, 0 },
            { 0, 1, 2, 1 },
            { 2, 1, 0, 2 },
            { 1, 0, 2, 0 },
        };
        // Created without a game object, as nothing but its SymbolInfoTable is read, which has to
        // agree with SymbolRules cell by cell.
        var module = new BombSymbolModule();
        Assert.Equal(table.GetLength(0), SymbolRules.Table.Length);
        Assert.Equal(table.GetLength(0), module.SymbolInfoTable.Length);
        for (int row = 0; row < table.GetLength(0); row++)
        {
            // Row lengths are compared too, so an extra step in the rules fails even though the
            // loop below would not reach it.
            Assert.Equal(table.GetLength(1), SymbolRules.Table[row].Length);
            for (int step = 0; step < table.GetLength(1); step++)
            {
                Assert.True(SymbolRules.TryGetButton(row, step, out var button));
                Assert.True(table[row, step] == button, $"row {row}, step {step + 1}: {button} for {table[row, step]}");
                Assert.Equal(table[row, step], module.SymbolInfoTable[row][step]);
            }
        }
    }
}

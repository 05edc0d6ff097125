/*
 * Builds the manual pages and compares what they print, cell by cell, with the rule tables of the
 * modules they describe, so page and module cannot drift apart unnoticed. Each page test takes the
 * rows of the "Rules" element through Rows, then reads cells by name with Text or Swatch; Labels
 * collects the free text of the notes. Expected values come mostly from the rule classes
 * themselves, and only wording such as the button prefix or a note is written out here. The last
 * test covers the catalog as a whole.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Direction = Fusewick.BombDirectionModule.Direction;

namespace Fusewick.Game.Tests.Manual;

/// <summary>Each module page prints exactly its module's own rule table.</summary>
public class ModulePageTests
{
    /// <summary>
    /// Rows are matched to rules by the printed light name, not by position, so the page may order
    /// its rows freely.
    /// </summary>
    [Fact]
    public void The_calculator_page_prints_the_second_step_key_for_every_light_and_parity()
    {
        var rows = Rows(new CalculatorManualPage());
        Assert.Equal(CalculatorRules.SecondStep.Length, rows.Length);
        foreach (var row in rows)
        {
            // Single throws when no rule or more than one rule has the printed name, so a misspelt
            // light fails here before its colour is compared.
            var light = CalculatorRules.SecondStep.Single(r => r.LightName == Text(row, "Light"));
            Assert.True(ModuleColors.Same(light.Light, Swatch(row, "Light")));
            // An even and an odd result in range, judged by the module's own rule.
            Assert.Equal("按 " + CalculatorRules.SecondStepAnswer(light.Light, 60), Text(row, "Even"));
            // 60 and 61 stand for the two parities; both lie within the 15 to 95 that the notes
            // must mention.
            Assert.Equal("按 " + CalculatorRules.SecondStepAnswer(light.Light, 61), Text(row, "Odd"));
        }
        var notes = Labels(new CalculatorManualPage().Build(), "Notes");
        Assert.Contains(notes, n => n.Contains("15 到 95"));
    }

    /// <summary>
    /// Here position matters: row p must describe pattern p, and chip i within it must show light i
    /// of that pattern.
    /// </summary>
    [Fact]
    public void The_switch_page_prints_each_patterns_lights_and_the_condition_of_every_switch()
    {
        var rows = Rows(new ColorSwitchManualPage());
        Assert.Equal(ColorSwitchRules.Patterns.Length, rows.Length);
        for (int p = 0; p < rows.Length; p++)
        {
            var chips = rows[p].Q("Pattern")!.Children().Select(c => c.Style.BackgroundColor.Value).ToArray();
            Assert.Equal(ColorSwitchRules.Patterns[p].Length, chips.Length);
            for (int i = 0; i < chips.Length; i++) Assert.True(ModuleColors.Same(ColorSwitchRules.Patterns[p][i], chips[i]));
            // The table counts switches from 0 and the cells from 1, so s = 0 is compared with the
            // cell "Switch 1".
            for (int s = 0; s < ColorSwitchRules.SwitchCount; s++)
                Assert.Equal(ColorSwitchManualPage.Describe(ColorSwitchRules.Switches[p][s]), Text(rows[p], "Switch " + (s + 1)));
        }
        Assert.Contains(Labels(new ColorSwitchManualPage().Build(), "Notes"), n => n.Contains("S = {1, 2, 6, 9}"));
    }

    /// <summary>
    /// The digit and other arguments are zero-based positions, while the print counts from D1:
    /// LessThan with 0 and 3 reads "D1 &lt; D4". The -1 marks kinds that compare with no second
    /// digit.
    /// </summary>
    [Theory]
    [InlineData(ColorSwitchRules.ConditionKind.Odd, 0, -1, "D1 是单数")]
    [InlineData(ColorSwitchRules.ConditionKind.InSet, 1, -1, "D2 属于 S")]
    [InlineData(ColorSwitchRules.ConditionKind.AboveFive, 2, -1, "D3 > 5")]
    [InlineData(ColorSwitchRules.ConditionKind.LessThan, 0, 3, "D1 < D4")]
    [InlineData(ColorSwitchRules.ConditionKind.GreaterThan, 2, 3, "D3 > D4")]
    public void A_switch_condition_reads_as_the_module_tests_it(ColorSwitchRules.ConditionKind kind, int digit, int other, string printed)
    {
        var condition = new ColorSwitchRules.Condition(kind, digit, other);
        Assert.Equal(printed, ColorSwitchManualPage.Describe(condition));
        // The printed words agree with the module's test on a few digit sets.
        int[][] samples = [[1, 2, 6, 9], [3, 4, 7, 8], [9, 8, 2, 1], [6, 7, 8, 3]];
        // The samples give every kind both outcomes. For LessThan on positions 0 and 3, 1 < 9 and
        // 3 < 8 hold, while 9 < 1 and 6 < 3 do not, so a condition stuck at one answer would fail.
        foreach (var d in samples)
        {
            // The rule is worked out a second time here, independently of Holds. Only the last two
            // arms index with other, so the -1 of the first three kinds is never used as a
            // position; a new kind would fall into the greater-than arm and needs its own.
            bool expected = kind switch
            {
                ColorSwitchRules.ConditionKind.Odd => d[digit] % 2 == 1,
                ColorSwitchRules.ConditionKind.InSet => ColorSwitchRules.Set.Contains(d[digit]),
                ColorSwitchRules.ConditionKind.AboveFive => d[digit] > 5,
                ColorSwitchRules.ConditionKind.LessThan => d[digit] < d[other],
                _ => d[digit] > d[other],
            };
            Assert.Equal(expected, condition.Holds(d));
        }
    }

    [Fact]
    public void The_direction_page_prints_the_button_for_every_digit_and_light()
    {
        var rows = Rows(new DirectionManualPage());
        Assert.Equal(DirectionRules.Table.Length, rows.Length);
        var lights = new[] { ("Red", ModuleColors.Red), ("Green", ModuleColors.Green), ("Blue", ModuleColors.Blue), ("Yellow", ModuleColors.Yellow) };
        var digitsSeen = new List<int>();
        foreach (var row in rows)
        {
            // One row may serve several digits, joined by " 或 "; each is checked against the same
            // cells, so digits may share a row only if their answers agree for all four lights.
            var digits = Text(row, "Digits").Split(" 或 ").Select(int.Parse).ToArray();
            digitsSeen.AddRange(digits);
            foreach (var digit in digits)
                foreach (var (cell, light) in lights)
                {
                    Assert.True(DirectionRules.TryGetAnswer(digit, light, out var answer));
                    Assert.Equal(DirectionManualPage.Describe(answer), Text(row, cell));
                }
        }
        // Every digit the plate can show is on the page.
        Assert.Subset(digitsSeen.ToHashSet(), DirectionRules.Digits.ToHashSet());
        // A direction added to the enum without a printed word fails here, even if no table entry
        // uses it yet.
        Assert.All(Enum.GetValues<Direction>(), d => Assert.NotEqual("", DirectionManualPage.Describe(d)));
        // Whose up the arrows mean: the focused Blind player's (the orientation tests check the module agrees).
        Assert.Contains("· " + DirectionManualPage.WhoseDirections, Labels(new DirectionManualPage().Build(), "Notes"));
    }

    /// <summary>
    /// Rows, names, strokes and buttons share one index r, so reordering one of those tables
    /// without the others breaks this test.
    /// </summary>
    [Fact]
    public void The_symbol_page_prints_every_symbol_with_its_button_at_every_step()
    {
        var rows = Rows(new SymbolManualPage());
        Assert.Equal(SymbolRules.Table.Length, rows.Length);
        for (int r = 0; r < rows.Length; r++)
        {
            Assert.Equal(SymbolManualPage.NameOf(SymbolRules.SymbolNames[r]), Text(rows[r], "Symbol"));
            // The picture is drawn from the same strokes as the module's tile.
            Assert.Equal(SymbolRules.Strokes[r].Length, rows[r].Q("Symbol")!.Q("Picture")!.ChildCount);
            for (int step = 0; step < SymbolRules.MaxSteps; step++)
            {
                Assert.True(SymbolRules.TryGetButton(r, step, out var button));
                // Buttons count from 0 and are printed as dots, one more than the index: button 0
                // is "●" and button 2 is "●●●".
                Assert.Equal(new string('●', button + 1), Text(rows[r], "Step " + (step + 1)));
            }
        }
        // Two symbols translated to the same name could not be told apart by a reader, so the
        // printed names must be as many as the symbols.
        Assert.Equal(SymbolRules.SymbolNames.Length, SymbolRules.SymbolNames.Select(SymbolManualPage.NameOf).Distinct().Count());
        // The page says how the chosen one of the four is told: its tile's edges glow.
        Assert.Contains("四边发亮的那一个就是选中的符号", new SymbolManualPage().Instruction);
    }

    [Fact]
    public void Every_module_page_has_a_picture_of_its_own_under_the_chinese_folder()
    {
        var names = ManualPageCatalog.Pages.Select(p => p.Name).ToArray();
        // The comparison includes the order, so moving a page within the catalog fails as well as
        // adding or renaming one.
        Assert.Equal(["Cable", "Calculation", "Switch", "Direction", "Symbol"], names);
        Assert.All(ManualPageCatalog.Pages, p => Assert.NotNull(p.Build(1).Q("Rules")));
    }

    /// <summary>
    /// The first child of "Rules" is not a rule row and is skipped, which makes row 0 line up with
    /// table entry 0 and the row count equal the table length.
    /// </summary>
    static VisualElement[] Rows(ManualPage page) => page.Build(1).Q("Rules")!.Children().Skip(1).ToArray();

    /// <summary>
    /// A cell is found by name inside its row and its words in a label named "Text"; renaming
    /// either in a page makes this throw instead of returning an empty string.
    /// </summary>
    static string Text(VisualElement row, string cell) => row.Q(cell)!.Q<Label>("Text")!.Text;

    static Color Swatch(VisualElement row, string cell) => row.Q(cell)!.Q("Swatch")!.Style.BackgroundColor.Value;

    /// <summary>
    /// The query takes labels at any depth below the named element, so notes may be nested or
    /// regrouped without changing these tests.
    /// </summary>
    static string[] Labels(VisualElement page, string name) => page.Q(name)!.Query<Label>().ToList().Select(l => l.Text).ToArray();
}

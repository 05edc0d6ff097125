/*
 * Puts the server's copy of a module into a known puzzle state, presses its controls with
 * PressDirect and counts the disarms, damages and steps that follow. The row builders list the
 * right answer beside its near misses. Apart from the calculator's typed results, the expected
 * answer comes from the rule classes, so these tests show that a module obeys its rules, not that
 * the rules themselves are right. The state must be written before the press, because a press is
 * judged at once.
 */
using Fusewick.Content.Mission;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using CableColor = Fusewick.BombCableModule.CableColor;
using Direction = Fusewick.BombDirectionModule.Direction;

namespace Fusewick.Game.Tests.Modules;

/// <summary>
/// Each module judged with exactly one part of the answer wrong, one part at a time, next to the
/// answer that is right in every part: a judge that overlooks any part lets a wrong row through.
/// The presses are the host's own, so they are judged where they are made.
/// </summary>
public class ModuleJudgingTests
{
    /// <summary>
    /// Runs parallel to LightNames: the same index must mean the same light in both. The names are
    /// there to make readable test rows.
    /// </summary>
    static readonly Color[] Lights = [ModuleColors.Red, ModuleColors.Green, ModuleColors.Blue, ModuleColors.Yellow];
    static readonly string[] LightNames = ["red", "green", "blue", "yellow"];

    /// <summary>
    /// A name that is not in the list gives index -1 and throws.
    /// </summary>
    static Color Light(string name) => Lights[Array.IndexOf(LightNames, name)];

    /// <summary>
    /// Asserts that the rules have an answer at all, so a gap in them fails here and is not taken
    /// for a wrong cut.
    /// </summary>
    static CableColor CableAnswer(string light, int count)
    {
        Assert.True(CableRules.TryGetAnswer(Light(light), count, out var answer));
        return answer;
    }

    /// <summary>Every light, both counts, every colour cut: only the colour the light and the count name defuses.</summary>
    public static TheoryData<string, int, CableColor> CableCuts()
    {
        var rows = new TheoryData<string, int, CableColor>();
        foreach (var light in LightNames)
            foreach (var count in new[] { 3, 4 })
                foreach (var cut in Enum.GetValues<CableColor>())
                    rows.Add(light, count, cut);
        return rows;
    }

    [Theory]
    [MemberData(nameof(CableCuts))]
    public void A_cable_cut_counts_only_when_it_is_the_colour_for_this_light_and_this_count(string light, int count, CableColor cut)
    {
        using var peers = new TwoPeers<BombCableModule>(CableModuleTemplate.Path, 4);
        var m = peers.ServerModule;
        // Light and count replace whatever the module was dealt, so the seed does not decide the
        // answer.
        m.LightSyncRpc(Light(light));
        m.CableCount = count;
        // Puts every cable back whole, so that the only one missing afterwards is the one taken
        // out for a count of three.
        foreach (var pair in m.Cables)
        {
            pair.normal!.GameObject.SetActive(true);
            pair.cut!.GameObject.SetActive(false);
        }
        // With three cables one colour has to go, and it must not be the one about to be cut. The
        // first other colour is taken: the second in the enum when the first is cut, otherwise the
        // first.
        if (count == 3) m.ExcessCableClientRpc(Enum.GetValues<CableColor>().First(c => c != cut));

        m.PressDirect(m.Cables.Single(p => p.color == cut).normal!);

        bool right = cut == CableAnswer(light, count);
        // A wrong cut must cost exactly one point and disarm nothing; a right one the reverse.
        Assert.True((right ? 1 : 0) == peers.Disarms, $"{light} light, {count} cables, {cut} cut: disarmed {peers.Disarms}");
        Assert.Equal(right ? 0 : 1, peers.Damages);
    }

    /// <summary>
    /// Overwrites the dealt sum. The result is written along with the operands because the fields
    /// are set directly, and the label is redrawn and compared so that no test goes on with the old
    /// sum on display.
    /// </summary>
    static BombCalculatorModule Calculator(TwoPeers<BombCalculatorModule> peers, int a, int b, int operation)
    {
        var m = peers.ServerModule;
        m.numA = a;
        m.numB = b;
        m.operation = operation;
        m.res = CalculatorRules.Calculate(a, b, operation);
        m.WriteLabelRpc();
        Assert.Equal(CalculatorRules.FormatLabel(a, b, operation, 0, 0), m.Label!.Text);
        return m;
    }

    /// <summary>
    /// Presses the keys from left to right. Subtracting '0' turns a character into its value, '8'
    /// into 8, so the text may hold digits only.
    /// </summary>
    static void Type(BombCalculatorModule m, string digits)
    {
        foreach (var c in digits) m.PressDirect(Key(m, c - '0'));
    }

    /// <summary>
    /// Finds a key by the number it carries, not by its place among the buttons; Single fails if
    /// two keys share a number.
    /// </summary>
    static Transform Key(BombCalculatorModule m, int digit) => m.Buttons.Single(k => k.GetComponent<BrailleKey>()!.Number.Value == digit);

    /// <summary>
    /// A wrong entry costs one point as a whole, not one per digit: "08" for 80 has both digits
    /// wrong and still gives one damage. The step stays at 0 then, and goes to 1 for the right
    /// result.
    /// </summary>
    [Theory]
    [InlineData(57, 23, CalculatorRules.Addition, "80", true)]
    [InlineData(57, 23, CalculatorRules.Addition, "70", false)]       // tens wrong
    [InlineData(57, 23, CalculatorRules.Addition, "81", false)]       // units wrong
    [InlineData(57, 23, CalculatorRules.Addition, "08", false)]       // digits swapped
    [InlineData(57, 23, CalculatorRules.Addition, "34", false)]       // the difference for the sum
    [InlineData(50, 35, CalculatorRules.Subtraction, "15", true)]
    [InlineData(50, 35, CalculatorRules.Subtraction, "25", false)]
    [InlineData(50, 35, CalculatorRules.Subtraction, "16", false)]
    [InlineData(50, 35, CalculatorRules.Subtraction, "51", false)]
    [InlineData(50, 35, CalculatorRules.Subtraction, "85", false)]    // the sum for the difference
    public void The_calculators_first_step_takes_the_result_only_with_both_digits_right(int a, int b, int operation, string typed, bool right)
    {
        using var peers = new TwoPeers<BombCalculatorModule>(CalculatorModuleTemplate.Path, 4);
        var m = Calculator(peers, a, b, operation);

        Type(m, typed);

        Assert.Equal(right ? 1u : 0u, m.Step);
        Assert.Equal(right, m.hasCalculated);
        Assert.Equal(right ? 0 : 1, peers.Damages);
    }

    /// <summary>Every light with an even and an odd result: the other parity's key and another light's key both cost a point.</summary>
    public static TheoryData<string, int, int> SecondSteps()
    {
        var rows = new TheoryData<string, int, int>();
        foreach (var light in LightNames)
        {
            rows.Add(light, 57, 23);   // 80, even
            rows.Add(light, 55, 20);   // 75, odd
        }
        return rows;
    }

    /// <summary>
    /// Passes the first step, presses two wrong keys and then the right one on the same module, so
    /// the damage count climbs to 1 and 2 and must stay there when the module is disarmed.
    /// </summary>
    [Theory]
    [MemberData(nameof(SecondSteps))]
    public void The_calculators_second_key_follows_both_the_light_and_the_parity(string light, int a, int b)
    {
        using var peers = new TwoPeers<BombCalculatorModule>(CalculatorModuleTemplate.Path, 4);
        var m = Calculator(peers, a, b, CalculatorRules.Addition);
        int result = a + b;
        Type(m, result.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(1u, m.Step);
        // Set once the first step is done and before any second key, so the presses below are
        // judged by this light.
        m.LightSyncRpc(Light(light));

        int right = CalculatorRules.SecondStepAnswer(Light(light), result);
        // Adding 1 changes nothing but the parity: 80 becomes 81, which asks for the odd key of
        // the same light.
        int otherParity = CalculatorRules.SecondStepAnswer(Light(light), result + 1);
        // Another light's key for the same parity, one that no part of this answer names.
        int otherLights = Lights.Select(l => CalculatorRules.SecondStepAnswer(l, result)).First(k => k != right && k != otherParity);

        m.PressDirect(Key(m, otherParity));
        Assert.True(peers.Damages == 1 && peers.Disarms == 0, $"{light} light, result {result}: the key for the other parity was taken");
        m.PressDirect(Key(m, otherLights));
        Assert.True(peers.Damages == 2 && peers.Disarms == 0, $"{light} light, result {result}: the key for another light was taken");
        // Wrong second keys must not throw the module back to the first step, or the right key
        // below would be read as a digit of the result.
        Assert.Equal(1u, m.Step);
        m.PressDirect(Key(m, right));
        Assert.Equal(1, peers.Disarms);
        Assert.Equal(2, peers.Damages);
    }

    /// <summary>Every pattern with its switches all right, then with each switch alone the wrong way.</summary>
    public static TheoryData<int, int> SwitchSettings()
    {
        var rows = new TheoryData<int, int>();
        // A flipped value of -1 means no switch is wrong, so each pattern gets one right row and
        // one wrong row per switch.
        for (int pattern = 0; pattern < ColorSwitchRules.Patterns.Length; pattern++)
            for (int flipped = -1; flipped < ColorSwitchRules.SwitchCount; flipped++)
                rows.Add(pattern, flipped);
        return rows;
    }

    [Theory]
    [MemberData(nameof(SwitchSettings))]
    public void The_colour_switch_enter_counts_only_with_every_switch_where_the_rule_puts_it(int pattern, int flipped)
    {
        using var peers = new TwoPeers<BombColorSwitchModule>(ColorSwitchModuleTemplate.Path, 4);
        var m = peers.ServerModule;
        // The module's own set-up must be over before its fields are overwritten, or it could
        // replace them again.
        Assert.True(m.initialized);
        m.chosenCombination = pattern;
        m.brailleNumbers = [7, 2, 9, 4];
        // The target depends on the pattern and the digits together, so it is worked out after
        // both are set.
        var wanted = ColorSwitchRules.TargetStates(pattern, m.brailleNumbers);
        if (flipped >= 0) wanted[flipped] = !wanted[flipped];
        // Only switches that differ from the target are pressed, so the module may start in any
        // state. The comparison after the loop proves that each press turned its own switch and no
        // other.
        for (int i = 0; i < wanted.Length; i++)
            if (m.states[i] != wanted[i]) m.PressDirect(m.Switches[i]);
        Assert.Equal(wanted, m.states);

        m.PressDirect(m.EnterButton!);

        Assert.True((flipped < 0 ? 1 : 0) == peers.Disarms, $"pattern {pattern}, switch {flipped + 1} the wrong way: disarmed {peers.Disarms}");
        // Counts from the start of the test, so a point lost while setting the switches would show
        // up here too.
        Assert.Equal(flipped < 0 ? 0 : 1, peers.Damages);
    }

    /// <summary>Every digit the plate shows under every light.</summary>
    public static TheoryData<int, string> Plates()
    {
        var rows = new TheoryData<int, string>();
        foreach (var digit in DirectionRules.Digits)
            foreach (var light in LightNames)
                rows.Add(digit, light);
        return rows;
    }

    /// <summary>
    /// Tries the four buttons one after another on a single module, putting it back to its starting
    /// state before each press.
    /// </summary>
    [Theory]
    [MemberData(nameof(Plates))]
    public void Of_the_four_direction_buttons_only_the_one_for_this_digit_and_this_light_counts(int digit, string light)
    {
        using var peers = new TwoPeers<BombDirectionModule>(DirectionModuleTemplate.Path, 4);
        var m = peers.ServerModule;
        Assert.True(DirectionRules.TryGetAnswer(digit, Light(light), out var answer));

        foreach (var pressed in Enum.GetValues<Direction>())
        {
            m.number = digit;
            m.color = Light(light);
            m.Step = 0;
            // Negative infinity makes the last press infinitely long ago, so no waiting time
            // between presses can swallow this one.
            m.lastInteractionTime = m.lastInteractionServerTime = float.NegativeInfinity;
            // Damages add up over the loop and are not reset, so each press is compared with the
            // count just before it.
            int damages = peers.Damages;

            // Uses the enum value as an index, so the buttons must stand in the order of
            // Direction.
            m.PressDirect(m.Buttons[(int)pressed]);

            bool right = pressed == answer;
            Assert.True((right ? 1u : 0u) == m.Step, $"digit {digit}, {light} light, {pressed} pressed: step {m.Step}");
            Assert.Equal(right ? damages : damages + 1, peers.Damages);
        }
    }

    /// <summary>Each step, and at it each of the three buttons: the one the framed symbol names for the step, then the two others.</summary>
    public static TheoryData<int, int, int> SymbolPresses()
    {
        var rows = new TheoryData<int, int, int>();
        // Two seeds, so that the rule is tried on more than one deal of symbols.
        foreach (var seed in new[] { 4, 9 })
            for (int step = 0; step < SymbolRules.MaxSteps; step++)
                for (int offset = 0; offset < SymbolRules.ButtonCount; offset++)
                    rows.Add(seed, step, offset);
        return rows;
    }

    /// <summary>
    /// Reads the framed symbol and the step as they are now, so it must be called afresh for every
    /// press; an answer kept from an earlier step may name another button.
    /// </summary>
    static int NamedButton(BombSymbolModule m)
    {
        int row = m.PossibleSymbols.IndexOf(m.FramedSymbol!);
        Assert.True(SymbolRules.TryGetButton(row, (int)m.Step, out var button), $"no button for row {row}, step {m.Step}");
        return button;
    }

    [Theory]
    [MemberData(nameof(SymbolPresses))]
    public void A_symbol_button_counts_only_when_the_framed_symbol_names_it_for_this_step(int seed, int step, int offset)
    {
        using var peers = new TwoPeers<BombSymbolModule>(SymbolModuleTemplate.Path, seed);
        var m = peers.ServerModule;
        // Reaches the step under test by playing the right buttons, not by writing Step, and
        // checks each one so that a failure on the way is not blamed on the press under test.
        for (int s = 0; s < step; s++)
        {
            m.PressDirect(m.Buttons[NamedButton(m)]);
            Assert.True(m.Step == s + 1 && peers.Damages == 0, $"seed {seed}: the right button at step {s + 1} was not taken");
        }

        // Kept from before the press, since the failure message must name the symbol the press was
        // judged by.
        var framed = m.FramedSymbol!.Name;
        // Offset 0 is the named button and the others wrap round: with three buttons, button 2 and
        // offset 1 give (2 + 1) % 3 = 0.
        m.PressDirect(m.Buttons[(NamedButton(m) + offset) % SymbolRules.ButtonCount]);

        bool right = offset == 0;
        // A wrong button sends the module back to step 0, however far it had come; it does not
        // merely stay where it was.
        Assert.True((right ? step + 1 : 0) == (int)m.Step, $"seed {seed}, step {step + 1}, {framed} framed, button +{offset}: step {m.Step}");
        Assert.Equal(right ? 0 : 1, peers.Damages);
    }
}

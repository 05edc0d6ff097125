/*
 * Covers the calculator module in two layers. CalculatorRulesTests calls the pure rules directly
 * with fixed numbers, without a world. CalculatorModuleTests presses real keys in a mission and
 * follows the two steps: type the two-digit result, then press the key named by the light and the
 * result's parity. Key and Type find keys by the digit they carry, because the seed decides where
 * each digit sits. SetUp describes one seeded module as text for the repeatability test.
 */
using System.Globalization;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Modules;

public class CalculatorRulesTests
{
    /// <summary>
    /// Each light has one even and one odd result. Under red, 80 is even and names key 5, while 57
    /// is odd and names key 3.
    /// </summary>
    [Theory]
    [InlineData("red", 80, 5)]
    [InlineData("red", 57, 3)]
    [InlineData("blue", 62, 1)]
    [InlineData("blue", 15, 0)]
    [InlineData("green", 90, 9)]
    [InlineData("green", 15, 2)]
    [InlineData("yellow", 54, 0)]
    [InlineData("yellow", 51, 7)]
    public void The_second_key_follows_the_light_and_the_parity(string light, int result, int key)
    {
        // Attribute arguments must be compile-time constants, so the light arrives as a string and
        // is turned into a colour here.
        var color = light switch
        {
            "red" => ModuleColors.Red,
            "blue" => ModuleColors.Blue,
            "green" => ModuleColors.Green,
            _ => ModuleColors.Yellow,
        };
        Assert.Equal(key, CalculatorRules.SecondStepAnswer(color, result));
    }

    [Fact]
    public void A_light_outside_the_table_names_no_key()
    {
        // The result 80 is valid, so the light alone causes the -1, which matches no digit on the
        // keys.
        Assert.Equal(-1, CalculatorRules.SecondStepAnswer(Color.White, 80));
        Assert.Equal(-1, CalculatorRules.SecondStepAnswer(default, 80));
    }

    /// <summary>
    /// Operation 0 adds and 1 subtracts. The fourth value is how many digits have been typed; at 0
    /// the number is left out, so an empty entry is not shown as 0.
    /// </summary>
    [Theory]
    [InlineData(57, 23, 0, 0, 0, "57+23\n=")]
    [InlineData(57, 23, 0, 1, 8, "57+23\n=8")]
    [InlineData(57, 23, 0, 2, 80, "57+23\n=80")]
    [InlineData(50, 35, 1, 0, 0, "50-35\n=")]
    public void The_display_shows_the_sum_and_the_typed_digits(int a, int b, int o, int digit, int number, string text)
        => Assert.Equal(text, CalculatorRules.FormatLabel(a, b, o, digit, number));

    /// <summary>
    /// With the first number from 50 to 60 and the second from 1 to 35, the smallest result is
    /// 50-35 = 15 and the largest 60+35 = 95.
    /// </summary>
    [Theory]
    [InlineData(57, 23, 0, 80)]
    [InlineData(50, 35, 1, 15)]
    [InlineData(60, 35, 0, 95)]
    public void Results_are_always_two_digits(int a, int b, int o, int result)
        => Assert.Equal(result, CalculatorRules.Calculate(a, b, o));
}

public class CalculatorModuleTests
{
    /// <summary>
    /// Single throws unless exactly one key carries the digit, so a duplicate or missing digit
    /// fails at once.
    /// </summary>
    static Transform Key(BombCalculatorModule m, int digit) =>
        m.Buttons.Single(b => b.GetComponent<BrailleKey>()!.Number.Value == digit);

    /// <summary>
    /// Pads to two digits, so 7 is typed as 0 and then 7, and presses the keys from left to right.
    /// </summary>
    static void Type(BombCalculatorModule m, int number)
    {
        foreach (var c in number.ToString("00", CultureInfo.InvariantCulture)) m.Press(Key(m, c - '0'));
    }

    [Fact]
    public void Typing_the_result_lights_the_bulb_and_the_key_it_names_disarms_the_module()
    {
        using var world = new GameWorld();
        // The mission starts with 3 health points and holds this one module, so disarming it ends
        // the bomb as defused.
        var bomb = world.MissionWith(3, CalculatorModuleTemplate.Path);
        var calc = bomb.Module<BombCalculatorModule>();
        Assert.Equal(CalculatorRules.FormatLabel(calc.numA, calc.numB, calc.operation, 0, 0), calc.Label!.Text);

        var digits = calc.res.ToString("00", CultureInfo.InvariantCulture);
        calc.Press(Key(calc, digits[0] - '0'));
        Assert.EndsWith("\n=" + digits[0], calc.Label.Text);
        // One digit alone is not judged; the step moves only once the second digit completes the
        // number.
        Assert.Equal(0u, calc.Step);

        calc.Press(Key(calc, digits[1] - '0'));
        Assert.Equal(1u, calc.Step);
        Assert.True(calc.hasCalculated);
        Assert.True(ModuleColors.IsLight(calc.color));
        // Reads the bulb's material as well as the field, so a colour that was stored but never
        // displayed would fail.
        Assert.Equal(calc.color, calc.Lightbulb!.GetComponent<MeshRenderer>()!.Material!.GetColor("_EmissionColor"));
        Assert.True(calc.Played("Step"));

        calc.Press(Key(calc, calc.GetSecondStepAnswer()));
        Assert.Equal(2u, calc.Step);
        Assert.False(calc.Active);
        Assert.Equal(BombEnd.Defused, bomb.End);
        // Health is still at its starting value, so none of the correct presses was counted as a
        // mistake.
        Assert.Equal(3, bomb.Health);
        Assert.EndsWith("\n=" + digits, calc.Label.Text);
    }

    [Fact]
    public void A_wrong_sum_costs_a_health_point_and_clears_the_typed_digits()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, CalculatorModuleTemplate.Path);
        var calc = bomb.Module<BombCalculatorModule>();

        // A result is at most 95, so adding 1 keeps the wrong number at two digits and it is
        // judged as one full entry.
        Type(calc, calc.res + 1);
        Assert.Equal(2, bomb.Health);
        Assert.Equal(0u, calc.Step);
        Assert.False(calc.hasCalculated);
        Assert.EndsWith("\n=", calc.Label!.Text);
        Assert.True(calc.Played("Damage"));

        // A leading zero types a one-digit number, which never equals a two-digit result.
        calc.Press(Key(calc, 0));
        // For a result of 57 this enters 07, whose last digit is right, so the check must compare
        // the whole number.
        calc.Press(Key(calc, calc.res % 10));
        Assert.Equal(1, bomb.Health);

        // After two mistakes the right sum is still accepted, which shows that the typed digits
        // were cleared each time.
        Type(calc, calc.res);
        Assert.Equal(1u, calc.Step);
    }

    [Fact]
    public void A_wrong_key_in_the_second_step_keeps_the_step_and_the_light()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, CalculatorModuleTemplate.Path);
        var calc = bomb.Module<BombCalculatorModule>();
        Type(calc, calc.res);
        var light = calc.color;
        var display = calc.Label!.Text;

        // The remainder wraps 9 round to 0, so the wrong digit still belongs to an existing key.
        calc.Press(Key(calc, (calc.GetSecondStepAnswer() + 1) % 10));
        Assert.Equal(2, bomb.Health);
        Assert.Equal(1u, calc.Step);
        Assert.Equal(light, calc.color);
        Assert.Equal(display, calc.Label.Text);
        Assert.True(calc.Active);

        calc.Press(Key(calc, calc.GetSecondStepAnswer()));
        Assert.Equal(BombEnd.Defused, bomb.End);
    }

    [Fact]
    public void The_radar_points_at_the_next_digit_to_type_then_at_the_second_key()
    {
        using var world = new GameWorld();
        var bomb = world.MissionWith(3, CalculatorModuleTemplate.Path);
        var calc = bomb.Module<BombCalculatorModule>();
        var digits = calc.res.ToString("00", CultureInfo.InvariantCulture);
        var targets = new List<Transform>();

        Assert.True(calc.TryGetRadarHintTargets(targets));
        Assert.Equal(Key(calc, digits[0] - '0'), Assert.Single(targets));

        // Whatever was typed first, the hint shows the key of the answer's second digit.
        calc.Press(Key(calc, (digits[0] - '0' + 1) % 10));
        // The list is reused, so it is emptied to let Assert.Single see the targets of this call
        // alone.
        targets.Clear();
        Assert.True(calc.TryGetRadarHintTargets(targets));
        Assert.Equal(Key(calc, digits[1] - '0'), Assert.Single(targets));

        // Completes the wrong pair so that it is judged and cleared. Without this press, the first
        // digit typed next would be taken as the second digit of the old entry.
        calc.Press(Key(calc, 0));
        Type(calc, calc.res);
        targets.Clear();
        Assert.True(calc.TryGetRadarHintTargets(targets));
        Assert.Equal(Key(calc, calc.GetSecondStepAnswer()), Assert.Single(targets));
        Assert.Contains(world.Host.LogLines, l => l.Text.StartsWith("[RadarReward] Calculator Second-step res=" + calc.res));
    }

    /// <summary>
    /// Spawns one module from the seed, checks its ranges and returns the display text with each
    /// key's name, digit and X position, rounded to three decimals.
    /// </summary>
    static string SetUp(int seed)
    {
        using var world = new GameWorld().HostLobby();
        var calc = ModuleWorld.SpawnLoose<BombCalculatorModule>(CalculatorModuleTemplate.Path, seed);
        var keys = string.Join(",", calc.Buttons.Select(b => $"{b.GameObject.Name}={b.GetComponent<BrailleKey>()!.Number.Value}@{b.Position.X:F3}"));
        // Sorted, the digits must be 0 to 9 exactly, so each one appears on a single key however
        // they were dealt.
        Assert.Equal(Enumerable.Range(0, 10), calc.Buttons.Select(b => b.GetComponent<BrailleKey>()!.Number.Value).Order());
        Assert.InRange(calc.numA, 50, 60);
        Assert.InRange(calc.numB, 1, 35);
        Assert.InRange(calc.res, 10, 99);
        return $"{calc.Label!.Text} {keys}";
    }

    [Fact]
    public void The_same_seed_gives_the_same_sum_digits_and_key_places()
    {
        Assert.Equal(SetUp(42), SetUp(42));
        Assert.NotEqual(SetUp(42), SetUp(43));
    }
}

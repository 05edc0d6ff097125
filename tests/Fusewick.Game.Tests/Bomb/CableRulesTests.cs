/*
 * Tests the rules that turn a module's light and its cable count into the cable to cut, along with
 * the colour comparison and the colour names. They are static and need no host.
 */
using Fusewick;
using Fusewick.Engine;
using CableColor = Fusewick.BombCableModule.CableColor;

namespace Fusewick.Game.Tests.Bombs;

public class CableRulesTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the theory passes a name and gets its
    /// Color here. A mistyped name throws instead of testing a wrong light.
    /// </summary>
    static Color Light(string name) => name switch
    {
        "yellow" => ModuleColors.Yellow,
        "red" => ModuleColors.Red,
        "green" => ModuleColors.Green,
        "blue" => ModuleColors.Blue,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("yellow", 3, CableColor.RED)]
    [InlineData("yellow", 4, CableColor.BLUE)]
    [InlineData("red", 3, CableColor.BLUE)]
    [InlineData("red", 4, CableColor.GREEN)]
    [InlineData("green", 3, CableColor.YELLOW)]
    [InlineData("green", 4, CableColor.RED)]
    [InlineData("blue", 3, CableColor.GREEN)]
    [InlineData("blue", 4, CableColor.YELLOW)]
    public void Each_light_and_count_has_one_answer(string light, int count, CableColor expected)
    {
        Assert.True(CableRules.TryGetAnswer(Light(light), count, out var answer));
        Assert.Equal(expected, answer);
    }

    /// <summary>
    /// Green with three cables would give YELLOW; RED shows that these counts take the row for
    /// four.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Any_count_but_three_reads_as_four(int count)
    {
        Assert.True(CableRules.TryGetAnswer(ModuleColors.Green, count, out var answer));
        Assert.Equal(CableColor.RED, answer);
    }

    [Fact]
    public void A_light_outside_the_table_has_no_answer()
    {
        Assert.False(CableRules.TryGetAnswer(new Color(1, 1, 1, 1), 3, out var answer));
        // The out value is a real cable colour even on failure, so a caller has to check the
        // returned bool first.
        Assert.Equal(CableColor.RED, answer);
        Assert.False(CableRules.TryGetAnswer(new Color(1, 0, 0, 0.5f), 4, out _));
    }

    [Fact]
    public void Yellow_compares_by_its_byte_values_within_tolerance()
    {
        Assert.True(ModuleColors.Same(ModuleColors.Yellow, new Color(1f, 235f / 255f, 4f / 255f, 1f)));
        // Blue equals 4/255 here, so green decides: 0.93 is about 0.008 away from 235/255 =
        // 0.9216, which is too far.
        Assert.False(ModuleColors.Same(ModuleColors.Yellow, new Color(1f, 0.93f, 0.015686275f, 1f)));
    }

    [Fact]
    public void Names_are_the_built_in_texts()
    {
        Assert.Equal("蓝", CableRules.GetColorName(ModuleColors.Blue));
        Assert.Equal("", CableRules.GetColorName(Color.White));
        Assert.Equal("绿", CableRules.GetCableColorName(CableColor.GREEN));
        Assert.Equal("", CableRules.GetCableColorName((CableColor)7));
    }
}

using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The colour switch puzzle: three light patterns, and for each pattern one condition per switch
/// on the four braille digits D1 to D4 (a switch is on when its condition holds). The module judges
/// by these tables and the manual page is drawn from them.
/// </summary>
public static class ColorSwitchRules
{
    public enum ConditionKind
    {
        /// <summary>D is odd.</summary>
        Odd,
        /// <summary>D is one of <see cref="Set"/>.</summary>
        InSet,
        /// <summary>D is above 5.</summary>
        AboveFive,
        /// <summary>D is below the other digit.</summary>
        LessThan,
        /// <summary>D is above the other digit.</summary>
        GreaterThan,
    }

    /// <summary>A switch's condition on digit <see cref="Digit"/> (0 for D1), and <see cref="Other"/> for comparisons.</summary>
    public readonly record struct Condition(ConditionKind Kind, int Digit, int Other = -1)
    {
        public bool Holds(IReadOnlyList<int> digits)
        {
            int d = At(digits, Digit);
            return Kind switch
            {
                ConditionKind.Odd => d % 2 != 0,
                ConditionKind.InSet => Array.IndexOf(Set, d) >= 0,
                ConditionKind.AboveFive => d > 5,
                ConditionKind.LessThan => d < At(digits, Other),
                ConditionKind.GreaterThan => d > At(digits, Other),
                _ => false,
            };
        }

        static int At(IReadOnlyList<int> digits, int i) => i >= 0 && i < digits.Count ? digits[i] : 0;
    }

    public const int SwitchCount = 4;

    /// <summary>S of the manual.</summary>
    [ProcessWide("the module's rule table")]
    public static readonly int[] Set = [1, 2, 6, 9];

    /// <summary>The digits drawn for the cells, four distinct ones; no 0 and no 5.</summary>
    [ProcessWide("the module's rule table")]
    public static readonly int[] DigitPool = [1, 2, 3, 4, 6, 7, 8, 9];

    /// <summary>The light patterns, light 1 to light 4.</summary>
    [ProcessWide("the module's rule table")]
    public static readonly Color[][] Patterns =
    [
        [ModuleColors.Red, ModuleColors.Green, ModuleColors.Blue, ModuleColors.Yellow],
        [ModuleColors.Green, ModuleColors.Blue, ModuleColors.Yellow, ModuleColors.Red],
        [ModuleColors.Red, ModuleColors.Yellow, ModuleColors.Blue, ModuleColors.Green],
    ];

    /// <summary>Per pattern, the condition of switch 1 to switch 4.</summary>
    [ProcessWide("the module's rule table")]
    public static readonly Condition[][] Switches =
    [
        [new(ConditionKind.Odd, 0), new(ConditionKind.InSet, 1), new(ConditionKind.AboveFive, 2), new(ConditionKind.LessThan, 0, 3)],
        [new(ConditionKind.AboveFive, 0), new(ConditionKind.Odd, 1), new(ConditionKind.GreaterThan, 2, 3), new(ConditionKind.InSet, 3)],
        [new(ConditionKind.AboveFive, 0), new(ConditionKind.LessThan, 0, 1), new(ConditionKind.InSet, 2), new(ConditionKind.Odd, 3)],
    ];

    /// <summary>Where each switch must stand (true is on); all off for a pattern outside the table.</summary>
    public static bool[] TargetStates(int pattern, IReadOnlyList<int> digits)
    {
        var target = new bool[SwitchCount];
        if (pattern < 0 || pattern >= Switches.Length) return target;
        for (int i = 0; i < SwitchCount; i++) target[i] = Switches[pattern][i].Holds(digits);
        return target;
    }
}

using Fusewick.Engine;
using Direction = Fusewick.BombDirectionModule.Direction;

namespace Fusewick;

/// <summary>
/// Which direction button to press, by the braille digit and the light's colour. The module judges
/// by this table and the manual page is drawn from it.
/// </summary>
public static class DirectionRules
{
    public readonly record struct Row(int DigitA, int DigitB, Direction Red, Direction Green, Direction Blue, Direction Yellow)
    {
        public bool Has(int digit) => digit == DigitA || digit == DigitB;
    }

    [ProcessWide("the module's rule table")]
    public static readonly Row[] Table =
    [
        new(1, 4, Direction.UP, Direction.LEFT, Direction.RIGHT, Direction.DOWN),
        new(2, 7, Direction.RIGHT, Direction.UP, Direction.DOWN, Direction.LEFT),
        new(3, 5, Direction.LEFT, Direction.RIGHT, Direction.UP, Direction.UP),
        new(6, 9, Direction.UP, Direction.DOWN, Direction.LEFT, Direction.RIGHT),
    ];

    /// <summary>The digits the plate shows: no 0 and no 8.</summary>
    [ProcessWide("the module's rule table")]
    public static readonly int[] Digits = [1, 2, 3, 4, 5, 6, 7, 9];

    /// <summary>The light colours in the order they are drawn.</summary>
    [ProcessWide("the module's rule table")]
    public static readonly Color[] Colors = [ModuleColors.Red, ModuleColors.Blue, ModuleColors.Green, ModuleColors.Yellow];

    /// <summary>False for a digit or a colour outside the table: then no press is right.</summary>
    public static bool TryGetAnswer(int digit, Color light, out Direction answer)
    {
        answer = Direction.UP;
        foreach (var row in Table)
        {
            if (!row.Has(digit)) continue;
            if (ModuleColors.Same(light, ModuleColors.Red)) answer = row.Red;
            else if (ModuleColors.Same(light, ModuleColors.Green)) answer = row.Green;
            else if (ModuleColors.Same(light, ModuleColors.Blue)) answer = row.Blue;
            else if (ModuleColors.Same(light, ModuleColors.Yellow)) answer = row.Yellow;
            else return false;
            return true;
        }
        return false;
    }
}

using System.Globalization;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The calculator's puzzle: the sum or difference to type, then one key chosen by the light that
/// comes on and by whether the result is even. The module judges by these tables and the manual
/// page is drawn from them.
/// </summary>
public static class CalculatorRules
{
    public const int MinA = 50, MaxA = 60;
    public const int MinB = 1, MaxB = 35;
    public const int Addition = 0, Subtraction = 1;

    public readonly record struct SecondStepRule(Color Light, string LightName, int Even, int Odd);

    /// <summary>The key of the second step, by the light and the parity of the result.</summary>
    [ProcessWide("the module's rule table")]
    public static readonly SecondStepRule[] SecondStep =
    [
        new(ModuleColors.Red, "红", 5, 3),
        new(ModuleColors.Blue, "蓝", 1, 0),
        new(ModuleColors.Green, "绿", 9, 2),
        new(ModuleColors.Yellow, "黄", 0, 7),
    ];

    public static int Calculate(int numA, int numB, int operation) => operation == Addition ? numA + numB : numA - numB;

    /// <summary>The key to press in step 2; -1 for a light outside the table.</summary>
    public static int SecondStepAnswer(Color light, int result)
    {
        foreach (var rule in SecondStep)
            if (ModuleColors.Same(light, rule.Light)) return result % 2 == 0 ? rule.Even : rule.Odd;
        return -1;
    }

    /// <summary>"57+23\n=8": the sum on the first line, the typed digits after "=" on the second.</summary>
    public static string FormatLabel(int numA, int numB, int operation, int pendingDigit, int pendingNumber) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{numA}{(operation == Addition ? '+' : '-')}{numB}\n={FormatAnswer(pendingDigit, pendingNumber)}");

    public static string FormatAnswer(int pendingDigit, int pendingNumber) =>
        pendingDigit <= 0 ? "" : pendingNumber.ToString(CultureInfo.InvariantCulture);

    /// <summary>Values a display update from the wire may carry; anything else is dropped.</summary>
    public static bool IsLabelInRange(int a, int b, int o, int pendingDigit, int pendingNumber) =>
        a is >= MinA and <= MaxA && b is >= MinB and <= MaxB && o is Addition or Subtraction
        && pendingDigit is >= 0 and <= 2 && pendingNumber is >= 0 and <= 99;
}

/*
 * Prints the calculator's second step as a table by light and parity, and works out the range of
 * possible answers for the notes from the operand limits in CalculatorRules.
 */
using Fusewick.Engine.UI;

namespace Fusewick;

/// <summary>The calculator's page: type the result, then the key for the light and the result's parity, from <see cref="CalculatorRules"/>.</summary>
public sealed class CalculatorManualPage : ManualPage
{
    public const string RulesTableName = "Rules";

    public override string Key => "page_calculation";
    public override string Title => "算式模块";
    public override string Instruction => "第一步：算出显示屏上的算式，用数字键按出两位数的答案，先按十位，再按个位。答对后灯泡会亮起一种颜色。";
    public override string? ModulePath => "Calculator Module";

    /// <summary>
    /// Smallest first number minus largest second: 50 - 35 = 15. With 60 + 35 = 95 as the highest,
    /// every answer has two digits, which the instruction and notes rely on.
    /// </summary>
    public static int LowestResult => CalculatorRules.MinA - CalculatorRules.MaxB;
    public static int HighestResult => CalculatorRules.MaxA + CalculatorRules.MaxB;

    protected override void BuildBody(VisualElement body)
    {
        body.Add(Text("Second", "第二步：看灯泡的颜色和答案是双数还是单数，在下表中查出要按的数字键。", "manual-instruction"));
        var table = Table(RulesTableName, "灯泡颜色", "答案是双数", "答案是单数");
        // Even comes before odd, as in the headings: red gives 5, then 3.
        foreach (var rule in CalculatorRules.SecondStep)
            AddRow(table,
                ColourCell("Light", rule.Light, rule.LightName),
                TextCell("Even", "按 " + rule.Even),
                TextCell("Odd", "按 " + rule.Odd));
        body.Add(table);
        body.Add(Notes("Notes",
            "答案总是两位数，在 " + LowestResult + " 到 " + HighestResult + " 之间。",
            "双数：个位是 0、2、4、6、8；单数：个位是 1、3、5、7、9。",
            "第一步按错会扣一次机会，已按的数字清空，重新按两位。",
            "两步都做对，这个模块就拆除了。"));
    }
}

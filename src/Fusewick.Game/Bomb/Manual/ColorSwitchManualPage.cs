using Fusewick.Engine.UI;
using Kind = Fusewick.ColorSwitchRules.ConditionKind;

namespace Fusewick;

/// <summary>The colour switch page: which condition sets each switch, by the light pattern, from <see cref="ColorSwitchRules"/>.</summary>
public sealed class ColorSwitchManualPage : ManualPage
{
    public const string RulesTableName = "Rules";

    public override string Key => "page_switch";
    public override string Title => "开关模块";
    public override string Instruction => "先看四盏灯的颜色，找到颜色顺序相同的那一行。再用四个盲文数字 D1–D4 检查这一行的四个条件：条件成立，开关拨到“开”；不成立，保持“关”。最后按确认键。";
    public override string? ModulePath => "Colour Switch Module";

    protected override void BuildBody(VisualElement body)
    {
        var headers = new List<string> { "灯 1–4" };
        for (int i = 0; i < ColorSwitchRules.SwitchCount; i++) headers.Add("开关 " + (i + 1));
        var table = Dense(Table(RulesTableName, headers.ToArray()));
        for (int p = 0; p < ColorSwitchRules.Patterns.Length; p++)
        {
            var cells = new List<VisualElement> { PatternCell("Pattern", ColorSwitchRules.Patterns[p]) };
            for (int s = 0; s < ColorSwitchRules.Switches[p].Length; s++)
                cells.Add(TextCell("Switch " + (s + 1), Describe(ColorSwitchRules.Switches[p][s])));
            AddRow(table, cells.ToArray());
        }
        body.Add(table);
        body.Add(Notes("Notes",
            "S = {" + string.Join(", ", ColorSwitchRules.Set) + "}。单数：1、3、5、7、9。",
            ColorSwitchManualPage.DeafSeatOrder,
            ColorSwitchManualPage.BlindSeatOrder,
            "有一个开关不对就会扣一次机会；开关保持原样，改对后再按确认键。"));
    }

    /// <summary>How 1 to 4 run from the Deaf player's seat.</summary>
    public const string DeafSeatOrder = "在聋人的位置看：灯、数字和开关都是从左往右数 1 到 4。";

    /// <summary>The focused Blind player sees the module turned a quarter round from the Deaf player's seat.</summary>
    public const string BlindSeatOrder = "盲人对准炸弹时看到的模块转了 90 度：1 到 4 从上往下数，每一行从左往右是灯 n、数字 Dn、开关 n。";

    /// <summary>A switch's condition as the page prints it ("D1 &lt; D4").</summary>
    public static string Describe(ColorSwitchRules.Condition c)
    {
        string d = "D" + (c.Digit + 1), other = "D" + (c.Other + 1);
        return c.Kind switch
        {
            Kind.Odd => d + " 是单数",
            Kind.InSet => d + " 属于 S",
            Kind.AboveFive => d + " > 5",
            Kind.LessThan => d + " < " + other,
            Kind.GreaterThan => d + " > " + other,
            _ => "保持关",
        };
    }
}

/*
 * Prints the cable rules as a table with one row per light colour, followed by a colour legend and
 * notes. Answers are read from CableRules when the body is built, so a changed rule reaches the
 * page without an edit here.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;
using CableColor = Fusewick.BombCableModule.CableColor;

namespace Fusewick;

/// <summary>The cable module's page: which cable to cut for each light colour and cable count, from <see cref="CableRules"/>.</summary>
public sealed class CableManualPage : ManualPage
{
    public const string RulesTableName = "Rules";

    public override string Key => "page_cable";
    public override string Title => "剪线模块";
    public override string Instruction => "先看灯泡是什么颜色，再数一数模块上有几根线（3 根或 4 根），在下表中找到对应的格子：格子里的颜色就是要剪断的那根线。";
    public override string? ModulePath => "Cable Module";

    protected override void BuildBody(VisualElement body)
    {
        var table = Table(RulesTableName, "灯泡颜色", "3 根线时剪", "4 根线时剪");
        // Cells must follow the heading order: light, three cables, four cables. The yellow
        // light's row, for example, shows red and then blue.
        foreach (var rule in CableRules.Table)
            AddRow(table,
                ColourCell("Light", rule.Light, rule.LightName),
                ColourCell("Three", DisplayColour(rule.ThreeCables), CableRules.GetCableColorName(rule.ThreeCables)),
                ColourCell("Four", DisplayColour(rule.FourCables), CableRules.GetCableColorName(rule.FourCables)));
        body.Add(table);
        // The legend runs over the enum itself, so a new colour appears at once, but grey and
        // nameless until DisplayColour and GetCableColorName know it.
        body.Add(Legend("Cables", "线的颜色：", Enum.GetValues<CableColor>().Select(c => (DisplayColour(c), CableRules.GetCableColorName(c)))));
        body.Add(Notes("Notes",
            "只剪一根线：剪对了，这个模块就拆除了。",
            "剪错会扣掉一次机会（炸弹屏幕上的红色记号）。",
            "剪错的线不会复原，之后仍可以剪对的那根。"));
    }

    /// <summary>The colour a cable is printed in: the module's light palette, matched by name.</summary>
    public static Color DisplayColour(CableColor color) => color switch
    {
        CableColor.RED => ModuleColors.Red,
        CableColor.BLUE => ModuleColors.Blue,
        CableColor.GREEN => ModuleColors.Green,
        CableColor.YELLOW => ModuleColors.Yellow,
        _ => Color.Gray,
    };
}

/*
 * Prints the direction rules as a grid, with a pair of braille digits per row and a light colour
 * per column, then notes on how the module behaves. Arrows and words for the buttons come from
 * Describe.
 */
using Fusewick.Engine.UI;
using Direction = Fusewick.BombDirectionModule.Direction;

namespace Fusewick;

/// <summary>The direction page: the button for each braille digit and light colour, from <see cref="DirectionRules"/>.</summary>
public sealed class DirectionManualPage : ManualPage
{
    public const string RulesTableName = "Rules";

    public override string Key => "page_direction";
    public override string Title => "方向模块";
    public override string Instruction => "盲文数字在哪一行、灯泡颜色在哪一列，就按格子里那个方向的键。";
    public override string? ModulePath => "Direction Module";

    protected override void BuildBody(VisualElement body)
    {
        // Headings are coloured cells here, their names borrowed from the cable table, which
        // yields an empty name for a light it lacks.
        var table = Table(RulesTableName,
            TextCell("Heading 0", "数字"),
            ColourCell("Heading 1", ModuleColors.Red, CableRules.GetColorName(ModuleColors.Red)),
            ColourCell("Heading 2", ModuleColors.Green, CableRules.GetColorName(ModuleColors.Green)),
            ColourCell("Heading 3", ModuleColors.Blue, CableRules.GetColorName(ModuleColors.Blue)),
            ColourCell("Heading 4", ModuleColors.Yellow, CableRules.GetColorName(ModuleColors.Yellow)));
        // The cells repeat the heading order red, green, blue, yellow, which differs from
        // DirectionRules.Colors; reorder both together or the page gives wrong answers. Digit 7
        // under blue, for example, is in the row for 2 and 7 and reads down.
        foreach (var row in DirectionRules.Table)
            AddRow(table,
                TextCell("Digits", row.DigitA + " 或 " + row.DigitB),
                TextCell("Red", Describe(row.Red)),
                TextCell("Green", Describe(row.Green)),
                TextCell("Blue", Describe(row.Blue)),
                TextCell("Yellow", Describe(row.Yellow)));
        body.Add(table);
        body.Add(Notes("Notes",
            WhoseDirections,
            "每按一次，不论对错，数字和灯泡颜色都会换新：等数字翻回来（约 1.5 秒）再查表。",
            "模块上的小灯全部变绿就拆除了；按错会扣一次机会，小灯全部变回白色，从头再来。"));
    }

    /// <summary>The keys point the way the focused Blind player sees them, a quarter turn from the Deaf seat.</summary>
    public const string WhoseDirections = "上下左右是盲人对准炸弹时看到的方向。";

    /// <summary>
    /// A value outside the four directions leaves its cell blank.
    /// </summary>
    public static string Describe(Direction d) => d switch
    {
        Direction.UP => "↑ 上",
        Direction.RIGHT => "→ 右",
        Direction.DOWN => "↓ 下",
        Direction.LEFT => "← 左",
        _ => "",
    };
}

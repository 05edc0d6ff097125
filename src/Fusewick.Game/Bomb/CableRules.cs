using Fusewick.Engine;
using CableColor = Fusewick.BombCableModule.CableColor;

namespace Fusewick;

/// <summary>
/// Which cable to cut, by the light's colour and the number of cables shown. The module judges by
/// this table and the manual page is drawn from it, so the two cannot disagree.
/// </summary>
public static class CableRules
{
    public readonly record struct Rule(Color Light, string LightName, CableColor ThreeCables, CableColor FourCables);

    /// <summary>In the order the check compares the light: yellow, red, green, blue.</summary>
    [ProcessWide("the module's rule table")]
    public static readonly Rule[] Table =
    [
        new(ModuleColors.Yellow, "黄", CableColor.RED, CableColor.BLUE),
        new(ModuleColors.Red, "红", CableColor.BLUE, CableColor.GREEN),
        new(ModuleColors.Green, "绿", CableColor.YELLOW, CableColor.RED),
        new(ModuleColors.Blue, "蓝", CableColor.GREEN, CableColor.YELLOW),
    ];

    /// <summary>The colour to cut; false (and RED) for a light outside the table. Any count but 3 counts as 4.</summary>
    public static bool TryGetAnswer(Color light, int cableCount, out CableColor answer)
    {
        foreach (var rule in Table)
        {
            if (!ModuleColors.Same(light, rule.Light)) continue;
            answer = cableCount == 3 ? rule.ThreeCables : rule.FourCables;
            return true;
        }
        answer = CableColor.RED;
        return false;
    }

    public static string GetColorName(Color light)
    {
        foreach (var rule in Table)
            if (ModuleColors.Same(light, rule.Light)) return rule.LightName;
        return "";
    }

    public static string GetCableColorName(CableColor color) => color switch
    {
        CableColor.RED => "红",
        CableColor.BLUE => "蓝",
        CableColor.GREEN => "绿",
        CableColor.YELLOW => "黄",
        _ => "",
    };

    public static bool IsDefined(CableColor color) => color is >= CableColor.RED and <= CableColor.YELLOW;
}

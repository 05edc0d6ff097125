/*
 * Builds the manual page for the symbol module: a dense table with one row per symbol and one
 * column per step, followed by usage notes. Rows, names and strokes come from parallel arrays in
 * SymbolRules, matched by index, so a change to the rules reaches the page when its tree is next
 * built. Only the Chinese captions are kept here.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick;

/// <summary>The symbol page: the button for each symbol and step, from <see cref="SymbolRules"/>, with a drawing of each symbol.</summary>
public sealed class SymbolManualPage : ManualPage
{
    public const string RulesTableName = "Rules";

    /// <summary>Each symbol's Chinese name, by its name in <see cref="SymbolRules.SymbolNames"/>.</summary>
    [ProcessWide("a constant name table")]
    static readonly Dictionary<string, string> Names = new()
    {
        ["Dot"] = "一点",
        ["Bar"] = "横杠",
        ["Cross"] = "十字",
        ["Saltire"] = "叉",
        ["Tee"] = "丁字",
        ["Ell"] = "L 形",
        ["Pair"] = "两点",
        ["Triad"] = "三点",
        ["Gate"] = "门形",
        ["Disc"] = "方块",
    };

    /// <summary>
    /// Not listed in ManualTextures.PageNames, so PageNameFor returns it unchanged and Name is
    /// "Symbol" too.
    /// </summary>
    public override string Key => "Symbol";
    public override string Title => "符号模块";
    public override string Instruction => "模块上四个符号中，四边发亮的那一个就是选中的符号。在表中找到它的行和现在的步骤，按格子里的键：● 的个数就是按键上的白点数。";
    public override string? ModulePath => "Symbol Module";

    protected override void BuildBody(VisualElement body)
    {
        var headers = new List<string> { "符号" };
        // Rows line up with this header only if each has MaxSteps entries, because ShareWidth
        // splits every row by its own cell count.
        for (int s = 0; s < SymbolRules.MaxSteps; s++) headers.Add("第 " + (s + 1) + " 步");
        var table = Dense(Table(RulesTableName, headers.ToArray()));
        for (int row = 0; row < SymbolRules.Table.Length; row++)
        {
            // A row without a name still prints its buttons: "?" passes through NameOf as the
            // caption and gets a blank tile from Picture.
            var symbol = row < SymbolRules.SymbolNames.Length ? SymbolRules.SymbolNames[row] : "?";
            var cells = new List<VisualElement> { PictureCell("Symbol", Picture(symbol), NameOf(symbol)) };
            // Buttons count from 0, so 0 prints ● and 2 prints ●●●; a negative entry leaves its
            // cell empty.
            for (int step = 0; step < SymbolRules.Table[row].Length; step++)
                cells.Add(TextCell("Step " + (step + 1), Pips(SymbolRules.Table[row][step])));
            AddRow(table, cells.ToArray());
        }
        body.Add(table);
        body.Add(Notes("Notes",
            "现在的步骤 = 已经变绿的小灯数 + 1。按对后符号和亮边都换新；按错扣一次机会，回到第 1 步。",
            "中间的旋钮随便转，不影响答案。"));
    }

    public static string NameOf(string symbol) => Names.TryGetValue(symbol, out var name) ? name : symbol;

    /// <summary>A button as printed: one ● per white pip on it.</summary>
    public static string Pips(int button) => button >= 0 ? new string('●', button + 1) : "";

    static VisualElement Picture(string symbol)
    {
        var tile = Element("Picture", "manual-picture");
        // The name's position also selects its strokes; a name not found gives -1 and returns the
        // bare tile, which keeps the caption in place.
        int row = Array.IndexOf(SymbolRules.SymbolNames, symbol);
        if (row < 0 || row >= SymbolRules.Strokes.Length) return tile;
        foreach (var stroke in SymbolRules.Strokes[row])
        {
            var ink = Element("Ink", "manual-ink");
            // The picture's border is 2 wide, and the strokes count from its outer edge.
            ink.Style.Left = stroke.X - 2;
            ink.Style.Top = stroke.Y - 2;
            ink.Style.Width = stroke.W;
            ink.Style.Height = stroke.H;
            if (stroke.Turn != 0)
            {
                // Turning about the stroke's own centre lets X, Y, W and H describe the bar before
                // rotation.
                ink.Style.TransformOrigin = TransformOrigin.Center;
                ink.Style.Rotate = stroke.Turn;
            }
            tile.Add(ink);
        }
        return tile;
    }
}

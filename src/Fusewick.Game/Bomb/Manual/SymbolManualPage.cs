using Fusewick.Engine.UI;

namespace Fusewick;

/// <summary>The symbol page: the button for each symbol and step, from <see cref="SymbolRules"/>, with a drawing of each symbol.</summary>
public sealed class SymbolManualPage : ManualPage
{
    public const string RulesTableName = "Rules";

    /// <summary>Each symbol's Chinese name and its ink marks on a 40 × 40 tile (x, y from the top left, width, height, turn).</summary>
    static readonly Dictionary<string, (string Name, (float X, float Y, float W, float H, float Turn)[] Marks)> Symbols = new()
    {
        ["Dot"] = ("圆点", [(16, 16, 8, 8, 0)]),
        ["Bar"] = ("横杠", [(6, 17, 28, 6, 0)]),
        ["Cross"] = ("十字", [(6, 17, 28, 6, 0), (17, 6, 6, 28, 0)]),
        ["Saltire"] = ("叉", [(6, 17, 28, 6, 45), (17, 6, 6, 28, 45)]),
        ["Tee"] = ("丁字", [(6, 6, 28, 6, 0), (17, 12, 6, 22, 0)]),
        ["Ell"] = ("L 形", [(6, 6, 6, 28, 0), (6, 28, 28, 6, 0)]),
        ["Pair"] = ("两点", [(6, 16, 8, 8, 0), (26, 16, 8, 8, 0)]),
        ["Triad"] = ("三点", [(16, 6, 8, 8, 0), (6, 24, 8, 8, 0), (26, 24, 8, 8, 0)]),
        ["Gate"] = ("门形", [(6, 6, 28, 6, 0), (6, 12, 6, 22, 0), (28, 12, 6, 22, 0)]),
        ["Disc"] = ("大圆", [(8, 8, 24, 24, 0)]),
    };

    public override string Key => "Symbol";
    public override string Title => "符号模块";
    public override string Instruction => "模块上有四个符号，其中一个被暗中选中（看不出是哪一个）。找到它所在的行和现在的步骤，按下格子里的键：● 的个数就是按键上的白点数。";

    protected override void BuildBody(VisualElement body)
    {
        var headers = new List<string> { "符号" };
        for (int s = 0; s < SymbolRules.MaxSteps; s++) headers.Add("第 " + (s + 1) + " 步");
        var table = Dense(Table(RulesTableName, headers.ToArray()));
        for (int row = 0; row < SymbolRules.Table.Length; row++)
        {
            var symbol = row < SymbolRules.SymbolNames.Length ? SymbolRules.SymbolNames[row] : "?";
            var cells = new List<VisualElement> { PictureCell("Symbol", Picture(symbol), NameOf(symbol)) };
            for (int step = 0; step < SymbolRules.Table[row].Length; step++)
                cells.Add(TextCell("Step " + (step + 1), Pips(SymbolRules.Table[row][step])));
            AddRow(table, cells.ToArray());
        }
        body.Add(table);
        body.Add(Notes("Notes",
            "现在的步骤 = 模块上已经变绿的小灯数 + 1。",
            "按对后四个符号全部换新；按错扣一次机会，步骤回到第 1 步。",
            "中间的旋钮随便转，不影响答案。"));
    }

    public static string NameOf(string symbol) => Symbols.TryGetValue(symbol, out var s) ? s.Name : symbol;

    /// <summary>A button as printed: one ● per white pip on it.</summary>
    public static string Pips(int button) => button >= 0 ? new string('●', button + 1) : "";

    static VisualElement Picture(string symbol)
    {
        var tile = Element("Picture", "manual-picture");
        if (!Symbols.TryGetValue(symbol, out var s)) return tile;
        foreach (var (x, y, w, h, turn) in s.Marks)
        {
            var ink = Element("Ink", "manual-ink");
            ink.Style.Left = x - 2;
            ink.Style.Top = y - 2;
            ink.Style.Width = w;
            ink.Style.Height = h;
            if (turn != 0)
            {
                ink.Style.TransformOrigin = TransformOrigin.Center;
                ink.Style.Rotate = turn;
            }
            tile.Add(ink);
        }
        return tile;
    }
}

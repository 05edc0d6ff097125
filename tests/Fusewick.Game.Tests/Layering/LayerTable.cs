using System.Text.RegularExpressions;

namespace Fusewick.Game.Tests.Layering;

/// <summary>
/// The game's folders and what each may use, read from docs/ARCHITECTURE.md: the table of folders from
/// the bottom up, and the table of reaches up it that are still allowed.
/// </summary>
public sealed partial class LayerTable
{
    public const string Document = "ARCHITECTURE.md";

    /// <summary>Each folder's row, counted from the bottom of the table.</summary>
    public Dictionary<string, int> Rows { get; } = [];
    public Dictionary<string, HashSet<string>> MayUse { get; } = [];
    public HashSet<(string From, string To)> KnownReaches { get; } = [];

    public static LayerTable Read() => Parse(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, Document)));

    public static LayerTable Parse(IEnumerable<string> lines)
    {
        var table = new LayerTable();
        string[]? header = null;
        foreach (var line in lines)
        {
            if (!line.StartsWith('|'))
            {
                header = null;
                continue;
            }
            var cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (header is null)
            {
                header = cells;
                continue;
            }
            if (cells.All(c => c.StartsWith("---"))) continue;
            if (header is ["folder", "holds", "may use"]) table.AddRow(Names(cells[0]), Names(cells[2]));
            else if (header is ["from", "to", "through"]) table.KnownReaches.Add((cells[0], cells[1]));
        }
        return table;
    }

    void AddRow(string[] folders, string[] mayUse)
    {
        int row = Rows.Count == 0 ? 0 : Rows.Values.Max() + 1;
        foreach (var folder in folders)
        {
            Rows[folder] = row;
            MayUse[folder] = [.. mayUse];
        }
    }

    // "Common, Flow (settings, lobby)" names Common and Flow; "—" names none.
    static string[] Names(string cell) =>
        Brackets().Replace(cell, "").Split(',').Select(n => n.Trim().Trim('`')).Where(n => n.Length > 0 && n != "—").ToArray();

    public bool Allows(string from, string to) =>
        from == to || (MayUse.TryGetValue(from, out var uses) && uses.Contains(to)) || KnownReaches.Contains((from, to));

    [GeneratedRegex(@"\([^)]*\)")]
    private static partial Regex Brackets();
}

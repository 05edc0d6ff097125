namespace Fusewick.Bench;

/// <summary>The issue's goal table: each row a goal, the measured figure against its anchor, and whether it is met.</summary>
sealed class GoalTable
{
    readonly List<(string What, string Goal, string Measured, bool? Met)> rows = new();

    public void Add(string what, string goal, string measured, bool? met) => rows.Add((what, goal, measured, met));

    /// <summary>A ratio row: lower is better when <paramref name="atMost"/>, else higher.</summary>
    public void Ratio(string what, double measured, double anchor, double limit, bool atMost, string detail)
    {
        double ratio = measured / anchor;
        string goal = (atMost ? "<= " : ">= ") + limit.ToString("0.##") + "x";
        bool met = atMost ? ratio <= limit : ratio >= limit;
        Add(what, goal, $"{ratio:0.00}x ({detail})", double.IsFinite(ratio) ? met : null);
    }

    public void Print(TextWriter o)
    {
        if (rows.Count == 0) return;
        int w0 = Math.Max(4, rows.Max(r => r.What.Length)), w1 = Math.Max(4, rows.Max(r => r.Goal.Length)), w2 = Math.Max(8, rows.Max(r => r.Measured.Length));
        o.WriteLine();
        o.WriteLine($"| {"what".PadRight(w0)} | {"goal".PadRight(w1)} | {"measured".PadRight(w2)} | met |");
        o.WriteLine($"|{new string('-', w0 + 2)}|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|-----|");
        foreach (var r in rows)
            o.WriteLine($"| {r.What.PadRight(w0)} | {r.Goal.PadRight(w1)} | {r.Measured.PadRight(w2)} | {(r.Met is null ? "?" : r.Met.Value ? "yes" : "no"),-3} |");
    }
}

namespace Fusewick.Engine.UI;

/// <summary>One rule of a style sheet: selectors and the values they set.</summary>
public sealed class StyleRule
{
    internal StyleRule(List<Selector> selectors, Style declarations, int order)
    {
        Selectors = selectors;
        Declarations = declarations;
        Order = order;
    }

    internal List<Selector> Selectors { get; }
    public Style Declarations { get; }
    internal int Order { get; }
}

/// <summary>
/// Class rules in a CSS-like syntax (".panel { width: 50%; }"). Attached to an element,
/// its rules apply to that element and everything under it; inline styles win over them.
/// </summary>
public sealed class StyleSheet
{
    readonly List<StyleRule> rules = new();

    public string Name { get; set; } = "";
    public IReadOnlyList<StyleRule> Rules => rules;
    /// <summary>Built-in sheets lose to every sheet of the game, whatever the specificity.</summary>
    internal bool IsTheme { get; init; }

    internal void AddRule(List<Selector> selectors, Style declarations) => rules.Add(new StyleRule(selectors, declarations, rules.Count));

    /// <summary>Parses sheet text; bad rules and declarations are logged and skipped.</summary>
    public static StyleSheet Parse(string text, string sourceName = "style") => StyleSheetParser.Parse(text, sourceName);
}

/*
 * Turns sheet text into a StyleSheet by scanning for brace pairs. Parse strips comments first,
 * then takes each rule in turn: the text before '{' is split into selectors, and the body goes to
 * StyleDeclarations. Rules are added in source order, which gives them the order number that
 * breaks ties in the cascade. A bad selector or an unclosed rule is logged and skipped.
 */
using System.Text;

namespace Fusewick.Engine.UI;

/// <summary>Reads the CSS-like sheet syntax: rules, comments, and declarations through <see cref="StyleDeclarations"/>.</summary>
internal static class StyleSheetParser
{
    public static StyleSheet Parse(string text, string source)
    {
        var sheet = new StyleSheet { Name = source };
        text = StripComments(text);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            if (open < 0)
            {
                if (text[i..].Trim().Length > 0) Log.Warning($"[StyleSheet] {source}: text after the last rule is ignored");
                break;
            }
            // The first '}' ends the body, so blocks don't nest.
            int close = text.IndexOf('}', open + 1);
            if (close < 0)
            {
                Log.Warning($"[StyleSheet] {source}: a rule is not closed with '}}'; it is ignored");
                break;
            }
            string selectorText = text[i..open].Trim();
            string body = text[(open + 1)..close];
            // Moves on before the selectors are checked, since the continue below would otherwise
            // loop on the same rule forever.
            i = close + 1;
            var selectors = new List<Selector>();
            foreach (var raw in selectorText.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var sel = Selector.Parse(raw);
                if (sel is null) Log.Warning($"[StyleSheet] {source}: bad selector \"{raw}\" is ignored");
                else selectors.Add(sel);
            }
            if (selectors.Count == 0) continue;
            var style = new Style();
            StyleDeclarations.Apply(style, body, source);
            sheet.AddRule(selectors, style);
        }
        return sheet;
    }

    static string StripComments(string text)
    {
        if (!text.Contains("/*", StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int s = text.IndexOf("/*", i, StringComparison.Ordinal);
            if (s < 0) { sb.Append(text, i, text.Length - i); break; }
            sb.Append(text, i, s - i);
            int e = text.IndexOf("*/", s + 2, StringComparison.Ordinal);
            if (e < 0) break;
            i = e + 2;
        }
        return sb.ToString();
    }
}

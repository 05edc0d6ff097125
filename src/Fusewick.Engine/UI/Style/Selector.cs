/*
 * Parses selector text and tests it against elements. Selector.Parse cuts the text into
 * SelectorParts, and the constructor adds up their specificity. Matching runs from right to left:
 * the last part must fit the element itself, and the earlier parts are then looked for among its
 * ancestors.
 */
namespace Fusewick.Engine.UI;

/// <summary>One compound part of a selector: a type, an id, classes and pseudo-states that one element must all have.</summary>
internal sealed class SelectorPart
{
    /// <summary>
    /// Null and "*" both accept any type, and neither adds to the specificity.
    /// </summary>
    public string? TypeName;
    public string? Id;
    public readonly List<string> Classes = new();
    public PseudoStates Pseudo;
    /// <summary>How this part relates to the part after it: true when it must be the direct parent.</summary>
    public bool ChildOf;

    public bool Matches(VisualElement e)
    {
        if (TypeName is not null && TypeName != "*" && e.TypeName != TypeName) return false;
        if (Id is not null && e.Name != Id) return false;
        foreach (var c in Classes)
            if (!e.ClassListContains(c)) return false;
        // Every required state must be present and extra ones do no harm; with no state required
        // this is always true.
        return (e.PseudoStates & Pseudo) == Pseudo;
    }
}

/// <summary>A complex selector: compound parts joined by descendant (space) or child (&gt;) combinators.</summary>
internal sealed class Selector
{
    public Selector(List<SelectorPart> parts)
    {
        Parts = parts;
        foreach (var p in parts)
        {
            // "Button.big" gives 1 + 100 = 101, and ".panel > #Title" gives 100 + 10000 = 10100.
            // The weights are plain sums, so 100 classes weigh as much as one id.
            if (p.Id is not null) Specificity += 10000;
            Specificity += 100 * (p.Classes.Count + System.Numerics.BitOperations.PopCount((uint)p.Pseudo));
            if (p.TypeName is not null && p.TypeName != "*") Specificity += 1;
        }
    }

    public List<SelectorPart> Parts { get; }
    public int Specificity { get; }

    public bool Matches(VisualElement e) => MatchFrom(Parts.Count - 1, e);

    /// <summary>
    /// Tests Parts[index] on e, then the parts before it further up the tree. Parts must not be
    /// empty, which Parse ensures.
    /// </summary>
    bool MatchFrom(int index, VisualElement e)
    {
        if (!Parts[index].Matches(e)) return false;
        if (index == 0) return true;
        if (Parts[index - 1].ChildOf) return e.Parent is { } p && MatchFrom(index - 1, p);
        // Trying only the nearest fitting ancestor would miss matches: for ".a > .b .c" the
        // closest .b may not sit in an .a while one higher up does.
        for (var a = e.Parent; a is not null; a = a.Parent)
            if (MatchFrom(index - 1, a)) return true;
        return false;
    }

    /// <summary>Parses "Button.big:hover", ".panel > #Title", "Label"; null when the text is not a selector.</summary>
    public static Selector? Parse(string text)
    {
        var parts = new List<SelectorPart>();
        int i = 0;
        bool pendingChild = false;
        while (i < text.Length)
        {
            char ch = text[i];
            if (char.IsWhiteSpace(ch)) { i++; continue; }
            if (ch == '>')
            {
                // A ">" needs a part before it and cannot follow another ">".
                if (parts.Count == 0 || pendingChild) return null;
                pendingChild = true;
                i++;
                continue;
            }
            var part = new SelectorPart();
            int start = i;
            while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '>')
            {
                char c = text[i];
                if (c == '.' || c == '#' || c == ':')
                {
                    i++;
                    string ident = ReadIdent(text, ref i);
                    if (ident.Length == 0) return null;
                    if (c == '.') part.Classes.Add(ident);
                    else if (c == '#') part.Id = ident;
                    else
                    {
                        var ps = ident.ToLowerInvariant() switch
                        {
                            "hover" => PseudoStates.Hover,
                            "active" => PseudoStates.Active,
                            "disabled" => PseudoStates.Disabled,
                            "checked" => PseudoStates.Checked,
                            _ => (PseudoStates?)null,
                        };
                        if (ps is null) return null;
                        part.Pseudo |= ps.Value;
                    }
                }
                else if (i == start)
                {
                    // ReadIdent does not take '*', so it is handled here and stepped over on the
                    // next line. A type name is allowed only at the start of a part; a character
                    // such as ',' gives an empty name and refuses the whole selector.
                    string ident = c == '*' ? "*" : ReadIdent(text, ref i);
                    if (c == '*') i++;
                    if (ident.Length == 0) return null;
                    part.TypeName = ident;
                }
                else return null;
            }
            // The flag belongs to the left-hand part, so it is set once the right-hand one is
            // read: in ".panel > #Title" it lands on .panel.
            if (parts.Count > 0 && pendingChild) parts[^1].ChildOf = true;
            pendingChild = false;
            parts.Add(part);
        }
        // Blank text and a trailing ">" are refused here.
        if (parts.Count == 0 || pendingChild) return null;
        return new Selector(parts);
    }

    /// <summary>
    /// Leaves i on the first character that is not part of the name; returns an empty string, with
    /// i unmoved, when there is none.
    /// </summary>
    static string ReadIdent(string text, ref int i)
    {
        int s = i;
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '-' || text[i] == '_')) i++;
        return text[s..i];
    }
}

/*
 * Fills the computed style of each element under a root. ResolveTree starts the walk with the
 * theme sheet, Resolve goes down the tree parent first and keeps the list of sheets in scope, and
 * Compute gathers the matching rules, sorts them and picks a value for each property. The match
 * and sheet lists are reused between calls, so one instance can't resolve two trees at the same
 * time.
 */
namespace Fusewick.Engine.UI;

/// <summary>The cascade: inline over sheet rules (by origin, specificity, order) over inheritance and defaults.</summary>
internal sealed class StyleResolver
{
    readonly struct Match(StyleRule rule, int sheetRank, int specificity)
    {
        public readonly StyleRule Rule = rule;
        /// <summary>
        /// Packs rank, specificity and order into one number so that a single comparison settles
        /// the cascade. Rank 2 with specificity 1 beats rank 1 with specificity 500, because rank
        /// starts at bit 40. Specificity and order must each stay below 1,048,576 (20 bits), or
        /// they spill into the field above.
        /// </summary>
        public readonly long Key = ((long)sheetRank << 40) | ((long)specificity << 20) | (long)rule.Order;
    }

    readonly List<Match> matches = new();
    static readonly Comparison<Match> ByKey = (a, b) => a.Key.CompareTo(b.Key);
    readonly List<StyleSheet> sheets = new();

    public void ResolveTree(VisualElement root, StyleSheet? theme)
    {
        sheets.Clear();
        if (theme is not null) sheets.Add(theme);
        Resolve(root, null, sheets);
    }

    void Resolve(VisualElement e, ComputedStyle? parent, List<StyleSheet> inScope)
    {
        int added = e.StyleSheets.Count;
        inScope.AddRange(e.StyleSheets);
        Compute(e, parent, inScope);
        foreach (var c in e.ChildList) Resolve(c, e.Computed, inScope);
        // Undoes the AddRange above, so siblings of this element don't see its sheets.
        inScope.RemoveRange(inScope.Count - added, added);
    }

    void Compute(VisualElement e, ComputedStyle? parent, List<StyleSheet> inScope)
    {
        matches.Clear();
        for (int s = 0; s < inScope.Count; s++)
        {
            var sheet = inScope[s];
            // Sheets attached deeper in the tree come later in the list and outrank outer ones.
            int rank = sheet.IsTheme ? 0 : s + 1;
            var rules = sheet.Rules;
            for (int r = 0; r < rules.Count; r++)
            {
                var rule = rules[r];
                int best = -1;
                foreach (var sel in rule.Selectors)
                    if (sel.Specificity > best && sel.Matches(e)) best = sel.Specificity;
                if (best >= 0) matches.Add(new Match(rule, rank, best));
            }
        }
        if (matches.Count > 1) matches.Sort(ByKey);

        var c = e.Computed;
        var slots = c.Slots;
        for (int i = 0; i < StyleProperties.Count; i++)
        {
            var id = (StylePropertyId)i;
            var chosen = e.Style.Get(id);
            if (!chosen.IsSet)
                for (int m = matches.Count - 1; m >= 0; m--)
                {
                    // Goes from the strongest rule down for each property, so a weaker rule still
                    // supplies what stronger ones leave unset.
                    var s = matches[m].Rule.Declarations.Get(id);
                    if (s.IsSet) { chosen = s; break; }
                }
            if (!chosen.IsSet)
                chosen = StyleProperties.Inherited[i] && parent is not null ? parent.Slots[i] : StyleProperties.Default[i];
            else if (chosen.Keyword == StyleKeyword.Initial)
                chosen = StyleProperties.Default[i];
            slots[i] = ResolveReference(id, chosen);
        }

        float parentSize = parent?.FontSizePx ?? StyleProperties.DefaultFontSize;
        var fs = slots[(int)StylePropertyId.FontSize];
        // Font size comes before letter spacing, which resolves against it. With a parent at 20
        // px, 50% gives 10 px.
        c.FontSizePx = fs.Keyword == StyleKeyword.Undefined ? Math.Max(0, fs.Length.Resolve(parentSize)) : parentSize;
        var ls = slots[(int)StylePropertyId.LetterSpacing];
        c.LetterSpacingPx = ls.Keyword == StyleKeyword.Undefined ? ls.Length.Resolve(c.FontSizePx) : 0;
        // An inherited percentage is the parent's resolved size, not the percentage again.
        if (fs.Keyword == StyleKeyword.Undefined && fs.UnitX == LengthUnit.Percent)
            slots[(int)StylePropertyId.FontSize] = StyleSlot.Of(Length.Px(c.FontSizePx));
    }

    /// <summary>
    /// Inherited slots pass through unchanged, since the parent's were converted already. A
    /// reference that doesn't resolve to a fitting type becomes None; no weaker rule is tried.
    /// </summary>
    static StyleSlot ResolveReference(StylePropertyId id, StyleSlot slot)
    {
        if (slot.Ref is not ResourceReference r) return slot;
        object? value = id switch
        {
            StylePropertyId.BackgroundImage => r.Resolve() switch
            {
                Texture t => new Background(t),
                Sprite sp => new Background(null, sp),
                _ => null,
            },
            StylePropertyId.Font => r.Resolve() as Font,
            StylePropertyId.FontDefinition => r.Resolve() switch
            {
                FontAsset fa => new FontDefinition(fa),
                _ => null,
            },
            _ => null,
        };
        return value is null ? StyleSlot.Key(StyleKeyword.None) : StyleSlot.OfRef(value);
    }
}

/*
 * Reads declaration text into StyleSlot values and writes them to a Style. Apply cuts the text at
 * semicolons and passes each name and value to ApplyOne, which spreads shorthands such as margin
 * over their single properties and looks up other names in Names. TryParse then picks a value
 * reader by the property's entry in StyleProperties.Kind, so changing a kind there changes which
 * text is accepted here. Readers report bad input by returning false, and Apply turns that into a
 * logged warning. The name tables are the only static state, and nothing here writes to them once
 * built.
 */
using System.Globalization;
using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>
/// Declarations ("left: 10%; -vellum-font-style: bold") into style values: the shared reader of
/// sheet rules and of inline style attributes. Unknown properties and bad values are logged and skipped.
/// </summary>
public static class StyleDeclarations
{
    /// <summary>
    /// Keys compare without regard to case. Shorthands such as "margin" are absent because an entry
    /// gives just one id; ApplyOne handles them before it looks here. Two spellings may share an
    /// id, as the background-scale-mode pair does.
    /// </summary>
    [ProcessWide("a constant table")]
    static readonly Dictionary<string, StylePropertyId> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["position"] = StylePropertyId.Position,
        ["left"] = StylePropertyId.Left, ["top"] = StylePropertyId.Top, ["right"] = StylePropertyId.Right, ["bottom"] = StylePropertyId.Bottom,
        ["width"] = StylePropertyId.Width, ["height"] = StylePropertyId.Height,
        ["min-width"] = StylePropertyId.MinWidth, ["min-height"] = StylePropertyId.MinHeight,
        ["max-width"] = StylePropertyId.MaxWidth, ["max-height"] = StylePropertyId.MaxHeight,
        ["margin-left"] = StylePropertyId.MarginLeft, ["margin-top"] = StylePropertyId.MarginTop,
        ["margin-right"] = StylePropertyId.MarginRight, ["margin-bottom"] = StylePropertyId.MarginBottom,
        ["padding-left"] = StylePropertyId.PaddingLeft, ["padding-top"] = StylePropertyId.PaddingTop,
        ["padding-right"] = StylePropertyId.PaddingRight, ["padding-bottom"] = StylePropertyId.PaddingBottom,
        ["border-left-width"] = StylePropertyId.BorderLeftWidth, ["border-top-width"] = StylePropertyId.BorderTopWidth,
        ["border-right-width"] = StylePropertyId.BorderRightWidth, ["border-bottom-width"] = StylePropertyId.BorderBottomWidth,
        ["border-color"] = StylePropertyId.BorderColor,
        ["flex-grow"] = StylePropertyId.FlexGrow, ["flex-direction"] = StylePropertyId.FlexDirection,
        ["display"] = StylePropertyId.Display, ["overflow"] = StylePropertyId.Overflow,
        ["background-color"] = StylePropertyId.BackgroundColor, ["background-image"] = StylePropertyId.BackgroundImage,
        ["-vellum-background-scale-mode"] = StylePropertyId.BackgroundScaleMode, ["background-scale-mode"] = StylePropertyId.BackgroundScaleMode,
        ["-vellum-background-image-tint-color"] = StylePropertyId.BackgroundImageTintColor,
        ["opacity"] = StylePropertyId.Opacity, ["visibility"] = StylePropertyId.Visibility,
        ["rotate"] = StylePropertyId.Rotate, ["scale"] = StylePropertyId.Scale,
        ["transform-origin"] = StylePropertyId.TransformOrigin, ["translate"] = StylePropertyId.Translate,
        ["color"] = StylePropertyId.Color,
        ["-vellum-font"] = StylePropertyId.Font, ["-vellum-font-definition"] = StylePropertyId.FontDefinition,
        ["font-size"] = StylePropertyId.FontSize, ["letter-spacing"] = StylePropertyId.LetterSpacing,
        ["-vellum-font-style"] = StylePropertyId.FontStyle, ["white-space"] = StylePropertyId.WhiteSpace,
        ["-vellum-text-align"] = StylePropertyId.TextAlign,
        ["-vellum-text-outline-width"] = StylePropertyId.TextOutlineWidth, ["-vellum-text-outline-color"] = StylePropertyId.TextOutlineColor,
    };

    /// <summary>Applies every declaration of <paramref name="text"/> to <paramref name="style"/>.</summary>
    public static void Apply(Style style, string text, string source = "style")
    {
        // Each declaration stands alone: a failed one is logged and the loop goes on. They are
        // applied in text order, so "left: 1px; left: 2px" sets 2px last.
        foreach (var decl in SplitDeclarations(text))
        {
            // Only the first colon divides name from value, so later ones, as in
            // "background-image: url(a:b)", stay in the value.
            int colon = decl.IndexOf(':');
            // Covers both a missing colon (-1) and an empty name (0), as in ": 5px".
            if (colon <= 0)
            {
                Log.Warning($"[StyleSheet] {source}: \"{decl}\" is not a declaration");
                continue;
            }
            string prop = decl[..colon].Trim();
            string value = decl[(colon + 1)..].Trim();
            if (!ApplyOne(style, prop, value))
                Log.Warning($"[StyleSheet] {source}: cannot use \"{prop}: {value}\"");
        }
    }

    /// <summary>
    /// Yields trimmed pieces and drops blank ones, so "left: 1px;; top: 2px;" gives two
    /// declarations.
    /// </summary>
    static IEnumerable<string> SplitDeclarations(string text)
    {
        int depth = 0, start = 0;
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            // A semicolon cuts only outside quotes and parentheses, which keeps "url(a;b)" whole.
            // Depth is held at zero or above: a stray ")" would otherwise make it -1, and no later
            // semicolon would pass the depth == 0 test.
            char c = text[i];
            if (c == '"' || c == '\'') quoted = !quoted;
            else if (!quoted && c == '(') depth++;
            else if (!quoted && c == ')') depth = Math.Max(0, depth - 1);
            else if (!quoted && depth == 0 && c == ';')
            {
                var d = text[start..i].Trim();
                if (d.Length > 0) yield return d;
                start = i + 1;
            }
        }
        // The final declaration needs no semicolon; whatever follows the last cut is taken here.
        var last = text[start..].Trim();
        if (last.Length > 0) yield return last;
    }

    /// <summary>
    /// Shorthands are tried first, on the lowercased name because case labels match exactly. False
    /// means an unknown name or an unreadable value, and the caller does the logging.
    /// </summary>
    static bool ApplyOne(Style style, string prop, string value)
    {
        switch (prop.ToLowerInvariant())
        {
            // The ids go in the order top, right, bottom, left, which ApplyBox relies on when it
            // fills in omitted sides.
            case "margin": return ApplyBox(style, value, StylePropertyId.MarginTop, StylePropertyId.MarginRight, StylePropertyId.MarginBottom, StylePropertyId.MarginLeft);
            case "padding": return ApplyBox(style, value, StylePropertyId.PaddingTop, StylePropertyId.PaddingRight, StylePropertyId.PaddingBottom, StylePropertyId.PaddingLeft);
            case "border-width": return ApplyBox(style, value, StylePropertyId.BorderTopWidth, StylePropertyId.BorderRightWidth, StylePropertyId.BorderBottomWidth, StylePropertyId.BorderLeftWidth);
            case "-vellum-text-outline":
                {
                    // The width comes first and is required; the colour is optional. "2px red"
                    // sets both, while "2px" leaves the colour as it was.
                    var parts = SplitValues(value);
                    if (parts.Count == 0) return false;
                    if (!TryParse(StylePropertyId.TextOutlineWidth, parts[0], out var w)) return false;
                    style.Set(StylePropertyId.TextOutlineWidth, w);
                    if (parts.Count > 1)
                    {
                        // The remaining parts are joined again because a colour can hold spaces
                        // outside its parentheses: "rgb (0, 0, 0)" arrives here as two parts.
                        if (!TryParse(StylePropertyId.TextOutlineColor, string.Join(' ', parts.Skip(1)), out var c)) return false;
                        style.Set(StylePropertyId.TextOutlineColor, c);
                    }
                    return true;
                }
        }
        if (!Names.TryGetValue(prop, out var id)) return false;
        if (!TryParse(id, value, out var slot)) return false;
        style.Set(id, slot);
        return true;
    }

    /// <summary>
    /// Reads every part before the first Set, so one bad part leaves all four sides unchanged.
    /// Parsing them all with the id of the top side works because the four sides of a box share one
    /// StyleKind.
    /// </summary>
    static bool ApplyBox(Style style, string value, StylePropertyId top, StylePropertyId right, StylePropertyId bottom, StylePropertyId left)
    {
        var parts = SplitValues(value);
        if (parts.Count is < 1 or > 4) return false;
        var slots = new StyleSlot[parts.Count];
        for (int i = 0; i < parts.Count; i++)
            if (!TryParse(top, parts[i], out slots[i])) return false;
        // Omitted sides copy others: right and bottom fall back to top, left falls back to right.
        // "1px 2px 3px" gives top 1, right 2, bottom 3 and left 2.
        StyleSlot t = slots[0], r = slots.Length > 1 ? slots[1] : t, b = slots.Length > 2 ? slots[2] : t, l = slots.Length > 3 ? slots[3] : r;
        style.Set(top, t); style.Set(right, r); style.Set(bottom, b); style.Set(left, l);
        return true;
    }

    /// <summary>
    /// Turns one value into a slot without touching any Style. Keywords are tried first, then the
    /// reader for the property's kind; on false the slot is left at its default and must not be
    /// stored, because a default slot counts as set.
    /// </summary>
    internal static bool TryParse(StylePropertyId id, string value, out StyleSlot slot)
    {
        slot = default;
        value = value.Trim();
        if (value.Length == 0) return false;
        switch (value.ToLowerInvariant())
        {
            // "initial" suits every kind, but "auto" and "none" are guarded by kind. For an Enum
            // property such as display, "none" therefore falls through and is matched against the
            // enum's names.
            case "initial": slot = StyleSlot.Key(StyleKeyword.Initial); return true;
            case "auto" when StyleProperties.Kind[(int)id] == StyleKind.Length: slot = StyleSlot.Key(StyleKeyword.Auto); return true;
            case "none" when StyleProperties.Kind[(int)id] is StyleKind.Length or StyleKind.Ref: slot = StyleSlot.Key(StyleKeyword.None); return true;
        }
        switch (StyleProperties.Kind[(int)id])
        {
            case StyleKind.Length:
                if (!TryLength(value, out var len)) return false;
                slot = StyleSlot.Of(len);
                return true;
            case StyleKind.Float:
                // Rotate is stored as a plain float in degrees but needs its own reader, since its
                // text may carry an angle unit.
                if (id == StylePropertyId.Rotate) { if (!TryAngle(value, out var deg)) return false; slot = StyleSlot.Of(deg); return true; }
                // A "px" suffix is optional for floats, so "border-left-width: 2px" and "2" both
                // give 2. A percentage fails here, because the "%" stays in the text and is not a
                // number.
                if (!TryNumber(value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value, out var f)) return false;
                slot = StyleSlot.Of(f);
                return true;
            case StyleKind.Color:
                if (!TryColor(value, out var color)) return false;
                slot = StyleSlot.Of(color);
                return true;
            case StyleKind.Enum:
                if (!TryEnum(id, value, out int e)) return false;
                slot = StyleSlot.OfEnum(e);
                return true;
            case StyleKind.Vector:
                {
                    var parts = SplitValues(value);
                    if (parts.Count is < 1 or > 2 || !TryNumber(parts[0], out var x)) return false;
                    // A single number serves both axes: "scale: 2" gives (2, 2) and "scale: 2 3"
                    // gives (2, 3).
                    float y = x;
                    if (parts.Count == 2 && !TryNumber(parts[1], out y)) return false;
                    slot = StyleSlot.Of(new Vector2(x, y));
                    return true;
                }
            case StyleKind.Origin:
                {
                    var parts = SplitValues(value);
                    if (parts.Count is < 1 or > 2) return false;
                    if (!TryOriginPart(parts[0], out var ox)) return false;
                    // The default for an omitted second part depends on the property: the centre
                    // (50%) for transform-origin, but 0px for translate, so "translate: 10px"
                    // moves along X only.
                    var oy = Length.Percent(50);
                    if (parts.Count == 2 && !TryOriginPart(parts[1], out oy)) return false;
                    if (parts.Count == 1 && id == StylePropertyId.Translate) oy = Length.Px(0);
                    slot = StyleSlot.Of(ox, oy);
                    return true;
                }
            case StyleKind.Ref:
                {
                    if (!TryResourcePath(value, out var path)) return false;
                    // Only the path is kept. Loading waits for ResourceReference.Resolve, so
                    // parsing succeeds without a current World and does not show whether the
                    // resource exists.
                    slot = StyleSlot.OfRef(new ResourceReference(path));
                    return true;
                }
        }
        return false;
    }

    /// <summary>
    /// Splits at white space outside parentheses: "1px rgb(0, 0, 0)" gives "1px" and "rgb(0, 0,
    /// 0)". Blank input gives an empty list, so callers check the count before indexing.
    /// </summary>
    static List<string> SplitValues(string value)
    {
        var list = new List<string>();
        int depth = 0, start = -1;
        for (int i = 0; i <= value.Length; i++)
        {
            // The loop runs one step past the end and sees a space there, which closes a last part
            // that reaches the end of the text.
            char c = i < value.Length ? value[i] : ' ';
            if (c == '(') depth++;
            if (c == ')') depth--;
            bool sep = depth == 0 && char.IsWhiteSpace(c);
            if (!sep && start < 0) start = i;
            if (sep && start >= 0) { list.Add(value[start..i]); start = -1; }
        }
        return list;
    }

    /// <summary>
    /// The invariant culture keeps "." as the decimal point on every machine. The finite check
    /// refuses "NaN" and overflowing text such as "1e99", so neither reaches a slot.
    /// </summary>
    static bool TryNumber(string s, out float f) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    internal static bool TryLength(string s, out Length length)
    {
        length = default;
        s = s.Trim();
        if (s.EndsWith('%'))
        {
            if (!TryNumber(s[..^1], out var p)) return false;
            length = Length.Percent(p);
            return true;
        }
        // A bare number counts as pixels, so "10" equals "10px". Other units such as "em" stay in
        // the text and make TryNumber fail.
        if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase)) s = s[..^2];
        if (!TryNumber(s, out var v)) return false;
        length = Length.Px(v);
        return true;
    }

    static bool TryAngle(string s, out float degrees)
    {
        degrees = 0;
        s = s.Trim().ToLowerInvariant();
        // Factor from the given unit to degrees; it stays 1 for "deg" and for a bare number.
        // "0.5turn" becomes 0.5 * 360 = 180.
        float k = 1;
        // "grad" must be tested before "rad", since it ends with the same letters; the other order
        // would leave "100g" from "100grad" and fail. As written, that value gives 100 * 0.9 = 90.
        if (s.EndsWith("deg")) s = s[..^3];
        else if (s.EndsWith("grad")) { s = s[..^4]; k = 0.9f; }
        else if (s.EndsWith("rad")) { s = s[..^3]; k = 180f / MathF.PI; }
        else if (s.EndsWith("turn")) { s = s[..^4]; k = 360f; }
        if (!TryNumber(s, out var v)) return false;
        degrees = v * k;
        return true;
    }

    /// <summary>
    /// Keywords become percentages of the box, and anything else must be a length. The caller
    /// decides the axis by the position of the part.
    /// </summary>
    static bool TryOriginPart(string s, out Length length)
    {
        switch (s.ToLowerInvariant())
        {
            case "left": case "top": length = Length.Percent(0); return true;
            case "center": length = Length.Percent(50); return true;
            case "right": case "bottom": length = Length.Percent(100); return true;
        }
        return TryLength(s, out length);
    }

    /// <summary>
    /// Accepts url(...) and resource(...) in any case, quoted or not: url("ui/panel.png") gives
    /// ui/panel.png. An empty path, as in "url()", returns false.
    /// </summary>
    static bool TryResourcePath(string value, out string path)
    {
        path = "";
        int open = value.IndexOf('(');
        if (open < 0 || !value.EndsWith(')')) return false;
        var fn = value[..open].Trim().ToLowerInvariant();
        if (fn is not ("url" or "resource")) return false;
        path = value[(open + 1)..^1].Trim().Trim('"', '\'');
        return path.Length > 0;
    }

    /// <summary>
    /// As in CSS, "green" is the half-strength shade and "lime" is the name for Color.Green.
    /// </summary>
    [ProcessWide("a constant table")]
    static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black, ["white"] = Color.White, ["red"] = Color.Red, ["green"] = new Color(0, 0.5f, 0),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = new Color(1, 1, 0), ["gray"] = Color.Gray, ["grey"] = Color.Gray,
        ["transparent"] = Color.Clear, ["orange"] = new Color(1, 0.647f, 0), ["purple"] = new Color(0.5f, 0, 0.5f),
        ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1),
    };

    /// <summary>#RGB, #RGBA, #RRGGBB, #RRGGBBAA, rgb(r, g, b), rgba(r, g, b, a) with a from 0 to 1, or a colour name.</summary>
    public static bool TryColor(string s, out Color color)
    {
        color = default;
        s = s.Trim();
        if (NamedColors.TryGetValue(s, out color)) return true;
        if (s.StartsWith('#'))
        {
            var hex = s[1..];
            // Short forms double each digit, so "#f80" becomes "ff8800". Other lengths go to
            // Color.TryParseHex unchanged, which decides whether they are valid.
            if (hex.Length is 3 or 4)
                hex = string.Concat(hex.Select(c => new string(c, 2)));
            return Color.TryParseHex(hex, out color);
        }
        int open = s.IndexOf('(');
        if (open > 0 && s.EndsWith(')'))
        {
            var fn = s[..open].Trim().ToLowerInvariant();
            var args = s[(open + 1)..^1].Split(',', StringSplitOptions.TrimEntries);
            if (fn == "rgb" && args.Length == 3 || fn == "rgba" && args.Length == 4)
            {
                // Alpha starts at 1, so the three arguments of rgb() leave it opaque.
                var v = new float[4] { 0, 0, 0, 1 };
                for (int i = 0; i < args.Length; i++)
                    if (!TryNumber(args[i], out v[i])) return false;
                // Channels are written from 0 to 255 and alpha from 0 to 1: "rgba(255, 0, 51,
                // 0.5)" gives (1, 0, 0.2, 0.5). Alpha alone is clamped.
                color = new Color(v[0] / 255f, v[1] / 255f, v[2] / 255f, Math.Clamp(v[3], 0, 1));
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Finds the enum that belongs to the property and matches the value with its member names. A
    /// new property of StyleKind.Enum needs a line in this switch; without one it gets typeof(void)
    /// and every value except "initial" is refused.
    /// </summary>
    static bool TryEnum(StylePropertyId id, string value, out int result)
    {
        result = 0;
        Type type = id switch
        {
            StylePropertyId.Position => typeof(Position),
            StylePropertyId.FlexDirection => typeof(FlexDirection),
            StylePropertyId.Display => typeof(DisplayStyle),
            StylePropertyId.Overflow => typeof(Overflow),
            StylePropertyId.BackgroundScaleMode => typeof(ScaleMode),
            StylePropertyId.Visibility => typeof(Visibility),
            StylePropertyId.FontStyle => typeof(FontStyle),
            StylePropertyId.WhiteSpace => typeof(WhiteSpace),
            StylePropertyId.TextAlign => typeof(TextAnchor),
            _ => typeof(void),
        };
        if (type == typeof(void)) return false;
        // Removing hyphens and underscores lets CSS spelling meet C# names: "upper-left" becomes
        // "upperleft" and matches UpperLeft when case is ignored.
        var key = value.Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);
        if (key.Equals("boldanditalic", StringComparison.OrdinalIgnoreCase) || key.Equals("bolditalic", StringComparison.OrdinalIgnoreCase))
            key = nameof(FontStyle.BoldAndItalic);
        // Comparing names, rather than calling Enum.TryParse on the input, means numeric text such
        // as "1" is refused.
        foreach (var n in Enum.GetNames(type))
            if (n.Equals(key, StringComparison.OrdinalIgnoreCase))
            {
                // Unboxing straight to int requires each enum listed above to have int as its
                // underlying type.
                result = (int)Enum.Parse(type, n);
                return true;
            }
        return false;
    }
}

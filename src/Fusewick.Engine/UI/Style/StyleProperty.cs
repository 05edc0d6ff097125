/*
 * Defines the ids of the style properties, the slot that stores a value of any kind, and tables
 * giving each property's kind, default and inheritance flag. An id cast to int is the index into
 * all three tables, which the static constructor of StyleProperties fills before their first use.
 * The declaration reader looks up Kind to choose how to parse a value and builds the slot with the
 * matching factory. The kind also tells which slot fields carry the value, so a slot must be read
 * as the kind it was written with.
 */
using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>Every style property the toolkit knows, in one table.</summary>
public enum StylePropertyId
{
    /// <summary>
    /// Values must run from 0 without gaps, because they index the tables in StyleProperties.
    /// </summary>
    Position, Left, Top, Right, Bottom, Width, Height, MinWidth, MinHeight, MaxWidth, MaxHeight,
    MarginLeft, MarginTop, MarginRight, MarginBottom,
    PaddingLeft, PaddingTop, PaddingRight, PaddingBottom,
    BorderLeftWidth, BorderTopWidth, BorderRightWidth, BorderBottomWidth, BorderColor,
    FlexGrow, FlexDirection, Display, Overflow,
    BackgroundColor, BackgroundImage, BackgroundScaleMode, BackgroundImageTintColor,
    Opacity, Visibility, Rotate, Scale, TransformOrigin, Translate,
    Color, Font, FontDefinition, FontSize, LetterSpacing, FontStyle, WhiteSpace, TextAlign,
    /// <summary>
    /// TextOutlineColor must stay last, since Count is computed from it. An id added after it would
    /// index past the end of the tables.
    /// </summary>
    TextOutlineWidth, TextOutlineColor,
}

/// <summary>
/// Selects both the text reader and the slot fields in use. Vector is two plain numbers, while
/// Origin is two lengths, each with its own unit.
/// </summary>
internal enum StyleKind { Length, Float, Color, Enum, Ref, Vector, Origin }

/// <summary>One stored style value of any kind; <see cref="Keyword"/> Null means not set.</summary>
internal struct StyleSlot
{
    /// <summary>
    /// Undefined is the enum's zero value, so a default slot and those from Of, OfEnum and OfRef
    /// count as set. Only Null reads as not set.
    /// </summary>
    public StyleKeyword Keyword;
    /// <summary>
    /// X holds a length, a float, an enum number or the first of two components; Y is used only by
    /// Vector and Origin.
    /// </summary>
    public float X, Y;
    public LengthUnit UnitX, UnitY;
    public Color Color;
    public object? Ref;

    /// <summary>
    /// Use this for an empty slot: default(StyleSlot) would mean a set value of zero.
    /// </summary>
    [ProcessWide("a constant value")]
    public static readonly StyleSlot Unset = new() { Keyword = StyleKeyword.Null };

    public readonly bool IsSet => Keyword != StyleKeyword.Null;

    public static StyleSlot Of(Length l) => new() { X = l.Value, UnitX = l.Unit };
    public static StyleSlot Of(float f) => new() { X = f };
    public static StyleSlot Of(Color c) => new() { Color = c };
    /// <summary>
    /// The number is kept as a float, which is exact for integers up to 16,777,216.
    /// </summary>
    public static StyleSlot OfEnum(int e) => new() { X = e };
    public static StyleSlot OfRef(object? o) => new() { Ref = o };
    public static StyleSlot Of(Vector2 v) => new() { X = v.X, Y = v.Y };
    public static StyleSlot Of(Length x, Length y) => new() { X = x.Value, UnitX = x.Unit, Y = y.Value, UnitY = y.Unit };
    public static StyleSlot Key(StyleKeyword k) => new() { Keyword = k };

    /// <summary>
    /// Compares every field, whatever the kind, which works because the factories leave unused
    /// fields at their defaults. Float.Equals treats NaN as equal to itself, unlike ==. Ref uses
    /// object equality, so two ResourceReference objects with the same path count as different.
    /// </summary>
    public readonly bool SameAs(in StyleSlot o) =>
        Keyword == o.Keyword && X.Equals(o.X) && Y.Equals(o.Y) && UnitX == o.UnitX && UnitY == o.UnitY
        && Color == o.Color && Equals(Ref, o.Ref);

    /// <summary>
    /// Meaningful only while Keyword is Undefined; a keyword slot such as Auto yields 0px here.
    /// </summary>
    public readonly Length Length => new(X, UnitX);
    public readonly Length LengthY => new(Y, UnitY);
}

internal static class StyleProperties
{
    public const int Count = (int)StylePropertyId.TextOutlineColor + 1;

    /// <summary>
    /// The three arrays are shared by the whole process and are written only by the static
    /// constructor and Def.
    /// </summary>
    [ProcessWide("a constant table")]
    public static readonly StyleKind[] Kind = new StyleKind[Count];
    [ProcessWide("a constant table")]
    public static readonly bool[] Inherited = new bool[Count];
    [ProcessWide("a constant table")]
    public static readonly StyleSlot[] Default = new StyleSlot[Count];

    /// <summary>
    /// Gives every property a baseline of Length, 0px and not inherited, then overrides the
    /// exceptions. Margins, padding and minimum sizes keep that baseline, so the loop must come
    /// first or it would wipe the later entries.
    /// </summary>
    static StyleProperties()
    {
        for (int i = 0; i < Count; i++) { Kind[i] = StyleKind.Length; Default[i] = StyleSlot.Of(0f); }
        // Only the default changes here; the kind stays Length, so these properties still accept
        // pixels and percentages.
        foreach (var p in new[] { StylePropertyId.Left, StylePropertyId.Top, StylePropertyId.Right, StylePropertyId.Bottom, StylePropertyId.Width, StylePropertyId.Height })
            Default[(int)p] = StyleSlot.Key(StyleKeyword.Auto);
        Default[(int)StylePropertyId.MaxWidth] = StyleSlot.Key(StyleKeyword.None);
        Default[(int)StylePropertyId.MaxHeight] = StyleSlot.Key(StyleKeyword.None);

        Def(StylePropertyId.Position, StyleKind.Enum, StyleSlot.OfEnum((int)UI.Position.Relative));
        // Float rather than Length, so these take no percentage.
        foreach (var p in new[] { StylePropertyId.BorderLeftWidth, StylePropertyId.BorderTopWidth, StylePropertyId.BorderRightWidth, StylePropertyId.BorderBottomWidth, StylePropertyId.FlexGrow, StylePropertyId.Rotate, StylePropertyId.TextOutlineWidth })
            Def(p, StyleKind.Float, StyleSlot.Of(0f));
        Def(StylePropertyId.Opacity, StyleKind.Float, StyleSlot.Of(1f));
        Def(StylePropertyId.BorderColor, StyleKind.Color, StyleSlot.Of(Engine.Color.Black));
        Def(StylePropertyId.BackgroundColor, StyleKind.Color, StyleSlot.Of(Engine.Color.Clear));
        Def(StylePropertyId.BackgroundImageTintColor, StyleKind.Color, StyleSlot.Of(Engine.Color.White));
        Def(StylePropertyId.Color, StyleKind.Color, StyleSlot.Of(Engine.Color.Black), inherited: true);
        Def(StylePropertyId.TextOutlineColor, StyleKind.Color, StyleSlot.Of(Engine.Color.Black), inherited: true);
        Def(StylePropertyId.FlexDirection, StyleKind.Enum, StyleSlot.OfEnum((int)UI.FlexDirection.Column));
        Def(StylePropertyId.Display, StyleKind.Enum, StyleSlot.OfEnum((int)DisplayStyle.Flex));
        Def(StylePropertyId.Overflow, StyleKind.Enum, StyleSlot.OfEnum((int)UI.Overflow.Visible));
        Def(StylePropertyId.BackgroundScaleMode, StyleKind.Enum, StyleSlot.OfEnum((int)ScaleMode.StretchToFill));
        Def(StylePropertyId.Visibility, StyleKind.Enum, StyleSlot.OfEnum((int)UI.Visibility.Visible), inherited: true);
        Def(StylePropertyId.FontStyle, StyleKind.Enum, StyleSlot.OfEnum((int)UI.FontStyle.Normal), inherited: true);
        Def(StylePropertyId.WhiteSpace, StyleKind.Enum, StyleSlot.OfEnum((int)UI.WhiteSpace.Normal), inherited: true);
        Def(StylePropertyId.TextAlign, StyleKind.Enum, StyleSlot.OfEnum((int)TextAnchor.UpperLeft), inherited: true);
        Def(StylePropertyId.BackgroundImage, StyleKind.Ref, StyleSlot.Key(StyleKeyword.None));
        Def(StylePropertyId.Font, StyleKind.Ref, StyleSlot.Key(StyleKeyword.None), inherited: true);
        Def(StylePropertyId.FontDefinition, StyleKind.Ref, StyleSlot.Key(StyleKeyword.None), inherited: true);
        Def(StylePropertyId.Scale, StyleKind.Vector, StyleSlot.Of(Vector2.One));
        Def(StylePropertyId.TransformOrigin, StyleKind.Origin, StyleSlot.Of(Length.Percent(50), Length.Percent(50)));
        Def(StylePropertyId.Translate, StyleKind.Origin, StyleSlot.Of(Length.Px(0), Length.Px(0)));
        // The kind is already Length; the call is needed for the 12px default and the inherited
        // flag.
        Def(StylePropertyId.FontSize, StyleKind.Length, StyleSlot.Of(Length.Px(DefaultFontSize)), inherited: true);
        Def(StylePropertyId.LetterSpacing, StyleKind.Length, StyleSlot.Of(Length.Px(0)), inherited: true);
    }

    public const float DefaultFontSize = 12f;

    /// <summary>
    /// Replaces all three entries of a property at once, so leaving out inherited sets the flag to
    /// false.
    /// </summary>
    static void Def(StylePropertyId p, StyleKind kind, StyleSlot def, bool inherited = false)
    {
        Kind[(int)p] = kind;
        Default[(int)p] = def;
        Inherited[(int)p] = inherited;
    }
}


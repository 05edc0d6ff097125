/*
 * Holds one element's cascaded style, one slot per property, beside the pixel sizes that layout
 * works out from it. The typed accessors of ComputedStyle index Slots by StylePropertyId and read
 * the slot's number, colour or reference, so whoever fills a slot must use the part its accessor
 * reads. ResolvedStyle is a read-only view that fetches the element's Computed and Layout on each
 * read, so it shows current values and not a snapshot.
 */
using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>The cascaded values of one element, with the pixel sizes layout resolved from them.</summary>
internal sealed class ComputedStyle
{
    /// <summary>
    /// Cloned so that each element writes to its own array and a property no rule sets still has
    /// its default. The order must follow the numbers of StylePropertyId, because the id is the
    /// index.
    /// </summary>
    public readonly StyleSlot[] Slots = (StyleSlot[])StyleProperties.Default.Clone();

    // Resolved by layout (percentages need the parent's size).
    public float MarginLeft, MarginTop, MarginRight, MarginBottom;
    public float PaddingLeft, PaddingTop, PaddingRight, PaddingBottom;
    public float BorderLeft, BorderTop, BorderRight, BorderBottom;
    /// <summary>
    /// Starts at the default size, so it is usable before layout or CopyFrom has written it.
    /// </summary>
    public float FontSizePx = StyleProperties.DefaultFontSize;
    public float LetterSpacingPx;

    public StyleSlot this[StylePropertyId id] => Slots[(int)id];

    public T Enum<T>(StylePropertyId id) where T : struct, System.Enum
    {
        // Enum values are kept as a float in X. A slot with X = 2 is cut to the int 2, whose bits
        // are then read as T without boxing. T must not be wider than int, as the read would run
        // past the local, and nothing checks that the number is a defined member.
        int raw = (int)Slots[(int)id].X;
        return System.Runtime.CompilerServices.Unsafe.As<int, T>(ref raw);
    }

    public float Float(StylePropertyId id) => Slots[(int)id].X;
    public Color Color(StylePropertyId id) => Slots[(int)id].Color;

    public Position Position => Enum<Position>(StylePropertyId.Position);
    public DisplayStyle Display => Enum<DisplayStyle>(StylePropertyId.Display);
    public Visibility Visibility => Enum<Visibility>(StylePropertyId.Visibility);
    public Overflow Overflow => Enum<Overflow>(StylePropertyId.Overflow);
    public FlexDirection FlexDirection => Enum<FlexDirection>(StylePropertyId.FlexDirection);
    public FontStyle FontStyle => Enum<FontStyle>(StylePropertyId.FontStyle);
    public WhiteSpace WhiteSpace => Enum<WhiteSpace>(StylePropertyId.WhiteSpace);
    public TextAnchor TextAlign => Enum<TextAnchor>(StylePropertyId.TextAlign);
    public ScaleMode BackgroundScaleMode => Enum<ScaleMode>(StylePropertyId.BackgroundScaleMode);
    /// <summary>
    /// Limited on reading, while the slot keeps what was written: 1.5 reads as 1 and -0.2 as 0.
    /// </summary>
    public float Opacity => Math.Clamp(Float(StylePropertyId.Opacity), 0f, 1f);
    public float FlexGrow => Math.Max(0f, Float(StylePropertyId.FlexGrow));
    public float Rotate => Float(StylePropertyId.Rotate);
    public Vector2 Scale => new(Slots[(int)StylePropertyId.Scale].X, Slots[(int)StylePropertyId.Scale].Y);

    /// <summary>
    /// A reference of another type reads as null and does not throw.
    /// </summary>
    public Font? Font => Slots[(int)StylePropertyId.Font].Ref as Font;
    public FontAsset? FontAsset => Slots[(int)StylePropertyId.FontDefinition].Ref is FontDefinition d ? d.FontAsset : null;
    /// <summary>
    /// Background is a struct, so Ref holds it boxed; an empty or different Ref gives the default,
    /// whose IsEmpty is true.
    /// </summary>
    public Background BackgroundImage => Slots[(int)StylePropertyId.BackgroundImage].Ref is Background b ? b : default;

    /// <summary>The font that draws this element's text: the definition's source font over the plain font.</summary>
    public Font? EffectiveFont
    {
        get
        {
            var asset = FontAsset;
            // Assets can be destroyed while a style still refers to them, so the asset and its
            // source font are both checked. If either is gone the plain font is tried, and the
            // result is null when that is missing or destroyed too.
            if (asset is not null && !asset.IsDestroyed && asset.SourceFont is { IsDestroyed: false } f) return f;
            var font = Font;
            return font is not null && !font.IsDestroyed ? font : null;
        }
    }

    public void CopyFrom(ComputedStyle other)
    {
        // Both arrays are clones of the same defaults, so their lengths agree. Margins, padding
        // and borders are not copied: this object keeps its own until layout writes them again.
        Array.Copy(other.Slots, Slots, Slots.Length);
        FontSizePx = other.FontSizePx;
        LetterSpacingPx = other.LetterSpacingPx;
    }
}

/// <summary>Read-back of the values an element was last resolved and laid out with.</summary>
public readonly struct ResolvedStyle
{
    /// <summary>
    /// A default ResolvedStyle has no element, and reading any property of it throws.
    /// </summary>
    readonly VisualElement element;
    internal ResolvedStyle(VisualElement element) => this.element = element;
    ComputedStyle C => element.Computed;

    /// <summary>
    /// Position and size come from the laid-out rectangle, not from the style, so they can differ
    /// from the Left or Width that was set.
    /// </summary>
    public float Left => element.Layout.X;
    public float Top => element.Layout.Y;
    public float Width => element.Layout.Width;
    public float Height => element.Layout.Height;
    public float MarginLeft => C.MarginLeft;
    public float MarginTop => C.MarginTop;
    public float MarginRight => C.MarginRight;
    public float MarginBottom => C.MarginBottom;
    public float PaddingLeft => C.PaddingLeft;
    public float PaddingTop => C.PaddingTop;
    public float PaddingRight => C.PaddingRight;
    public float PaddingBottom => C.PaddingBottom;
    public float BorderLeftWidth => C.BorderLeft;
    public float BorderTopWidth => C.BorderTop;
    public float BorderRightWidth => C.BorderRight;
    public float BorderBottomWidth => C.BorderBottom;
    public Color BorderColor => C.Color(StylePropertyId.BorderColor);
    public Position Position => C.Position;
    public float FlexGrow => C.FlexGrow;
    public FlexDirection FlexDirection => C.FlexDirection;
    public DisplayStyle Display => C.Display;
    public Visibility Visibility => C.Visibility;
    public Overflow Overflow => C.Overflow;
    public Color BackgroundColor => C.Color(StylePropertyId.BackgroundColor);
    public Background BackgroundImage => C.BackgroundImage;
    public ScaleMode BackgroundScaleMode => C.BackgroundScaleMode;
    public Color BackgroundImageTintColor => C.Color(StylePropertyId.BackgroundImageTintColor);
    public float Opacity => C.Opacity;
    public float Rotate => C.Rotate;
    public Vector2 Scale => C.Scale;
    public Vector2 TransformOrigin
    {
        get
        {
            var s = C[StylePropertyId.TransformOrigin];
            // Percentages are taken of the element's own laid-out size: 50% of a box 200 wide and
            // 100 high gives (100, 50).
            return new Vector2(s.Length.Resolve(Width), s.LengthY.Resolve(Height));
        }
    }
    public Color Color => C.Color(StylePropertyId.Color);
    public Font? Font => C.Font;
    public FontAsset? FontDefinition => C.FontAsset;
    public float FontSize => C.FontSizePx;
    public float LetterSpacing => C.LetterSpacingPx;
    public FontStyle FontStyle => C.FontStyle;
    public WhiteSpace WhiteSpace => C.WhiteSpace;
    public TextAnchor TextAlign => C.TextAlign;
    public float TextOutlineWidth => C.Float(StylePropertyId.TextOutlineWidth);
    public Color TextOutlineColor => C.Color(StylePropertyId.TextOutlineColor);
}

/*
 * Gives each style property a typed face over values keyed by StylePropertyId. Every property
 * passes its own id to a getter and setter pair chosen by the kind of value: enum, length, float,
 * colour, reference, vector or origin. ComputedStyle reads slots under the same ids, so the kind
 * used here must agree with the accessor there. A new property therefore needs an id, a default
 * slot at that index and a matching pair here.
 */
using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>
/// A set of style values: an element's inline style, or the declarations of one class rule.
/// An unset property reads as keyword Null; writing Null clears it.
/// </summary>
public sealed partial class Style
{
    /// <summary>
    /// ComputedStyle.Position turns the stored number back into this same enum, so the two types
    /// must be changed together. The same holds for the other enum properties that ComputedStyle
    /// exposes.
    /// </summary>
    public StyleValue<Position> Position { get => GetEnum<Position>(StylePropertyId.Position); set => SetEnum(StylePropertyId.Position, value); }
    /// <summary>
    /// The four offsets are what the style asks for. ResolvedStyle.Left and Top report where layout
    /// put the element, and Right and Bottom have no read-back there.
    /// </summary>
    public StyleLength Left { get => GetLength(StylePropertyId.Left); set => SetLength(StylePropertyId.Left, value); }
    public StyleLength Top { get => GetLength(StylePropertyId.Top); set => SetLength(StylePropertyId.Top, value); }
    public StyleLength Right { get => GetLength(StylePropertyId.Right); set => SetLength(StylePropertyId.Right, value); }
    public StyleLength Bottom { get => GetLength(StylePropertyId.Bottom); set => SetLength(StylePropertyId.Bottom, value); }
    /// <summary>
    /// The requested size; ResolvedStyle.Width and Height give the size after layout.
    /// </summary>
    public StyleLength Width { get => GetLength(StylePropertyId.Width); set => SetLength(StylePropertyId.Width, value); }
    public StyleLength Height { get => GetLength(StylePropertyId.Height); set => SetLength(StylePropertyId.Height, value); }
    /// <summary>
    /// The limits can be read back only as style values, since ResolvedStyle has no counterpart for
    /// them.
    /// </summary>
    public StyleLength MinWidth { get => GetLength(StylePropertyId.MinWidth); set => SetLength(StylePropertyId.MinWidth, value); }
    public StyleLength MinHeight { get => GetLength(StylePropertyId.MinHeight); set => SetLength(StylePropertyId.MinHeight, value); }
    public StyleLength MaxWidth { get => GetLength(StylePropertyId.MaxWidth); set => SetLength(StylePropertyId.MaxWidth, value); }
    public StyleLength MaxHeight { get => GetLength(StylePropertyId.MaxHeight); set => SetLength(StylePropertyId.MaxHeight, value); }
    /// <summary>
    /// Each side has its own id, so setting one leaves the other three alone. A percentage needs
    /// the parent's size, so the pixel result is kept apart, in ComputedStyle.MarginLeft and its
    /// siblings; padding works the same way.
    /// </summary>
    public StyleLength MarginLeft { get => GetLength(StylePropertyId.MarginLeft); set => SetLength(StylePropertyId.MarginLeft, value); }
    public StyleLength MarginTop { get => GetLength(StylePropertyId.MarginTop); set => SetLength(StylePropertyId.MarginTop, value); }
    public StyleLength MarginRight { get => GetLength(StylePropertyId.MarginRight); set => SetLength(StylePropertyId.MarginRight, value); }
    public StyleLength MarginBottom { get => GetLength(StylePropertyId.MarginBottom); set => SetLength(StylePropertyId.MarginBottom, value); }
    public StyleLength PaddingLeft { get => GetLength(StylePropertyId.PaddingLeft); set => SetLength(StylePropertyId.PaddingLeft, value); }
    public StyleLength PaddingTop { get => GetLength(StylePropertyId.PaddingTop); set => SetLength(StylePropertyId.PaddingTop, value); }
    public StyleLength PaddingRight { get => GetLength(StylePropertyId.PaddingRight); set => SetLength(StylePropertyId.PaddingRight, value); }
    public StyleLength PaddingBottom { get => GetLength(StylePropertyId.PaddingBottom); set => SetLength(StylePropertyId.PaddingBottom, value); }
    /// <summary>
    /// Border widths are plain numbers and not lengths, so they cannot be given as a percentage.
    /// ResolvedStyle.BorderLeftWidth reads the value layout stored in ComputedStyle.BorderLeft, not
    /// this slot.
    /// </summary>
    public StyleValue<float> BorderLeftWidth { get => GetFloat(StylePropertyId.BorderLeftWidth); set => SetFloat(StylePropertyId.BorderLeftWidth, value); }
    public StyleValue<float> BorderTopWidth { get => GetFloat(StylePropertyId.BorderTopWidth); set => SetFloat(StylePropertyId.BorderTopWidth, value); }
    public StyleValue<float> BorderRightWidth { get => GetFloat(StylePropertyId.BorderRightWidth); set => SetFloat(StylePropertyId.BorderRightWidth, value); }
    public StyleValue<float> BorderBottomWidth { get => GetFloat(StylePropertyId.BorderBottomWidth); set => SetFloat(StylePropertyId.BorderBottomWidth, value); }
    /// <summary>
    /// One colour serves all four sides, although each side has its own width.
    /// </summary>
    public StyleValue<Color> BorderColor { get => GetColor(StylePropertyId.BorderColor); set => SetColor(StylePropertyId.BorderColor, value); }
    /// <summary>
    /// ComputedStyle.FlexGrow raises a negative number to 0, so -2 counts as 0.
    /// </summary>
    public StyleValue<float> FlexGrow { get => GetFloat(StylePropertyId.FlexGrow); set => SetFloat(StylePropertyId.FlexGrow, value); }
    public StyleValue<FlexDirection> FlexDirection { get => GetEnum<FlexDirection>(StylePropertyId.FlexDirection); set => SetEnum(StylePropertyId.FlexDirection, value); }
    public StyleValue<DisplayStyle> Display { get => GetEnum<DisplayStyle>(StylePropertyId.Display); set => SetEnum(StylePropertyId.Display, value); }
    public StyleValue<Overflow> Overflow { get => GetEnum<Overflow>(StylePropertyId.Overflow); set => SetEnum(StylePropertyId.Overflow, value); }
    public StyleValue<Color> BackgroundColor { get => GetColor(StylePropertyId.BackgroundColor); set => SetColor(StylePropertyId.BackgroundColor, value); }
    /// <summary>
    /// ComputedStyle.BackgroundImage looks for a Background in the slot's reference. A bare Texture
    /// or Sprite stored there would read as no picture, so wrap it with Background.FromTexture or
    /// FromSprite.
    /// </summary>
    public StyleValue<Background> BackgroundImage { get => GetRef<Background>(StylePropertyId.BackgroundImage); set => SetRef(StylePropertyId.BackgroundImage, value); }
    public StyleValue<ScaleMode> BackgroundScaleMode { get => GetEnum<ScaleMode>(StylePropertyId.BackgroundScaleMode); set => SetEnum(StylePropertyId.BackgroundScaleMode, value); }
    public StyleValue<Color> BackgroundImageTintColor { get => GetColor(StylePropertyId.BackgroundImageTintColor); set => SetColor(StylePropertyId.BackgroundImageTintColor, value); }
    /// <summary>
    /// ComputedStyle.Opacity limits this to the range 0 to 1, so the value read back there may
    /// differ from the one set.
    /// </summary>
    public StyleValue<float> Opacity { get => GetFloat(StylePropertyId.Opacity); set => SetFloat(StylePropertyId.Opacity, value); }
    public StyleValue<Visibility> Visibility { get => GetEnum<Visibility>(StylePropertyId.Visibility); set => SetEnum(StylePropertyId.Visibility, value); }
    /// <summary>
    /// Passed through as it is, with no wrapping: 450 reads back as 450 in ComputedStyle.Rotate.
    /// </summary>
    public StyleValue<float> Rotate { get => GetFloat(StylePropertyId.Rotate); set => SetFloat(StylePropertyId.Rotate, value); }
    /// <summary>
    /// Both axes share one slot, as its X and Y, so they are set together. To change one axis,
    /// write a new vector that repeats the other.
    /// </summary>
    public StyleValue<Vector2> Scale { get => GetVector(StylePropertyId.Scale); set => SetVector(StylePropertyId.Scale, value); }
    /// <summary>
    /// A pair of lengths, X taken of the element's width and Y of its height.
    /// TransformOrigin.Center on a box of 80 by 40 resolves to (40, 20).
    /// </summary>
    public StyleValue<TransformOrigin> TransformOrigin { get => GetOrigin(StylePropertyId.TransformOrigin); set => SetOrigin(StylePropertyId.TransformOrigin, value); }
    /// <summary>
    /// Uses the TransformOrigin type only as a pair of lengths; the value is stored under its own
    /// id and does not move the pivot.
    /// </summary>
    public StyleValue<TransformOrigin> Translate { get => GetOrigin(StylePropertyId.Translate); set => SetOrigin(StylePropertyId.Translate, value); }
    public StyleValue<Color> Color { get => GetColor(StylePropertyId.Color); set => SetColor(StylePropertyId.Color, value); }
    /// <summary>
    /// Has no effect on drawn text while FontDefinition supplies a live asset with a live source
    /// font, because ComputedStyle.EffectiveFont prefers that one.
    /// </summary>
    public StyleValue<Font?> Font { get => GetRef<Font?>(StylePropertyId.Font); set => SetRef(StylePropertyId.Font, value); }
    /// <summary>
    /// Stored as a whole FontDefinition; ComputedStyle.FontAsset reads a bare FontAsset in the slot
    /// as null.
    /// </summary>
    public StyleValue<FontDefinition> FontDefinition { get => GetRef<FontDefinition>(StylePropertyId.FontDefinition); set => SetRef(StylePropertyId.FontDefinition, value); }
    /// <summary>
    /// A length, so the pixel size is held separately in ComputedStyle.FontSizePx, which is what
    /// ResolvedStyle.FontSize returns. LetterSpacing is handled alike through LetterSpacingPx.
    /// </summary>
    public StyleLength FontSize { get => GetLength(StylePropertyId.FontSize); set => SetLength(StylePropertyId.FontSize, value); }
    public StyleLength LetterSpacing { get => GetLength(StylePropertyId.LetterSpacing); set => SetLength(StylePropertyId.LetterSpacing, value); }
    public StyleValue<FontStyle> FontStyle { get => GetEnum<FontStyle>(StylePropertyId.FontStyle); set => SetEnum(StylePropertyId.FontStyle, value); }
    public StyleValue<WhiteSpace> WhiteSpace { get => GetEnum<WhiteSpace>(StylePropertyId.WhiteSpace); set => SetEnum(StylePropertyId.WhiteSpace, value); }
    public StyleValue<TextAnchor> TextAlign { get => GetEnum<TextAnchor>(StylePropertyId.TextAlign); set => SetEnum(StylePropertyId.TextAlign, value); }
    /// <summary>
    /// Read back unchanged by ResolvedStyle, without the limits that Opacity and FlexGrow get.
    /// </summary>
    public StyleValue<float> TextOutlineWidth { get => GetFloat(StylePropertyId.TextOutlineWidth); set => SetFloat(StylePropertyId.TextOutlineWidth, value); }
    public StyleValue<Color> TextOutlineColor { get => GetColor(StylePropertyId.TextOutlineColor); set => SetColor(StylePropertyId.TextOutlineColor, value); }
}

/*
 * Defines the choices for enum-valued style properties, with helpers that read font style and text
 * position. StyleDeclarations matches text to the member names of the enums it lists, so renaming
 * a member there changes the accepted text.
 */
namespace Fusewick.Engine.UI;

public enum Position { Relative, Absolute }
public enum FlexDirection { Column, Row }
public enum DisplayStyle { Flex, None }
public enum Visibility { Visible, Hidden }
public enum Overflow { Visible, Hidden }
public enum WhiteSpace { Normal, NoWrap }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }
public enum PickingMode { Position, Ignore }

/// <summary>Where text sits inside its box.</summary>
public enum TextAnchor
{
    /// <summary>
    /// Horizontal and Vertical rely on this row order: MiddleRight is 5, so 5 % 3 gives 1 across
    /// and 5 / 3 gives 0.5 down.
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class StyleEnumExtensions
{
    public static bool IsBold(this FontStyle s) => s is FontStyle.Bold or FontStyle.BoldAndItalic;
    public static bool IsItalic(this FontStyle s) => s is FontStyle.Italic or FontStyle.BoldAndItalic;

    /// <summary>0, 0.5 or 1 across.</summary>
    public static float Horizontal(this TextAnchor a) => ((int)a % 3) * 0.5f;
    /// <summary>0, 0.5 or 1 down.</summary>
    public static float Vertical(this TextAnchor a) => ((int)a / 3) * 0.5f;
}

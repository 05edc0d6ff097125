/*
 * Holds the shared colours and the helpers that build them. Colours are written as 0xRRGGBB
 * numbers, and Hex turns them into the 0 to 1 channels that Painter blends with.
 */
using Fusewick.Engine;

namespace Fusewick.UI.Art;

/// <summary>The menu's colours, shared by every generated picture.</summary>
internal static class Palette
{
    /// <summary>
    /// Shifts out one byte per channel: 0xFF8000 gives 1, about 0.5 and 0. Bits above the low 24
    /// are ignored, so opacity has to come through a.
    /// </summary>
    public static Color Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static readonly Color Plum = Hex(0x47155F);
    public static readonly Color Ink = Hex(0x2A0B3A);
    public static readonly Color Orange = Hex(0xF2953A);
    public static readonly Color Cream = Hex(0xFFF4DC);
    public static readonly Color Paper = Hex(0xFBF1D9);
    public static readonly Color Yellow = Hex(0xFFD23F);
    public static readonly Color Red = Hex(0xE0533F);
    public static readonly Color Blue = Hex(0x3A7BD5);
    public static readonly Color Mint = Hex(0x53C08A);
    public static readonly Color Wood = Hex(0x9C6B3E);
    public static readonly Color WoodDark = Hex(0x6B4423);
    public static readonly Color Fur = Hex(0x8B5A33);
    public static readonly Color FurDark = Hex(0x6A4124);
    public static readonly Color Face = Hex(0xF0CFA4);
    public static readonly Color Steel = Hex(0x4A4A55);
    public static readonly Color White = Color.White;

    /// <summary>
    /// Replaces the colour's alpha rather than scaling it.
    /// </summary>
    public static Color Alpha(Color c, float a) => new(c.R, c.G, c.B, a);
}

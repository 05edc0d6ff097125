using Fusewick.Engine;

namespace Fusewick;

/// <summary>The light colours the modules draw from, and the loose equality they are compared with.</summary>
public static class ModuleColors
{
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Blue = new(0f, 0f, 1f, 1f);
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The order the cable module draws its light from.</summary>
    [ProcessWide("a constant table")]
    public static readonly Color[] LightPalette = [Red, Green, Blue, Yellow];

    /// <summary>What a bulb or lamp stands on: a dark surround for bright lights, a light one for blue.</summary>
    public static readonly Color BezelDark = new(0.04f, 0.04f, 0.04f, 1f);
    public static readonly Color BezelLight = new(0.85f, 0.85f, 0.85f, 1f);

    /// <summary>The surround a light is seen against: whichever of the two sets it off more.</summary>
    public static Color SurroundOf(Color light) => Contrast(light, BezelDark) >= Contrast(light, BezelLight) ? BezelDark : BezelLight;

    /// <summary>Relative luminance of an sRGB colour, as the contrast guidelines for the web define it.</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>The contrast ratio of two colours, from 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    public static bool Same(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    /// <summary>One of the four light colours; what a peer accepts as a light from the wire.</summary>
    public static bool IsLight(Color c) => Array.Exists(LightPalette, l => Same(c, l));

    /// <summary>A colour from the wire: finite components only, anything else is rejected.</summary>
    public static bool IsFinite(Color c) =>
        float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A);
}

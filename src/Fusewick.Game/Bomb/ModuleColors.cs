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

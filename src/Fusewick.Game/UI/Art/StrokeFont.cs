/*
 * Draws short labels such as grades, page numbers and the bomb's clock as thick lines. Draw looks
 * up each character's strokes, scales them from grid units to pixels and passes them to
 * Painter.Polyline. Measure and Draw both rely on Advance for spacing, so text centred by its
 * measured width stays centred if the spacing changes.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.UI.Art;

/// <summary>A few capitals drawn as rounded strokes on a 4 × 6 grid, for logos and stamps.</summary>
internal static class StrokeFont
{
    /// <summary>
    /// Each inner array is one stroke of x, y pairs, with y running from 0 at the top to 6 at the
    /// bottom. At least one number per array needs the f suffix, or the compiler infers int[]. The
    /// colon's strokes are only 0.1 long, and the round caps make them dots.
    /// </summary>
    [ProcessWide("a constant drawing table")]
    static readonly Dictionary<char, float[][]> Glyphs = new()
    {
        ['A'] = new[] { new[] { 0f, 6, 2, 0, 4, 6 }, new[] { 0.7f, 4, 3.3f, 4 } },
        ['C'] = new[] { new[] { 4f, 1, 3, 0, 1, 0, 0, 1.2f, 0, 4.8f, 1, 6, 3, 6, 4, 5 } },
        ['E'] = new[] { new[] { 4f, 0, 0, 0, 0, 6, 4, 6 }, new[] { 0f, 3, 3, 3 } },
        ['F'] = new[] { new[] { 4f, 0, 0, 0, 0, 6 }, new[] { 0f, 3, 3, 3 } },
        ['I'] = new[] { new[] { 2f, 0, 2, 6 }, new[] { 0.8f, 0, 3.2f, 0 }, new[] { 0.8f, 6, 3.2f, 6 } },
        ['K'] = new[] { new[] { 0f, 0, 0, 6 }, new[] { 4f, 0, 0, 3.5f }, new[] { 1.3f, 2.6f, 4, 6 } },
        ['S'] = new[] { new[] { 4f, 1, 3, 0, 1, 0, 0, 1, 0, 2, 1, 3, 3, 3, 4, 4, 4, 5, 3, 6, 1, 6, 0, 5 } },
        ['U'] = new[] { new[] { 0f, 0, 0, 5, 1, 6, 3, 6, 4, 5, 4, 0 } },
        ['W'] = new[] { new[] { 0f, 0, 1, 6, 2, 2.5f, 3, 6, 4, 0 } },
        ['+'] = new[] { new[] { 0.5f, 3, 3.5f, 3 }, new[] { 2f, 1.5f, 2, 4.5f } },
        ['-'] = new[] { new[] { 0.5f, 3, 3.5f, 3 } },
        ['0'] = new[] { new[] { 1f, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0 } },
        ['1'] = new[] { new[] { 1f, 1, 2.2f, 0, 2.2f, 6 } },
        ['2'] = new[] { new[] { 0f, 1, 1, 0, 3, 0, 4, 1, 4, 2.3f, 0, 6, 4, 6 } },
        ['3'] = new[] { new[] { 0f, 0.6f, 1, 0, 3, 0, 4, 1, 4, 2, 3, 3, 1.5f, 3 }, new[] { 3f, 3, 4, 4, 4, 5, 3, 6, 1, 6, 0, 5.4f } },
        ['4'] = new[] { new[] { 3f, 6, 3, 0, 0, 4, 4, 4 } },
        ['5'] = new[] { new[] { 4f, 0, 0.5f, 0, 0, 2.8f, 3, 2.6f, 4, 3.6f, 4, 5, 3, 6, 1, 6, 0, 5.3f } },
        ['6'] = new[] { new[] { 3.6f, 0.3f, 2, 0, 0.6f, 1, 0, 3, 0, 5, 1, 6, 3, 6, 4, 5, 4, 4, 3, 3, 1, 3, 0, 4 } },
        ['7'] = new[] { new[] { 0f, 0, 4, 0, 1.5f, 6 } },
        ['8'] = new[] { new[] { 1f, 0, 3, 0, 4, 1, 4, 2, 3, 3, 1, 3, 0, 2, 0, 1, 1, 0 }, new[] { 1f, 3, 3, 3, 4, 4, 4, 5, 3, 6, 1, 6, 0, 5, 0, 4, 1, 3 } },
        ['9'] = new[] { new[] { 4f, 2, 3, 3, 1, 3, 0, 2, 0, 1, 1, 0, 3, 0, 4, 1, 4, 4, 3.2f, 5.6f, 1.5f, 6, 0.4f, 5.6f } },
        [':'] = new[] { new[] { 2f, 1.8f, 2, 1.9f }, new[] { 2f, 4.2f, 2, 4.3f } },
    };

    public static float Advance(float h) => h * 0.95f;

    /// <summary>
    /// Counts the steps between characters plus one glyph width, leaving out the gap after the
    /// last. "A+" at height 120 is 114 * 2 - 114 + 80 = 194. Stroke thickness is not included.
    /// </summary>
    public static float Measure(string text, float h) => text.Length == 0 ? 0 : Advance(h) * text.Length - Advance(h) + h * 4f / 6f;

    public static void Draw(Painter p, string text, float x, float y, float h, float thickness, Color color)
    {
        float unit = h / 6f;
        foreach (var ch in text)
        {
            // Lower case is drawn as capitals. A character without a glyph draws nothing but still
            // moves x on, so a space works as a gap.
            if (Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var strokes))
                foreach (var s in strokes)
                {
                    var pts = new List<Vector2>();
                    for (int i = 0; i + 1 < s.Length; i += 2) pts.Add(new Vector2(x + s[i] * unit, y + s[i + 1] * unit));
                    p.Polyline(pts, thickness, color);
                }
            x += Advance(h);
        }
    }
}

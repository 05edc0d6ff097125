/*
 * Draws the monkeys out of Painter shapes, with offsets and sizes given as multiples of the head
 * radius s, so the same code serves the large seated picture and the small heads in the tutorial.
 * Later shapes cover earlier ones, so the order of calls is the layering: ears, head, face, then
 * the role's mark. Seated paints body and arms and then calls Head on the same canvas. Arc
 * supplies the points for the curved strokes.
 */
using System.Numerics;
using Fusewick.Engine;
using static Fusewick.UI.Art.Palette;

namespace Fusewick.UI.Art;

/// <summary>The three monkeys, each marked by its role: dark glasses, headphones or taped mouth.</summary>
internal static class MonkeyArt
{
    /// <summary>A monkey's head (radius s) centred at (cx, cy), wearing its role's mark.</summary>
    public static void Head(Painter p, float cx, float cy, float s, Player.PlayerRole role)
    {
        // Ears behind the head.
        foreach (var side in new[] { -1f, 1f })
        {
            p.Circle(cx + side * 0.95f * s, cy - 0.02f * s, 0.34f * s, FurDark);
            p.Circle(cx + side * 0.95f * s, cy - 0.02f * s, 0.2f * s, Hex(0xE8B895));
        }
        p.Circle(cx, cy, s, Fur);
        // A tuft of hair.
        p.Polygon(new[] { new Vector2(cx - 0.25f * s, cy - 0.9f * s), new Vector2(cx - 0.05f * s, cy - 1.22f * s), new Vector2(cx + 0.05f * s, cy - 0.92f * s) }, Fur);
        p.Polygon(new[] { new Vector2(cx, cy - 0.95f * s), new Vector2(cx + 0.22f * s, cy - 1.18f * s), new Vector2(cx + 0.28f * s, cy - 0.88f * s) }, Fur);
        // The face mask.
        p.Circle(cx - 0.33f * s, cy - 0.14f * s, 0.42f * s, Face);
        p.Circle(cx + 0.33f * s, cy - 0.14f * s, 0.42f * s, Face);
        p.Ellipse(cx, cy + 0.32f * s, 0.64f * s, 0.45f * s, Face);
        // Nose and mouth.
        p.Circle(cx - 0.08f * s, cy + 0.16f * s, 0.045f * s, FurDark);
        p.Circle(cx + 0.08f * s, cy + 0.16f * s, 0.045f * s, FurDark);
        // With y pointing down, angles between 0 and pi lie below the centre, so this arc is a
        // smile; 2.94 is about pi minus 0.2, which makes it symmetric. The taped monkey gets none.
        if (role != Player.PlayerRole.MUTE)
            p.Polyline(Arc(cx, cy + 0.22f * s, 0.3f * s, 0.2f, 2.94f), 0.07f * s, FurDark);
        p.Ellipse(cx - 0.5f * s, cy + 0.25f * s, 0.12f * s, 0.07f * s, Hex(0xF2A7A0, 0.7f));
        p.Ellipse(cx + 0.5f * s, cy + 0.25f * s, 0.12f * s, 0.07f * s, Hex(0xF2A7A0, 0.7f));

        // Dark glasses take the place of the eyes. Any other role value falls to the default and
        // gets open eyes, and the headphones or tape go over them afterwards.
        switch (role)
        {
            case Player.PlayerRole.BLIND:
                foreach (var side in new[] { -1f, 1f })
                {
                    p.Circle(cx + side * 0.32f * s, cy - 0.14f * s, 0.25f * s, Hex(0x1C1C24));
                    // The shine is shifted left on both lenses, not mirrored, so the light seems
                    // to come from one side.
                    p.Ellipse(cx + side * 0.32f * s - 0.08f * s, cy - 0.22f * s, 0.08f * s, 0.05f * s, Alpha(White, 0.55f));
                }
                p.Line(cx - 0.1f * s, cy - 0.17f * s, cx + 0.1f * s, cy - 0.17f * s, 0.07f * s, Hex(0x1C1C24));
                p.Line(cx - 0.57f * s, cy - 0.2f * s, cx - 0.92f * s, cy - 0.3f * s, 0.07f * s, Hex(0x1C1C24));
                p.Line(cx + 0.57f * s, cy - 0.2f * s, cx + 0.92f * s, cy - 0.3f * s, 0.07f * s, Hex(0x1C1C24));
                break;
            default:
                Eyes(p, cx, cy, s);
                break;
        }
        if (role == Player.PlayerRole.DEAF)
        {
            // Angles from pi to two pi run over the top of the head. The ends lie about 0.99 s to
            // either side and 0.3 s above the centre, where the ear cups below begin.
            p.Polyline(Arc(cx, cy - 0.05f * s, 1.02f * s, MathF.PI + 0.25f, 2 * MathF.PI - 0.25f), 0.16f * s, Hex(0x2F5FA8));
            foreach (var side in new[] { -1f, 1f })
            {
                p.RoundRect(cx + side * 0.98f * s - 0.2f * s, cy - 0.3f * s, 0.4f * s, 0.56f * s, 0.16f * s, Hex(0x2F5FA8));
                // The inner pad is inset by 0.08 s on all four sides, which leaves an even darker
                // rim.
                p.RoundRect(cx + side * 0.98f * s - 0.12f * s, cy - 0.22f * s, 0.24f * s, 0.4f * s, 0.1f * s, Blue);
            }
        }
        if (role == Player.PlayerRole.MUTE)
        {
            float my = cy + 0.36f * s;
            // Each strip is a wide dark line under a narrower light one, leaving an edge of 0.025
            // s per side. The first strip is finished before the second starts, so the second lies
            // cleanly across it.
            p.Line(cx - 0.42f * s, my - 0.14f * s, cx + 0.42f * s, my + 0.14f * s, 0.2f * s, Hex(0xBDB6A8));
            p.Line(cx - 0.42f * s, my - 0.14f * s, cx + 0.42f * s, my + 0.14f * s, 0.15f * s, Hex(0xF5F0E6));
            p.Line(cx - 0.42f * s, my + 0.14f * s, cx + 0.42f * s, my - 0.14f * s, 0.2f * s, Hex(0xBDB6A8));
            p.Line(cx - 0.42f * s, my + 0.14f * s, cx + 0.42f * s, my - 0.14f * s, 0.15f * s, Hex(0xF5F0E6));
        }
    }

    static void Eyes(Painter p, float cx, float cy, float s)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            p.Circle(cx + side * 0.3f * s, cy - 0.14f * s, 0.12f * s, Hex(0x2B1A10));
            p.Circle(cx + side * 0.3f * s - 0.04f * s, cy - 0.18f * s, 0.04f * s, White);
        }
    }

    /// <summary>
    /// Returns steps + 1 points, both ends included. Angles are in radians and turn clockwise on
    /// screen because y points down: 0 is right, pi/2 is the bottom. Steps must be above zero, as
    /// it divides.
    /// </summary>
    public static List<Vector2> Arc(float cx, float cy, float r, float from, float to, int steps = 24)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        return pts;
    }

    /// <summary>A seated monkey: body, arms and head, filling a square picture.</summary>
    public static Texture2D Seated(Player.PlayerRole role, int size = 384)
    {
        var p = new Painter(size, size);
        // At the default 384 the head radius is about 84 and its centre (192, 138). The body ends
        // 2.6 s below that centre, at 93% of the height, so the figure fits at any size.
        float s = size * 0.22f, cx = size / 2f, cy = size * 0.36f;
        // Body and belly.
        p.RoundRect(cx - 0.85f * s, cy + 0.7f * s, 1.7f * s, 1.9f * s, 0.7f * s, Fur);
        p.Ellipse(cx, cy + 1.6f * s, 0.58f * s, 0.72f * s, Hex(0xE8C39E));
        // Arms resting on the lap.
        p.Line(cx - 0.8f * s, cy + 1.0f * s, cx - 0.35f * s, cy + 2.1f * s, 0.38f * s, FurDark);
        p.Line(cx + 0.8f * s, cy + 1.0f * s, cx + 0.35f * s, cy + 2.1f * s, 0.38f * s, FurDark);
        p.Circle(cx - 0.32f * s, cy + 2.15f * s, 0.2f * s, Face);
        p.Circle(cx + 0.32f * s, cy + 2.15f * s, 0.2f * s, Face);
        // The head comes last because it reaches s below its centre while the body starts at 0.7
        // s; the chin has to cover the shoulders.
        Head(p, cx, cy, s, role);
        return p.ToTexture("Monkey " + role);
    }
}

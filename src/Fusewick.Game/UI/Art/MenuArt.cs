/*
 * Paints the menu's pictures from simple shapes and returns them as named textures. A method opens
 * a Painter of the picture's pixel size, draws from back to front and ends with ToTexture; y grows
 * downward. Later shapes cover earlier ones, so shadows come first and highlights or symbols last,
 * and reordering calls changes the picture. Bomb draws on a painter it is given, and RoundIcon
 * hands back a started one for its caller to finish.
 */
using System.Numerics;
using Fusewick.Engine;
using static Fusewick.UI.Art.Palette;

namespace Fusewick.UI.Art;

/// <summary>The title, the lobby's backgrounds and its buttons, drawn in code.</summary>
internal static class MenuArt
{
    /// <summary>A round black bomb with a lit fuse.</summary>
    public static void Bomb(Painter p, float cx, float cy, float r)
    {
        // Offsets and sizes are multiples of r, so the bomb keeps its proportions at any radius.
        p.Circle(cx + r * 0.08f, cy + r * 0.1f, r, Alpha(Ink, 0.35f));
        p.Circle(cx, cy, r, Hex(0x22222B));
        p.Ellipse(cx - r * 0.38f, cy - r * 0.4f, r * 0.28f, r * 0.18f, Alpha(White, 0.35f));
        p.RoundRect(cx + r * 0.35f, cy - r * 1.08f, r * 0.42f, r * 0.36f, r * 0.06f, Hex(0x55555F));
        var fuse = new List<Vector2>();
        // Thirteen points bend the fuse out of the cap: it starts 1.05r above the centre, stands
        // at 1.6r halfway (1.05 + 0.45 + 0.1) and ends at 1.25r, while x runs from 0.56r to 1.11r.
        for (int i = 0; i <= 12; i++)
        {
            float t = i / 12f;
            fuse.Add(new Vector2(cx + r * (0.56f + 0.55f * t), cy - r * (1.05f + 0.45f * MathF.Sin(t * MathF.PI) + 0.2f * t)));
        }
        p.Polyline(fuse, r * 0.1f, Hex(0xC9A56B));
        // The spark hangs on the last fuse point, so it follows when the curve is changed.
        var tip = fuse[^1];
        p.Glow(tip.X, tip.Y, r * 0.7f, Hex(0xFFB238, 0.9f));
        p.Star(tip.X, tip.Y, r * 0.36f, r * 0.14f, 8, 0.2f, Hex(0xFFE066));
        p.Circle(tip.X, tip.Y, r * 0.09f, White);
    }

    public static Texture2D Title()
    {
        var p = new Painter(1640, 420);
        const string word = "FUSEWICK";
        float h = 170, thick = 38;
        float x = 350, y = 130;
        // With r = 125 the fuse tip lands near (314, 94), close to the word's start at x = 350, so
        // the bomb goes first and the letters cover its glow.
        Bomb(p, 175, 250, 125);
        // The word is stroked four times: an offset shadow, a dark pass 22 thicker than the yellow
        // so that a rim shows, the yellow itself, and a thin highlight moved up and left.
        StrokeFont.Draw(p, word, x + 8, y + 10, h, thick + 24, Alpha(Ink, 0.5f));
        StrokeFont.Draw(p, word, x, y, h, thick + 22, Ink);
        StrokeFont.Draw(p, word, x, y, h, thick, Yellow);
        StrokeFont.Draw(p, word, x - 3, y - 4, h, thick * 0.3f, Hex(0xFFF2A8));
        return p.ToTexture("Title");
    }

    public static Texture2D Gradient(string name, Color top, Color bottom)
    {
        var p = new Painter(64, 256);
        p.VerticalGradient(0, 0, 64, 256, top, bottom);
        return p.ToTexture(name);
    }

    /// <summary>A seamless 16:9 tile of faint bombs and stars, for the scrolling pattern (it is stretched over the screen).</summary>
    public static Texture2D Pattern()
    {
        const int w = 1024, h = 576, cols = 8, rows = 4;
        var p = new Painter(w, h);
        // Cells are 128 by 144 pixels; shapes scale with the shorter side, 128.
        float cw = w / (float)cols, ch = h / (float)rows, c = MathF.Min(cw, ch);
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                // Odd rows shift right by a quarter cell: the first centre is at x = 64 in even
                // rows and 96 in odd ones.
                float cx = (i + 0.5f) * cw + (j % 2 == 0 ? 0 : cw * 0.25f), cy = (j + 0.5f) * ch;
                // Bombs and stars alternate like a chessboard. Both cols and rows must stay even,
                // or two of a kind would meet where one tile joins the next.
                if ((i + j) % 2 == 0)
                {
                    p.Circle(cx, cy + 4, c * 0.2f, Alpha(White, 0.15f));
                    p.Line(cx + c * 0.12f, cy - c * 0.12f, cx + c * 0.24f, cy - c * 0.26f, c * 0.05f, Alpha(White, 0.15f));
                }
                else p.Star(cx, cy, c * 0.17f, c * 0.07f, 5, 0.3f, Alpha(Yellow, 0.14f));
            }
        return p.ToTexture("Pattern");
    }

    /// <summary>The minivan's back seat under its window.</summary>
    public static Texture2D Seat()
    {
        var p = new Painter(1024, 480);
        // The window with the road going by.
        p.RoundRect(70, 10, 884, 150, 40, Hex(0x3B2A4A));
        p.VerticalGradient(90, 26, 844, 118, Hex(0x8FD0F5), Hex(0xE8F6FF));
        p.RoundRectStroke(90, 26, 844, 118, 26, 10, Hex(0x3B2A4A));
        // The bench is painted later from y = 130 down, so it hides the window's lower edge at 144
        // and the foot of these hills.
        for (int i = 0; i < 6; i++) p.Ellipse(150 + i * 150, 120, 70, 28, Hex(0x7DBB6A));
        p.Line(510, 26, 510, 144, 12, Hex(0x3B2A4A));
        // The bench.
        p.RoundRect(20, 130, 984, 340, 60, Hex(0x7E2A25));
        p.RoundRect(34, 142, 956, 316, 52, Hex(0xB8433A));
        for (int i = 0; i < 3; i++)
        {
            // Cushions start at 60, 368 and 676; each is 288 wide, which leaves gaps of 20. The
            // three seams at steps of 72 cut a cushion into quarters.
            float x = 60 + i * 308;
            p.RoundRect(x, 170, 288, 260, 44, Hex(0xC9524A));
            p.RoundRect(x + 18, 186, 252, 40, 20, Alpha(White, 0.18f));
            for (int k = 1; k < 4; k++) p.Line(x + k * 72, 240, x + k * 72, 410, 6, Hex(0xA63B33));
        }
        return p.ToTexture("Seat");
    }

    public static Texture2D Table()
    {
        var p = new Painter(1024, 180);
        // The dark board reaches down to 180 and the lighter one only to 128, so the strip left
        // between them reads as the table's front edge.
        p.RoundRect(0, 30, 1024, 150, 28, WoodDark);
        p.RoundRect(0, 18, 1024, 110, 28, Wood);
        p.RoundRect(0, 18, 1024, 26, 13, Hex(0xB9844F));
        for (int i = 0; i < 7; i++)
        {
            float y = 56 + i * 9;
            // Each grain line starts 37 further right and ends 61 further right than the last, so
            // they lengthen downward; the lowest, at y = 110, still lies on the light top.
            p.Line(40 + i * 37, y, 420 + i * 61, y + 3, 3, Alpha(WoodDark, 0.35f));
        }
        return p.ToTexture("Table");
    }

    /// <summary>
    /// Shared base of the round buttons: shadow, white disc, coloured disc leaving a 12-pixel rim,
    /// and a gloss. The centre is handed out so that callers place their symbols relative to it.
    /// </summary>
    static Painter RoundIcon(Color fill, out float cx, out float cy, out float r)
    {
        var p = new Painter(256, 256);
        cx = 128; cy = 124; r = 108;
        p.Circle(cx + 4, cy + 8, r, Alpha(Ink, 0.4f));
        p.Circle(cx, cy, r, White);
        p.Circle(cx, cy, r - 12, fill);
        p.Ellipse(cx - 30, cy - 50, 50, 22, Alpha(White, 0.25f));
        return p;
    }

    public static Texture2D LeaveButton()
    {
        var p = RoundIcon(Red, out var cx, out var cy, out _);
        p.RoundRectStroke(cx - 10, cy - 44, 56, 88, 8, 12, White);
        // The shaft ends at cx - 56, inside the arrowhead that spans cx - 72 to cx - 40, so no gap
        // shows between them.
        p.Line(cx + 16, cy, cx - 56, cy, 16, White);
        p.Polygon(new[] { new Vector2(cx - 72, cy), new Vector2(cx - 40, cy - 28), new Vector2(cx - 40, cy + 28) }, White);
        return p.ToTexture("Leave Button");
    }

    public static Texture2D BookButton()
    {
        var p = RoundIcon(Blue, out var cx, out var cy, out _);
        // The pages mirror each other about cx, and the 8 pixels left between them show the blue
        // disc as the spine.
        p.Polygon(new[] { new Vector2(cx - 62, cy - 38), new Vector2(cx - 4, cy - 26), new Vector2(cx - 4, cy + 46), new Vector2(cx - 62, cy + 34) }, White);
        p.Polygon(new[] { new Vector2(cx + 62, cy - 38), new Vector2(cx + 4, cy - 26), new Vector2(cx + 4, cy + 46), new Vector2(cx + 62, cy + 34) }, White);
        for (int i = 0; i < 3; i++)
        {
            // The lines drop 7 over 34 pixels, about the slope of the page edge (12 over 58), so
            // they look printed on the tilted page.
            p.Line(cx - 50, cy - 18 + i * 18, cx - 16, cy - 11 + i * 18, 5, Alpha(Blue, 0.6f));
            p.Line(cx + 50, cy - 18 + i * 18, cx + 16, cy - 11 + i * 18, 5, Alpha(Blue, 0.6f));
        }
        return p.ToTexture("Book Button");
    }

    /// <summary>
    /// Corner radii follow h while the margins are fixed, leaving an 8-pixel border around the
    /// fill. Keep w above 40 and h above 26, or the inner rectangles get no positive size.
    /// </summary>
    public static Texture2D Plate(string name, Color fill, Color border, int w = 256, int h = 112)
    {
        var p = new Painter(w, h);
        p.RoundRect(4, 8, w - 8, h - 10, h * 0.3f, Alpha(Ink, 0.35f));
        p.RoundRect(4, 2, w - 8, h - 10, h * 0.3f, border);
        p.RoundRect(12, 10, w - 24, h - 26, h * 0.24f, fill);
        p.RoundRect(20, 14, w - 40, (h - 26) * 0.3f, h * 0.12f, Alpha(White, 0.3f));
        return p.ToTexture(name);
    }

    /// <summary>A yellow burst for the Start button; its caption is text drawn over it.</summary>
    public static Texture2D StartButton()
    {
        var p = new Painter(320, 300);
        p.Star(166, 158, 150, 118, 16, 0, Alpha(Ink, 0.4f));
        p.Star(160, 150, 150, 118, 16, 0, Ink);
        p.Star(160, 150, 138, 108, 16, 0, Yellow);
        p.Circle(160, 150, 96, Cream);
        p.Ring(160, 150, 96, 6, Orange);
        return p.ToTexture("Start Button");
    }

    /// <summary>The level selector's frame: a plum band for the caption over a cream field for the number.</summary>
    public static Texture2D LevelFrame()
    {
        var p = new Painter(900, 300);
        p.RoundRect(10, 18, 880, 276, 70, Alpha(Ink, 0.4f));
        p.RoundRect(10, 8, 880, 276, 70, Ink);
        p.RoundRect(24, 22, 852, 248, 58, Cream);
        // Taking the larger of two signed distances keeps only points inside both shapes: the
        // cream field's rounded box and the half-plane above y = 118. At x = 450, y = 60 gives
        // max(-38, -58), which is inside; y = 150 gives at least 32, outside. The box numbers are
        // the cream rectangle's centre and half-sizes, so change them together. The orange line
        // then covers the cut.
        p.Shape(24, 22, 876, 120, (x, y) => MathF.Max(Painter.RoundBox(x, y, 450, 146, 426, 124, 58), y - 118), Plum);
        p.Line(60, 120, 840, 120, 6, Orange);
        return p.ToTexture("Level_Select2");
    }

    public static Texture2D Arrow(string name, bool right)
    {
        // A smaller disc inside the square: the arrows' boxes are large and the picture is fitted into them.
        var p = new Painter(256, 256);
        // d mirrors the arrowhead: the tip is at x = 162 for right and 94 for left.
        float cx = 128, cy = 124, r = 74, d = right ? 1 : -1;
        p.Circle(cx + 3, cy + 6, r, Alpha(Ink, 0.4f));
        p.Circle(cx, cy, r, White);
        p.Circle(cx, cy, r - 9, Orange);
        p.Polygon(new[] { new Vector2(cx + d * 34, cy), new Vector2(cx - d * 22, cy - 36), new Vector2(cx - d * 22, cy + 36) }, White);
        return p.ToTexture(name);
    }

    public static Texture2D Microphone()
    {
        var p = new Painter(128, 128);
        p.RoundRect(46, 14, 36, 62, 18, Hex(0xDADADA));
        // The half circle hangs below the head and its lowest point, 58 + 32 = 90, is where the
        // stem begins.
        p.Polyline(MonkeyArt.Arc(64, 58, 32, 0, MathF.PI), 8, Hex(0xDADADA));
        p.Line(64, 90, 64, 112, 8, Hex(0xDADADA));
        p.Line(44, 112, 84, 112, 8, Hex(0xDADADA));
        return p.ToTexture("Microphone_Passive");
    }
}

internal static class MenuArtExtras
{
    public static Texture2D OptionsButton()
    {
        var p = new Painter(256, 256);
        float cx = 128, cy = 124;
        // Centre, radius and rim repeat RoundIcon's numbers by hand, so change both places to keep
        // the buttons alike.
        p.Circle(cx + 4, cy + 8, 108, Palette.Alpha(Palette.Ink, 0.4f));
        p.Circle(cx, cy, 108, Palette.White);
        p.Circle(cx, cy, 96, Palette.Mint);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Eight gear teeth, 45 degrees apart, run from radius 30 to 66. The white disc of
            // radius 50 drawn next hides their inner ends, and the mint disc makes the hole.
            p.Line(cx + MathF.Cos(a) * 30, cy + MathF.Sin(a) * 30, cx + MathF.Cos(a) * 66, cy + MathF.Sin(a) * 66, 26, Palette.White);
        }
        p.Circle(cx, cy, 50, Palette.White);
        p.Circle(cx, cy, 22, Palette.Mint);
        return p.ToTexture("Options Button");
    }

    public static Texture2D OptionsPanel()
    {
        var p = new Painter(966, 600);
        p.RoundRect(8, 14, 950, 580, 48, Palette.Alpha(Palette.Ink, 0.45f));
        p.RoundRect(0, 0, 950, 580, 48, Palette.Ink);
        p.RoundRect(14, 14, 922, 552, 38, Palette.Cream);
        // The caption band is the cream panel's rounded box cut at y = 106, as in LevelFrame; its
        // centre (475, 290) and half-sizes (461, 276) must match the cream rectangle.
        p.Shape(14, 14, 936, 110, (x, y) => MathF.Max(Painter.RoundBox(x, y, 475, 290, 461, 276, 38), y - 106), Palette.Plum);
        p.Line(40, 108, 910, 108, 6, Palette.Orange);
        return p.ToTexture("Options Panel");
    }

    public static Texture2D SliderKnob()
    {
        var p = new Painter(96, 96);
        // Even with its offset the shadow ends at 92, inside the 96-pixel square.
        p.Circle(50, 52, 40, Palette.Alpha(Palette.Ink, 0.4f));
        p.Circle(48, 48, 40, Palette.Plum);
        p.Circle(48, 48, 30, Palette.Yellow);
        return p.ToTexture("Slider Knob");
    }
}

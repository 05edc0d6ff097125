using System.Numerics;
using Fusewick.Engine;
using static Fusewick.UI.Art.Palette;

namespace Fusewick.UI.Art;

/// <summary>The report's sheets of paper and grade stamps.</summary>
internal static class ReportArt
{
    static void Sheet(Painter p, float x, float y, float w, float h, Color paper)
    {
        p.RoundRect(x + 10, y + 14, w, h, 18, Alpha(Ink, 0.35f));
        p.RoundRect(x, y, w, h, 18, paper);
        for (float ly = y + h * 0.2f; ly < y + h * 0.86f; ly += h * 0.06f) p.Line(x + 24, ly, x + w - 24, ly, 2, Hex(0x9CC3E6, 0.55f));
        p.Line(x + w * 0.12f, y + 10, x + w * 0.12f, y + h - 10, 2.5f, Hex(0xE57373, 0.6f));
    }

    public static Texture2D WinPaper()
    {
        var p = new Painter(420, 640);
        Sheet(p, 14, 20, 380, 600, Paper);
        // Tape holding it up.
        p.Polygon(new[] { new Vector2(150, 4), new Vector2(270, 10), new Vector2(266, 50), new Vector2(146, 44) }, Hex(0xF6E7A6, 0.85f));
        return p.ToTexture("Grade Paper Win Template");
    }

    public static Texture2D Stamp(string name, string text, Color ink)
    {
        var p = new Painter(400, 220);
        p.RoundRectStroke(20, 20, 360, 180, 34, 14, ink);
        p.RoundRectStroke(40, 38, 320, 144, 24, 4, Alpha(ink, 0.8f));
        float h = 120, w = StrokeFont.Measure(text, h);
        StrokeFont.Draw(p, text, 200 - w / 2, 50, h, 24, ink);
        return p.ToTexture(name);
    }

    /// <summary>The lose sheet: a scorched paper whose embers flicker from frame to frame.</summary>
    public const int LoseFrameCount = 4;

    public static Texture2D LoseFrame(int f)
    {
        {
            var p = new Painter(360, 750);
            // Only the lower two thirds are seen: the sheet's box starts half its height above the container.
            Sheet(p, 12, 262, 330, 480, Hex(0xEADFC8));
            // A scorched, torn top edge: a ragged charred strip with a browned rim under it.
            var rng = new Random(17);
            var lower = new List<Vector2>();
            for (int i = 0; i <= 22; i++) lower.Add(new Vector2(12 + i * 15, 266 + rng.Next(-8, 20)));
            var upper = lower.Select(v => new Vector2(v.X, v.Y - 12 - rng.Next(0, 12))).Reverse().ToList();
            p.Polygon(lower.Select(v => v with { Y = v.Y + 14 }).Concat(upper).ToList(), Hex(0x9C6B3E, 0.85f));
            p.Polygon(lower.Concat(upper).ToList(), Hex(0x2A1E17));
            var flicker = new Random(100 + f);
            for (int i = 0; i < 10; i++)
            {
                float x = 24 + i * 34 + flicker.Next(-6, 6), y = 268 + flicker.Next(0, 14);
                p.Glow(x, y, 18 + flicker.Next(0, 10), Hex(0xFF7A1A, 0.75f));
                p.Circle(x, y, 3 + flicker.Next(0, 3), Hex(0xFFD27A));
            }
            for (int i = 0; i < 5; i++)
                p.Circle(60 + i * 60 + flicker.Next(-8, 8), 240 - flicker.Next(0, 40), 10 + flicker.Next(0, 8), Hex(0x6E6E6E, 0.35f));
            return p.ToTexture($"Lose Paper {f + 1}");
        }
    }
}

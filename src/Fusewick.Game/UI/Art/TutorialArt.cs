/*
 * Draws the tutorial book's pictures in code, on a new Painter for each call, and turns them into
 * named textures. Page picks a page method by index; the method takes a blank double page from
 * Spread, paints its pictures over it and ends with ToTexture. Later shapes cover earlier ones, so
 * the order of calls is the stacking order: shadows first, outlines and marks last. No state is
 * kept between calls. Positions are pixels from the top left corner, and the Pointer lines end at
 * fixed places.
 */
using System.Numerics;
using Fusewick.Engine;
using static Fusewick.UI.Art.Palette;

namespace Fusewick.UI.Art;

/// <summary>The tutorial book: its cover, its close button and one illustrated spread per page; the texts are UI labels.</summary>
internal static class TutorialArt
{
    /// <summary>
    /// The size of a page, not of the cover or the close button. Spread and the tabs are worked out
    /// from it, but the page pictures use plain pixel positions and would not follow a change.
    /// </summary>
    const int W = 1200, H = 675;

    public static Texture2D Cover()
    {
        // The board is 1588 by 880, smaller than the canvas, so that the shadow, shifted by 6 and
        // 14 and ending at 1594 and 894, still fits on it.
        var p = new Painter(1600, 900);
        p.RoundRect(6, 14, 1588, 880, 60, Alpha(Ink, 0.5f));
        p.RoundRect(0, 0, 1588, 880, 60, Hex(0x6B3A1F));
        p.RoundRectStroke(22, 22, 1544, 836, 44, 8, Hex(0xC9955A));
        p.RoundRect(60, 50, 1468, 780, 26, Hex(0xE9DDBF));
        return p.ToTexture("Tutorial Cover");
    }

    public static Texture2D CloseButton()
    {
        // The red disc is 8 pixels smaller in radius than the white one, which leaves a white
        // ring. The cross runs from 44 to 84 on both axes, centred on 64 like the discs.
        var p = new Painter(128, 128);
        p.Circle(66, 68, 54, Alpha(Ink, 0.4f));
        p.Circle(64, 64, 54, White);
        p.Circle(64, 64, 46, Red);
        p.Line(44, 44, 84, 84, 13, White);
        p.Line(84, 44, 44, 84, 13, White);
        return p.ToTexture("Tutorial Close");
    }

    /// <summary>
    /// Paints what the pages share and hands back the open Painter, so the caller draws on top and
    /// makes the texture. The page number counts from 1, while Page counts from 0.
    /// </summary>
    static Painter Spread(int page, bool back, bool next)
    {
        var p = new Painter(W, H);
        p.RoundRect(0, 0, W, H, 20, Cream);
        // Shades the fold: the function gives 0 at x 560 and 640 and falls to -40 at the crease, x
        // 600.
        p.Shape(W / 2f - 40, 0, W / 2f + 40, H, (x, y) => MathF.Abs(x - W / 2f) - 40, Hex(0xD9C9A3, 0.35f));
        p.Line(W / 2f, 8, W / 2f, H - 8, 3, Hex(0xC2AE85));
        // The tab centres are at x 54 and 1146, each 54 pixels in from its edge.
        if (back) Tab(p, 0.045f * W, false);
        if (next) Tab(p, 0.955f * W, true);
        // Page number in the bottom corners.
        StrokeFont.Draw(p, page.ToString(System.Globalization.CultureInfo.InvariantCulture), W - 70, H - 58, 34, 6, Hex(0xB59A6A));
        return p;
    }

    static void Tab(Painter p, float cx, bool right)
    {
        // The sign mirrors the arrow: on the right the tip is at 1146 + 16 = 1162 and the base at
        // 1136; on the left they are at 38 and 64.
        float cy = H * 0.5f, d = right ? 1 : -1;
        p.Circle(cx, cy, 34, Alpha(Plum, 0.85f));
        p.Polygon(new[] { new Vector2(cx + d * 16, cy), new Vector2(cx - d * 10, cy - 18), new Vector2(cx - d * 10, cy + 18) }, Cream);
    }

    /// <summary>
    /// The dot marks the far end (x1, y1) and is painted after the line, over its end.
    /// </summary>
    static void Pointer(Painter p, float x0, float y0, float x1, float y1)
    {
        p.Line(x0, y0, x1, y1, 5, Alpha(Plum, 0.7f));
        p.Circle(x1, y1, 9, Alpha(Plum, 0.85f));
    }

    /// <summary>
    /// Index 4 gives the roles page, and so does any index outside 0 to 3, negative ones included;
    /// nothing throws.
    /// </summary>
    public static Texture2D Page(int index) => index switch
    {
        0 => Introduction(),
        1 => BombPage(),
        2 => ModulePage(),
        3 => ManualPage(),
        _ => RolesPage(),
    };

    static Texture2D Introduction()
    {
        var p = Spread(1, false, true);
        // The minivan with the three monkeys in its windows.
        float x = 70, y = 200, w = 470, h = 260;
        // The darker body sits 20 pixels lower and is 20 taller than the orange one, so a 40 pixel
        // strip of it shows below, from y 440 to 480.
        p.RoundRect(x, y + 20, w, h, 60, Hex(0xD9783A));
        p.RoundRect(x, y, w, h - 20, 60, Orange);
        Player.PlayerRole[] windows = [Player.PlayerRole.DEAF, Player.PlayerRole.MUTE, Player.PlayerRole.BLIND];
        for (int i = 0; i < windows.Length; i++)
        {
            // Windows start at x 110, 250 and 390; the last ends at 508, inside the body's right
            // edge at 540. The frame is drawn after the head, so it covers whatever reaches the
            // window's edge.
            float wx = x + 40 + i * 140;
            p.RoundRect(wx, y + 34, 118, 96, 20, Hex(0x9FD3F5));
            MonkeyArt.Head(p, wx + 59, y + 98, 34, windows[i]);
            p.RoundRectStroke(wx, y + 34, 118, 96, 20, 6, Hex(0xB55E2A));
        }
        p.Rect(x + 10, y + 160, w - 20, 14, Hex(0xB55E2A));
        foreach (var wx in new[] { x + 110, x + w - 110 })
        {
            p.Circle(wx, y + h + 10, 52, Hex(0x22222B));
            p.Circle(wx, y + h + 10, 22, Hex(0xB0B0B8));
        }
        MenuArt.Bomb(p, x + w - 60, y - 30, 44);
        return p.ToTexture("Tutorial Page 1");
    }

    // The mission's case: near black with a gold band round its lid.
    static void BombCase(Painter p, float x, float y, float w, float h)
    {
        p.RoundRect(x + 8, y + 12, w, h, 30, Alpha(Ink, 0.35f));
        p.RoundRect(x, y, w, h, 30, Hex(0x1F2220));
        p.RoundRectStroke(x + 12, y + 12, w - 24, h - 24, 20, 8, Hex(0xC9A227));
    }

    static void CableModule(Painter p, float x, float y, float s)
    {
        // Everything scales with s except the cables' tilt, a fixed 8 pixels down or up in turn.
        // With s = 220 the cables start 48.4, 88, 127.6 and 167.2 pixels below the top.
        p.RoundRect(x, y, s, s, 16, Hex(0x2E2E36));
        var colors = new[] { Hex(0xE53935), Hex(0x1E88E5), Hex(0xFDD835), Hex(0x43A047) };
        for (int i = 0; i < 4; i++)
        {
            float cy = y + s * (0.22f + i * 0.18f);
            p.Line(x + s * 0.15f, cy, x + s * 0.85f, cy + (i % 2 == 0 ? 8 : -8), s * 0.07f, colors[i]);
        }
        p.Circle(x + s * 0.86f, y + s * 0.1f, s * 0.05f, Mint);
    }

    static Texture2D BombPage()
    {
        var p = Spread(2, true, true);
        float x = 110, y = 150, w = 980, h = 330;
        BombCase(p, x, y, w, h);
        // Modules 220 wide at steps of 250 start at x 150, 400 and 650; the last ends at 870, just
        // before the screen's frame at 890.
        for (int i = 0; i < 3; i++) CableModule(p, x + 40 + i * 250, y + 45, 220);
        // The screen as the mission's bomb shows it: dark time on green, red marks for the mistakes made.
        float sx = x + 790, sy = y + 55;
        p.RoundRect(sx - 10, sy - 10, 180, 220, 18, Hex(0x15151A));
        p.RoundRect(sx - 2, sy - 2, 164, 204, 12, Hex(0x2EDB33));
        StrokeFont.Draw(p, "3:00", sx + 14, sy + 26, 38, 7, Hex(0x111111));
        for (int i = 0; i < 3; i++)
        {
            float mx = sx + 30 + i * 46, my = sy + 150;
            var mark = i == 0 ? Hex(0xF10026) : Alpha(Hex(0xF10026), 0.25f);
            p.Line(mx - 14, my - 14, mx + 14, my + 14, 7, mark);
            p.Line(mx + 14, my - 14, mx - 14, my + 14, 7, mark);
        }
        // The starts follow the case and its screen, but the ends are fixed; moving the case
        // stretches the lines and leaves their dots in place.
        Pointer(p, sx + 80, sy - 10, 900, 118);
        Pointer(p, sx + 76, sy + 178, 860, 500);
        Pointer(p, x + 260, y + h, 320, 500);
        return p.ToTexture("Tutorial Page 2");
    }

    static Texture2D ModulePage()
    {
        var p = Spread(3, true, true);
        // One module, large, on the left page.
        CableModule(p, 150, 150, 330);
        // Braille on the right, above its text.
        float bx = 700, by = 170;
        p.RoundRect(bx, by, 360, 150, 20, Hex(0x2E2E36));
        // Each cell takes three of these four dots, starting one further along and wrapping round:
        // cell 0 uses dots 0, 1, 2, cell 1 uses 1, 2, 3 and cell 2 uses 2, 3, 0, so the three
        // patterns differ.
        var dots = new[] { (0, 0), (1, 0), (0, 1), (1, 2) };
        for (int c = 0; c < 3; c++)
            foreach (var (dx, dy) in dots.Skip(c).Concat(dots.Take(c)).Take(3))
                p.Circle(bx + 50 + c * 110 + dx * 30, by + 40 + dy * 34, 12, Hex(0xE6E6EE));
        // The stage lights.
        float lx = 700, ly = 380;
        p.RoundRect(lx, ly, 360, 110, 20, Hex(0x2E2E36));
        for (int i = 0; i < 3; i++) p.Circle(lx + 70 + i * 110, ly + 55, 30, i == 0 ? Mint : Hex(0x55555F));
        Pointer(p, 300, 480, 300, 500);
        return p.ToTexture("Tutorial Page 3");
    }

    static Texture2D ManualPage()
    {
        var p = Spread(4, true, true);
        // A manual page under the title: name, picture, description, solution table.
        float x = 150, y = 128, w = 400, h = 515;
        p.RoundRect(x + 8, y + 10, w, h, 14, Alpha(Ink, 0.3f));
        p.RoundRect(x, y, w, h, 14, White);
        p.RoundRect(x + 22, y + 20, w - 44, 46, 10, Plum);
        p.RoundRect(x + 22, y + 84, 170, 130, 12, Hex(0x2E2E36));
        CableModule(p, x + 42, y + 94, 110);
        // The fourth line stops 120 pixels short, like the end of a paragraph.
        for (int i = 0; i < 4; i++) p.Line(x + 24, y + 246 + i * 24, x + w - 24 - (i == 3 ? 120 : 0), y + 246 + i * 24, 8, Hex(0xC9C2B3));
        float tx = x + 22, ty = y + 374, tw = w - 44, th = 116;
        p.RoundRectStroke(tx, ty, tw, th, 6, 4, Hex(0x7A7268));
        // Two lines across and one down divide the table into three rows of two cells.
        for (int r = 1; r < 3; r++) p.Line(tx, ty + r * th / 3, tx + tw, ty + r * th / 3, 3, Hex(0x7A7268));
        p.Line(tx + tw / 2, ty, tx + tw / 2, ty + th, 3, Hex(0x7A7268));
        // Each pointer starts at the middle height of its part and crosses the crease at x 600 to
        // end at x 690. The title bar, for one, spans y 148 to 194, so its pointer starts at 171.
        Pointer(p, x + w - 26, y + 43, 690, 88);
        Pointer(p, x + 192, y + 150, 690, 255);
        Pointer(p, x + w - 26, y + 282, 690, 408);
        Pointer(p, x + w - 26, y + 432, 690, 557);
        return p.ToTexture("Tutorial Page 4");
    }

    static Texture2D RolesPage()
    {
        // No next tab is asked for, because the red tab below is painted at that very spot; its
        // centre and radius repeat those of Tab and have to change with them.
        var p = Spread(5, true, false);
        MenuArt.Bomb(p, 250, 400, 130);
        var roles = PlayerRoles.LobbyOrder;
        // Heights as fractions of the page: about 111, 314 and 537 pixels.
        var ys = new[] { 0.165f, 0.465f, 0.795f };
        for (int i = 0; i < 3; i++)
        {
            float cy = H * ys[i];
            // Right of the crease, so the faces do not fold into the spine.
            p.Circle(676, cy, 58, Alpha(Plum, 0.12f));
            MonkeyArt.Head(p, 676, cy, 44, roles[i]);
        }
        // The exit tab in the next button's place.
        float cx = 0.955f * W, tabY = H * 0.5f;
        p.Circle(cx, tabY, 34, Alpha(Red, 0.9f));
        p.Line(cx - 12, tabY - 12, cx + 12, tabY + 12, 7, Cream);
        p.Line(cx + 12, tabY - 12, cx - 12, tabY + 12, 7, Cream);
        return p.ToTexture("Tutorial Page 5");
    }
}

using System.Numerics;
using Fusewick.Content.ManualBook;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Players;

namespace Fusewick.Game.Tests.Manual;

/// <summary>
/// The ink of every line of the manual's print, as the shipped fonts draw it, projected from the page it lies on through the Mute player's
/// zoomed view of the open book at 1280x720, on every spread. The print's top lies farther from the
/// seat and draws about 0.7 of its foot, so the floor is set by the lines at the pages' tops.
/// </summary>
public class MutePrintSizeTests
{
    const float LeastTextHeight = 9.5f;

    /// <summary>A point of a page, in its layout units from its top left, on the book in the room.</summary>
    static Vector3 OnBook(global::Manual manual, int pageIndex, Vector2 point)
    {
        var (sheetIndex, slot) = global::Manual.SlotOf(pageIndex);
        var sheet = manual.GeneratedPapers[sheetIndex].Transform;
        float hx = ManualBookTemplate.PageHeight / 2f, hy = ManualBookTemplate.SheetThickness / 2f, w = ManualBookTemplate.PageWidth;
        float x = -hx + point.Y / ManualPage.Height * 2f * hx;
        float across = point.X / ManualPage.Width;
        // The top face runs from the spine out; the underside, read once the sheet is turned, from the outer edge in.
        var local = slot == 1 ? new Vector3(x, hy, across * w) : new Vector3(x, -hy, (1f - across) * w);
        return sheet.TransformPoint(local);
    }

    static IEnumerable<Label> Labels(VisualElement e)
    {
        if (e is Label label && label.Text.Trim().Length > 0) yield return label;
        foreach (var child in e.Children())
            foreach (var l in Labels(child)) yield return l;
    }

    /// <summary>
    /// The smallest a line of the label draws: its ink, as the shipped fonts draw the label's text at its
    /// size, in the middle of its first and of its last line, at its left, middle and right.
    /// </summary>
    static float SmallestLine(Camera camera, global::Manual manual, int pageIndex, Label label)
    {
        var box = label.WorldBound;
        float size = label.ResolvedStyle.FontSize, ink = ShippedFontInk.Shipped.InkHeight(label.Text) * size;
        float line = MathF.Min(box.Height, size * LineSpacing), least = float.MaxValue;
        foreach (float middle in new[] { box.YMin + line / 2f, box.YMax - line / 2f })
            foreach (float x in new[] { box.XMin, box.Center.X, box.XMax })
            {
                var a = camera.WorldToScreenPoint(OnBook(manual, pageIndex, new Vector2(x, middle - ink / 2f)));
                var b = camera.WorldToScreenPoint(OnBook(manual, pageIndex, new Vector2(x, middle + ink / 2f)));
                least = MathF.Min(least, Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            }
        return least;
    }

    /// <summary>The distance between baselines, per unit of font size, in the window.</summary>
    const float LineSpacing = 1.25f;

    [Fact]
    public void Every_line_on_every_page_stands_at_least_9_5_px_tall_in_the_Mute_players_zoomed_view()
    {
        using var w = new PlayerWorld();
        var book = MuteViewTests.TakeBook(w);
        w.Press(MouseButton.Right, true);
        w.Host.RunFrames(40);
        var camera = w.Player(PlayerRole.Mute).Controller!.Camera!;
        Assert.Equal(PlayerController.ZoomedFieldOfView, camera.FieldOfView, 2);
        Assert.Equal((1280, 720), (camera.PixelWidth, camera.PixelHeight));
        var manual = book.Manual!;
        var views = EngineObject.FindObjectsOfType<ManualPageView>(includeInactive: true);
        var small = new List<string>();
        int measured = 0;
        for (int page = 0; page < manual.Pages.Count; page++)
        {
            // The spread that shows the page: an even page on the right once the sheets before it are turned, an odd one on the left.
            manual.currentOpenPageIndex = (page + 1) / 2;
            manual.UpdatePages();
            w.Host.RunFrames(1);
            var view = views.Single(v => v.Page?.Key == manual.Pages[page]);
            foreach (var label in Labels(view.PageElement!))
            {
                measured++;
                float h = SmallestLine(camera, manual, page, label);
                if (h < LeastTextHeight) small.Add($"{manual.Pages[page]} {label.Name} \"{label.Text[..Math.Min(12, label.Text.Length)]}\" ({label.ResolvedStyle.FontSize:0} units at {label.WorldBound.YMin:0}): {h:0.0} px");
            }
        }
        Assert.True(measured > 30, $"only {measured} lines measured");
        Assert.True(small.Count == 0, "too small in the Mute player's zoomed view:\n" + string.Join("\n", small));
    }
}

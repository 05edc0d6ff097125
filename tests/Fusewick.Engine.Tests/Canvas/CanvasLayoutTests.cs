/*
 * Checks how canvases scale, place and order their graphics, without drawing anything. MakeCanvas
 * sets up a canvas with a 1920 x 1080 reference, and MakeImage hangs a graphic under a given
 * object. The tests set ScreenSize on the canvas system and run a frame, which updates the scale.
 * Rectangles are then read in screen pixels, and the draw order from the collected draw list.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Fusewick.Engine.Tests.Canvas;

public class CanvasLayoutTests
{
    /// <summary>
    /// The reference resolution makes the scale easy to work out: a 960 x 540 screen gives 0.5.
    /// </summary>
    static (Engine.Canvas.Canvas canvas, CanvasScaler scaler) MakeCanvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Engine.Canvas.Canvas>();
        canvas.SortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        return (canvas, scaler);
    }

    static Image MakeImage(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// The match blends the width and height ratios as powers, not as a plain average. For 1920 x
    /// 540 the ratios are 1 and 0.5, and halfway gives the square root of 1 * 0.5, about 0.7071,
    /// where an average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(3840, 2160, 0f, 2f)]
    [InlineData(960, 540, 1f, 0.5f)]
    [InlineData(1920, 540, 1f, 0.5f)]    // matching the height: half the height, half the scale
    [InlineData(1920, 540, 0f, 1f)]      // matching the width: the width is unchanged
    [InlineData(1920, 540, 0.5f, 0.70710677f)]
    public void The_scaler_fits_the_reference_resolution_to_the_screen(float w, float h, float match, float expected)
    {
        using var host = new HeadlessHost();
        var (canvas, scaler) = MakeCanvas();
        scaler.MatchWidthOrHeight = match;
        CanvasSystem.Ensure().ScreenSize = new Vector2(w, h);
        host.RunFrame();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void A_stretched_rectangle_covers_the_screen_whatever_its_size()
    {
        using var host = new HeadlessHost();
        var (canvas, _) = MakeCanvas();
        var image = MakeImage(canvas.GameObject, "Cover");
        image.RectTransform.Stretch();
        foreach (var size in new[] { new Vector2(1920, 1080), new Vector2(1280, 720), new Vector2(800, 1200) })
        {
            CanvasSystem.Ensure().ScreenSize = size;
            host.RunFrame();
            // ScreenRect is in pixels, so the canvas scale has to cancel out. 800 x 1200 has
            // another shape than the reference and would reveal a scale left in.
            Assert.Equal(new Rect(0, 0, size.X, size.Y), image.RectTransform.ScreenRect);
        }
    }

    [Fact]
    public void Anchors_pivot_position_and_size_place_a_rectangle_in_scaled_canvas_units()
    {
        using var host = new HeadlessHost();
        var (canvas, _) = MakeCanvas();
        CanvasSystem.Ensure().ScreenSize = new Vector2(960, 540);   // scale 0.5
        host.RunFrame();

        var panel = MakeImage(canvas.GameObject, "Panel").RectTransform;
        panel.AnchorMin = panel.AnchorMax = new Vector2(1, 0);       // bottom-right corner
        panel.Pivot = new Vector2(1, 0);
        panel.AnchoredPosition = new Vector2(-20, 40);
        panel.SizeDelta = new Vector2(200, 100);
        // At scale 0.5 the offset (-20, 40) is (-10, 20) px and the size 100 x 50 px. The pivot is
        // the bottom-right corner, so the right edge is at 960 - 10 = 950 and the left at 850. No
        // frame has run since the panel was made, so the rectangle is worked out when read.
        Assert.Equal(new Rect(960 - 10 - 100, 20, 100, 50), panel.ScreenRect);

        var child = MakeImage(panel.GameObject, "Child").RectTransform;
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0.5f);                      // lower half of the panel, inset 10 units
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, 0);
        // The lower half of the 200 x 100 unit panel is 200 x 50. The insets leave 180 x 40 units,
        // or 90 x 20 px, starting 5 px in from the panel's corner at (850, 20).
        Assert.Equal(new Rect(850 + 5, 20 + 5, 90, 20), child.ScreenRect);
        Assert.Equal(new Vector2(10, 10), child.OffsetMin);
        Assert.Equal(new Vector2(-10, 0), child.OffsetMax);

        // Local space has its origin at the pivot, here the middle, and is in canvas units. That
        // is why the centre maps to zero and 10 local units are 5 px on the screen.
        Assert.Equal(new Rect(-90, -20, 180, 40), child.LocalRect);
        var centre = child.ScreenRect.Center;
        Assert.Equal(Vector2.Zero, child.ScreenToLocal(centre));
        Assert.Equal(centre + new Vector2(5, 0), child.LocalToScreen(new Vector2(10, 0)));
    }

    [Fact]
    public void Canvases_draw_bottom_up_by_sort_order_and_each_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        // The top canvas is made first, so creation order alone would give the wrong list.
        var (top, _) = MakeCanvas("Top", 100);
        var (bottom, _) = MakeCanvas("Bottom", -5);
        var a = MakeImage(top.GameObject, "A");
        var b = MakeImage(top.GameObject, "B");
        var a1 = MakeImage(a.GameObject, "A1");
        var low = MakeImage(bottom.GameObject, "Low");
        var hidden = MakeImage(bottom.GameObject, "Hidden");
        hidden.GameObject.SetActive(false);
        var clear = MakeImage(bottom.GameObject, "Clear");
        clear.Color = Engine.Color.Clear;
        host.RunFrame();

        var items = new List<CanvasDrawItem>();
        CanvasSystem.Ensure().CollectDrawList(items);
        // A parent comes before its children and these before its next sibling: A, A1, B. The
        // inactive image and the fully transparent one are left out.
        Assert.Equal(new[] { "Low", "A", "A1", "B" }, items.Select(i => i.Graphic.Name));

        top.SortingOrder = -10;
        // The same list is passed again and must be refilled, not appended to. The new sorting
        // order counts without a frame in between.
        CanvasSystem.Ensure().CollectDrawList(items);
        Assert.Equal(new[] { "A", "A1", "B", "Low" }, items.Select(i => i.Graphic.Name));

        top.GameObject.SetActive(false);
        CanvasSystem.Ensure().CollectDrawList(items);
        Assert.Equal(new[] { "Low" }, items.Select(i => i.Graphic.Name));
        Assert.NotNull(a1);
        Assert.NotNull(b);
        Assert.NotNull(low);
    }
}

/*
 * Checks where elements end up after layout: percentage and absolute boxes, column and row flow,
 * text sizes, transforms and picking. A test builds a tree in a panel of known size, validates the
 * layout and compares rectangles worked out by hand. Layout rectangles are relative to the parent,
 * while picking and world bounds use panel coordinates. After changing a size, a style or the
 * measurer, tests validate again before reading.
 */
using System.Numerics;
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// All four numbers are percentages of the parent, so boxes can be nested and still follow a
    /// resize.
    /// </summary>
    static VisualElement Box(string name, float l, float t, float w, float h)
    {
        var e = new VisualElement { Name = name };
        e.Style.Position = Position.Absolute;
        e.Style.Left = Length.Percent(l);
        e.Style.Top = Length.Percent(t);
        e.Style.Width = Length.Percent(w);
        e.Style.Height = Length.Percent(h);
        return e;
    }

    [Fact]
    public void Percent_boxes_resolve_against_the_parent_after_layout_and_follow_a_resize()
    {
        var panel = new Panel(1000, 500);
        var root = new VisualElement();
        panel.VisualTree.Add(root);
        var monkeys = Box("Monkeys", 14, 18, 72, 43);
        var seat = Box("Monkey2", 33.33f, 0, 33.33f, 100);
        var nameRow = Box("NameRow", 0, -14, 100, 20);
        root.Add(monkeys);
        monkeys.Add(seat);
        seat.Add(nameRow);
        panel.ValidateLayout();

        Assert.Equal(new Rect(1000 * 0.14f, 500 * 0.18f, 720, 500 * 0.43f), monkeys.Layout);
        Assert.Equal(720 * 0.3333f, seat.Layout.X, 3);
        Assert.Equal(215, seat.Layout.Height, 3);
        // Percentages may be negative: -14% of the 215 high seat puts the row about 30 units above
        // its parent's top.
        Assert.Equal(-0.14f * 215, nameRow.Layout.Y, 3);
        // World position adds up the parents' offsets: 140 for the outer box plus about 240 for
        // the seat inside it.
        Assert.Equal(140 + 720 * 0.3333f, seat.WorldBound.X, 2);

        panel.SetSize(2000, 500);
        panel.ValidateLayout();
        // Only the panel's size changed, and 72% of 2000 is 1440.
        Assert.Equal(1440, monkeys.ResolvedStyle.Width, 3);
    }

    [Fact]
    public void Absolute_box_stretches_between_left_and_right_and_anchors_to_bottom_right()
    {
        var panel = new Panel(400, 300);
        var root = new VisualElement();
        root.Style.SetPaddings(10);
        root.Style.SetBorderWidths(5);
        panel.VisualTree.Add(root);
        var fill = new VisualElement();
        fill.Style.Position = Position.Absolute;
        // With no width or height given, the four zero insets alone decide the size: 400 - 2 * 5
        // by 300 - 2 * 5.
        fill.Style.Left = 0; fill.Style.Right = 0; fill.Style.Top = 0; fill.Style.Bottom = 0;
        var corner = new VisualElement();
        corner.Style.Position = Position.Absolute;
        corner.Style.Right = 20; corner.Style.Bottom = 10; corner.Style.Width = 50; corner.Style.Height = 40;
        root.Add(fill);
        root.Add(corner);
        panel.ValidateLayout();

        // Absolute boxes sit in the padding box: inside the border, over the padding.
        Assert.Equal(new Rect(5, 5, 390, 290), fill.Layout);
        // Right and bottom insets are measured from the padding box's far edges, which puts the
        // corner at (325, 245).
        Assert.Equal(new Rect(5 + 390 - 20 - 50, 5 + 290 - 10 - 40, 50, 40), corner.Layout);
    }

    [Fact]
    public void Column_flow_stacks_with_margins_stretches_across_and_shares_space_by_flex_grow()
    {
        var panel = new Panel(300, 600);
        var root = new VisualElement();
        root.Style.SetPaddings(10);
        panel.VisualTree.Add(root);
        var header = new VisualElement();
        header.Style.Height = 50;
        header.Style.SetMargins(5);
        var body = new VisualElement();
        body.Style.FlexGrow = 1;
        var footer = new VisualElement();
        footer.Style.FlexGrow = 3;
        var hidden = new VisualElement();
        // Large on purpose: if an undisplayed element still took space, the numbers below would be
        // far off.
        hidden.Style.Height = 1000;
        hidden.Style.Display = DisplayStyle.None;
        foreach (var e in new[] { header, hidden, body, footer }) root.Add(e);
        panel.ValidateLayout();

        // Padding 10 plus margin 5 gives 15, and the width stretches to 300 - 20 - 10.
        Assert.Equal(new Rect(15, 15, 270, 50), header.Layout);
        // 580 is the height inside the padding and 60 the header with its margins. The remaining
        // 520 is shared 1 to 3, so the body gets 130 and the footer 390.
        float free = 580 - 60;
        Assert.Equal(new Rect(10, 70, 280, free / 4), body.Layout);
        Assert.Equal(new Rect(10, 70 + free / 4, 280, free * 3 / 4), footer.Layout);
    }

    [Fact]
    public void Row_flow_places_children_left_to_right_and_sizes_text_by_its_content()
    {
        var panel = new Panel(500, 100);
        var root = new VisualElement();
        root.Style.FlexDirection = FlexDirection.Row;
        panel.VisualTree.Add(root);
        var a = new Label("abcd");
        a.Style.FontSize = 20;
        var gap = new VisualElement();
        gap.Style.Width = Length.Percent(10);
        var b = new Label("开始");
        b.Style.FontSize = 20;
        b.Style.MarginLeft = 4;
        foreach (var e in new VisualElement[] { a, gap, b }) root.Add(e);
        panel.ValidateLayout();

        // Four narrow letters advance half the font size each, 4 * 10. The height stretches across
        // the row.
        Assert.Equal(new Rect(0, 0, 40, 100), a.Layout);
        Assert.Equal(new Rect(40, 0, 50, 100), gap.Layout);
        // Starts at 40 + 50 plus the left margin of 4. The two wide characters advance a full 20
        // each.
        Assert.Equal(new Rect(94, 0, 40, 100), b.Layout);
    }

    [Fact]
    public void Wrapped_text_in_a_column_grows_in_height()
    {
        var panel = new Panel(100, 400);
        var root = new VisualElement();
        panel.VisualTree.Add(root);
        var label = new Label("一二三四五六七八九十一二");
        label.Style.FontSize = 20;
        root.Add(label);
        panel.ValidateLayout();
        Assert.Equal(100, label.Layout.Width);
        // Five characters of 20 fit in 100, so twelve need three lines, each 1.2 times the font
        // size high.
        Assert.Equal(3 * 24, label.Layout.Height, 3);
    }

    [Fact]
    public void A_new_text_measurer_lays_text_out_again()
    {
        var panel = new Panel(500, 100);
        var root = new VisualElement();
        root.Style.FlexDirection = FlexDirection.Row;
        panel.VisualTree.Add(root);
        var label = new Label("abcd");
        label.Style.FontSize = 20;
        root.Add(label);
        panel.ValidateLayout();
        Assert.Equal(40, label.Layout.Width);
        // Nothing else is touched, so the assignment itself has to make the text be measured
        // again: 4 * 20 is 80.
        panel.TextMeasurer = new FixedAdvanceMeasurer { NarrowAdvance = 1f };
        panel.ValidateLayout();
        Assert.Equal(80, label.Layout.Width);
    }

    [Fact]
    public void Rotation_and_scale_turn_about_the_transform_origin_and_picking_follows()
    {
        var panel = new Panel(400, 400);
        // Ignored for picking, so a miss on the bar comes back as null instead of the root.
        var root = new VisualElement { PickingMode = PickingMode.Ignore };
        panel.VisualTree.Add(root);
        var bar = new VisualElement { Name = "Bar" };
        bar.Style.Position = Position.Absolute;
        bar.Style.Left = 100; bar.Style.Top = 190; bar.Style.Width = 200; bar.Style.Height = 20;
        bar.Style.Rotate = 90;
        root.Add(bar);
        panel.ValidateLayout();

        // (100, 10) is the bar's own middle. It stays at (200, 200) under rotation, which shows
        // that the default origin is the centre.
        var centre = bar.LocalToWorld(new Vector2(100, 10));
        Assert.Equal(200, centre.X, 3);
        Assert.Equal(200, centre.Y, 3);
        Assert.Same(bar, panel.Pick(new Vector2(200, 120)));
        // Inside the bar as laid out but outside it once turned, when it covers x 190 to 210 and y
        // 100 to 300.
        Assert.Null(panel.Pick(new Vector2(120, 200)));

        bar.Style.Rotate = 0;
        bar.Style.Scale = new Vector2(0.5f, 1f);
        // With the left edge as origin, half scale covers x 100 to 200. About the centre it would
        // be 150 to 250, and the point at 210 would wrongly hit.
        bar.Style.TransformOrigin = new TransformOrigin(Length.Percent(0), Length.Percent(50));
        panel.ValidateLayout();
        Assert.Same(bar, panel.Pick(new Vector2(190, 200)));
        Assert.Null(panel.Pick(new Vector2(210, 200)));
    }

    [Fact]
    public void Picking_skips_ignored_hidden_and_clipped_elements_and_prefers_later_siblings()
    {
        var panel = new Panel(200, 200);
        var root = new VisualElement { Name = "Root" };
        panel.VisualTree.Add(root);
        var under = Box("Under", 0, 0, 50, 50);
        var over = Box("Over", 0, 0, 50, 50);
        var clip = Box("Clip", 50, 50, 25, 25);
        clip.Style.Overflow = Overflow.Hidden;
        // Half of the 50 wide clip is 25, so this box covers 125 to 175 while the clip ends at
        // 150.
        var outside = Box("Outside", 50, 50, 100, 100);
        clip.Add(outside);
        foreach (var e in new[] { under, over, clip }) root.Add(e);
        panel.ValidateLayout();

        Assert.Same(over, panel.Pick(new Vector2(10, 10)));
        over.PickingMode = PickingMode.Ignore;
        Assert.Same(under, panel.Pick(new Vector2(10, 10)));
        under.Visible = false;
        // No layout runs between these changes, so picking must read the picking mode and
        // visibility as they are now.
        Assert.Same(root, panel.Pick(new Vector2(10, 10)));
        // The child sticks out of its clipping parent: outside the parent it is not hit.
        Assert.Same(outside, panel.Pick(new Vector2(140, 140)));
        Assert.Same(root, panel.Pick(new Vector2(160, 160)));
    }
}

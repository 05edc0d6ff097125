/*
 * Turns resolved styles into boxes in two stages: a top-down layout that fills each element's
 * Layout, then a walk that turns those boxes into world bounds and matrices. LayoutPanel starts
 * both, and styles must already be resolved because sizes and margins are read from Computed.
 * LayoutChildren sizes in-flow children, shares spare space, places them and recurses, handing
 * absolute children to LayoutAbsolute. Both call Measure, a bottom-up pass, only for sizes the
 * style leaves open. Edge sizes from ResolveBoxModel are stored on Computed, so it must run on an
 * element before its Layout or measurement uses them.
 */
using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>
/// Lays out a tree: absolute boxes (left/top/right/bottom/width/height against the parent's padding box)
/// and a plain column or row flow for the rest, with margins, padding, borders and flex-grow.
/// </summary>
internal static class LayoutEngine
{
    /// <summary>Lays out a panel: every direct child (a document root) covers the whole panel, whatever its style says.</summary>
    public static void LayoutPanel(VisualElement panelRoot, float width, float height, ITextMeasurer measurer)
    {
        var full = new Rect(0, 0, width, height);
        ResolveBoxModel(panelRoot, width);
        panelRoot.Layout = full;
        foreach (var root in panelRoot.ChildList)
        {
            ResolveBoxModel(root, width);
            // A hidden root gets an empty box, so a size from an earlier pass cannot linger.
            root.Layout = IsDisplayed(root) ? full : new Rect(0, 0, 0, 0);
            LayoutChildren(root, measurer);
        }
        // Runs last because the matrices depend on final positions and sizes throughout the tree.
        UpdateTransforms(panelRoot, Matrix3x2.Identity, Vector2.Zero);
    }

    static bool IsDisplayed(VisualElement e) => e.Computed.Display != DisplayStyle.None;

    /// <summary>
    /// Null means the style gives no usable number, so the caller picks a fallback. That covers
    /// keyword values and percentages of an infinite or NaN reference, which would otherwise spread
    /// through the sums.
    /// </summary>
    static float? Explicit(VisualElement e, StylePropertyId id, float reference)
    {
        var s = e.Computed[id];
        if (s.Keyword != StyleKeyword.Undefined) return null;
        if (s.UnitX == LengthUnit.Percent && !float.IsFinite(reference)) return null;
        return s.Length.Resolve(reference);
    }

    /// <summary>
    /// The minimum is applied after the maximum, so it wins when they conflict: 50 with max 40 and
    /// min 60 goes to 40, then 60. The result is never below zero.
    /// </summary>
    static float Clamp(VisualElement e, float v, StylePropertyId min, StylePropertyId max, float reference)
    {
        if (Explicit(e, max, reference) is { } hi) v = Math.Min(v, hi);
        if (Explicit(e, min, reference) is { } lo) v = Math.Max(v, lo);
        return Math.Max(0, v);
    }

    /// <summary>
    /// Top and bottom margins and padding also take their percentages from the width, as in CSS.
    /// Margins may be negative and pull boxes together, while padding and borders are held at zero
    /// or more.
    /// </summary>
    static void ResolveBoxModel(VisualElement e, float refWidth)
    {
        var c = e.Computed;
        if (!float.IsFinite(refWidth)) refWidth = 0;
        c.MarginLeft = Explicit(e, StylePropertyId.MarginLeft, refWidth) ?? 0;
        c.MarginTop = Explicit(e, StylePropertyId.MarginTop, refWidth) ?? 0;
        c.MarginRight = Explicit(e, StylePropertyId.MarginRight, refWidth) ?? 0;
        c.MarginBottom = Explicit(e, StylePropertyId.MarginBottom, refWidth) ?? 0;
        c.PaddingLeft = Math.Max(0, Explicit(e, StylePropertyId.PaddingLeft, refWidth) ?? 0);
        c.PaddingTop = Math.Max(0, Explicit(e, StylePropertyId.PaddingTop, refWidth) ?? 0);
        c.PaddingRight = Math.Max(0, Explicit(e, StylePropertyId.PaddingRight, refWidth) ?? 0);
        c.PaddingBottom = Math.Max(0, Explicit(e, StylePropertyId.PaddingBottom, refWidth) ?? 0);
        c.BorderLeft = Math.Max(0, c.Float(StylePropertyId.BorderLeftWidth));
        c.BorderTop = Math.Max(0, c.Float(StylePropertyId.BorderTopWidth));
        c.BorderRight = Math.Max(0, c.Float(StylePropertyId.BorderRightWidth));
        c.BorderBottom = Math.Max(0, c.Float(StylePropertyId.BorderBottomWidth));
    }

    static float HorizontalExtras(ComputedStyle c) => c.PaddingLeft + c.PaddingRight + c.BorderLeft + c.BorderRight;
    static float VerticalExtras(ComputedStyle c) => c.PaddingTop + c.PaddingBottom + c.BorderTop + c.BorderBottom;

    /// <summary>The border-box size an element wants when nothing else decides it.</summary>
    static Vector2 Measure(VisualElement e, float availableWidth, float availableHeight, ITextMeasurer m)
    {
        var c = e.Computed;
        float? w = Explicit(e, StylePropertyId.Width, availableWidth);
        float? h = Explicit(e, StylePropertyId.Height, availableHeight);
        if (w is { } ww && h is { } hh) return new Vector2(ww, hh);
        // Width covers the border box, so edges come off before content is measured: width 200
        // with padding 10 and border 1 on both sides leaves 178.
        float innerAvail = (w ?? availableWidth) - HorizontalExtras(c);
        Vector2 content = Vector2.Zero;
        if (e is TextElement t && t.Text.Length > 0)
        {
            var tl = t.LayoutFor(Math.Max(0, innerAvail), m);
            content = new Vector2(tl.Width, tl.Height);
        }
        else if (e is Image img)
        {
            content = img.IntrinsicSize;
        }
        var row = c.FlexDirection == FlexDirection.Row;
        foreach (var child in e.ChildList)
        {
            if (!IsDisplayed(child) || child.Computed.Position == Position.Absolute) continue;
            // Must precede the child's Measure, which reads the stored padding and borders, and
            // the margin sums below.
            ResolveBoxModel(child, innerAvail);
            // The infinite height makes a child's percentage height count as unset, so it is sized
            // by its content rather than by a parent height not yet known.
            var cs = Measure(child, innerAvail, float.PositiveInfinity, m);
            var cc = child.Computed;
            float cw = cs.X + cc.MarginLeft + cc.MarginRight, ch = cs.Y + cc.MarginTop + cc.MarginBottom;
            // Sizes add up along the flow and the largest counts across it: children of 40x10 and
            // 60x20 need 100x20 in a row, 60x30 in a column.
            if (row) content = new Vector2(content.X + cw, Math.Max(content.Y, ch));
            else content = new Vector2(Math.Max(content.X, cw), content.Y + ch);
        }
        // Edges are added only to a content-derived size, since an explicit one already includes
        // them.
        float fw = w ?? content.X + HorizontalExtras(c);
        float fh = h ?? content.Y + VerticalExtras(c);
        return new Vector2(Clamp(e, fw, StylePropertyId.MinWidth, StylePropertyId.MaxWidth, availableWidth),
            Clamp(e, fh, StylePropertyId.MinHeight, StylePropertyId.MaxHeight, availableHeight));
    }

    static void LayoutChildren(VisualElement e, ITextMeasurer m)
    {
        var c = e.Computed;
        // The element's own Layout must be set by now. Child boxes are relative to its border-box
        // corner, hence the border and padding in the offsets below.
        var box = e.Layout;
        float padX = c.BorderLeft, padY = c.BorderTop;
        float padW = Math.Max(0, box.Width - c.BorderLeft - c.BorderRight);
        float padH = Math.Max(0, box.Height - c.BorderTop - c.BorderBottom);
        float contentX = padX + c.PaddingLeft, contentY = padY + c.PaddingTop;
        float contentW = Math.Max(0, padW - c.PaddingLeft - c.PaddingRight);
        float contentH = Math.Max(0, padH - c.PaddingTop - c.PaddingBottom);
        bool row = c.FlexDirection == FlexDirection.Row;

        // One list per depth of the tree, kept between passes: layout runs whenever a page changes.
        var flow = RentFlow();
        float used = 0, grow = 0;
        foreach (var child in e.ChildList)
        {
            // Takes no space in the flow and its subtree is not visited; only the size is zeroed,
            // the old position stays.
            if (!IsDisplayed(child)) { child.Layout = new Rect(child.Layout.X, child.Layout.Y, 0, 0); continue; }
            var cc = child.Computed;
            if (cc.Position == Position.Absolute)
            {
                LayoutAbsolute(child, padX, padY, padW, padH, m);
                continue;
            }
            // Repeated even if Measure did it earlier, because percentages must now follow the
            // final content width, not the one assumed while measuring.
            ResolveBoxModel(child, contentW);
            float? w = Explicit(child, StylePropertyId.Width, contentW);
            float? h = Explicit(child, StylePropertyId.Height, contentH);
            float width, height;
            if (row)
            {
                // With no explicit height the child stretches across the row: content height 100
                // with margins of 5 above and below gives 90.
                height = h ?? contentH - cc.MarginTop - cc.MarginBottom;
                width = w ?? Measure(child, contentW, height, m).X;
            }
            else
            {
                width = w ?? contentW - cc.MarginLeft - cc.MarginRight;
                // Measured at the width just chosen, so wrapped text gets the height it needs
                // there.
                height = h ?? Measure(child, width, contentH, m).Y;
            }
            width = Clamp(child, width, StylePropertyId.MinWidth, StylePropertyId.MaxWidth, contentW);
            height = Clamp(child, height, StylePropertyId.MinHeight, StylePropertyId.MaxHeight, contentH);
            float main = row ? width : height;
            used += main + (row ? cc.MarginLeft + cc.MarginRight : cc.MarginTop + cc.MarginBottom);
            grow += cc.FlexGrow;
            flow.Add((child, main, row ? height : width));
        }

        // Negative when children overflow; they are then not shrunk and simply run past the end.
        float free = (row ? contentW : contentH) - used;
        float cursor = row ? contentX : contentY;
        try
        {
        foreach (var (child, baseMain, cross) in flow)
        {
            var cc = child.Computed;
            float main = baseMain;
            if (free > 0 && grow > 0 && cc.FlexGrow > 0)
            {
                // Spare space is split by weight: 90 left over with grow 1 and 2 adds 30 and 60.
                // What the following clamp cuts off is not given to siblings.
                main += free * cc.FlexGrow / grow;
                main = Clamp(child, main, row ? StylePropertyId.MinWidth : StylePropertyId.MinHeight,
                    row ? StylePropertyId.MaxWidth : StylePropertyId.MaxHeight, row ? contentW : contentH);
            }
            Rect r;
            if (row)
            {
                // Adjacent margins add up; they do not collapse into the larger one.
                cursor += cc.MarginLeft;
                r = new Rect(cursor, contentY + cc.MarginTop, main, cross);
                cursor += main + cc.MarginRight;
            }
            else
            {
                cursor += cc.MarginTop;
                r = new Rect(contentX + cc.MarginLeft, cursor, cross, main);
                cursor += main + cc.MarginBottom;
            }
            // The nudge comes after the cursor has moved, so siblings stay where the flow put
            // them.
            child.Layout = Offset(child, r);
            // Recurses while this level still iterates its list, which is why each depth needs a
            // list of its own.
            LayoutChildren(child, m);
        }
        }
        finally { ReturnFlow(flow); }
    }

    // Per thread, as tests lay panels out in parallel.
    [ProcessWide("scratch lists of this thread, emptied before each use")]
    [ThreadStatic] static Stack<List<(VisualElement El, float Main, float Cross)>>? flowPool;

    /// <summary>
    /// The pool starts as null on each thread, as a ThreadStatic field does, and is created on
    /// first use.
    /// </summary>
    static List<(VisualElement El, float Main, float Cross)> RentFlow()
    {
        var pool = flowPool ??= new();
        return pool.Count > 0 ? pool.Pop() : new List<(VisualElement El, float Main, float Cross)>();
    }

    static void ReturnFlow(List<(VisualElement El, float Main, float Cross)> flow)
    {
        // Emptied on return, so the next renter starts clean and pooled lists don't keep removed
        // elements alive.
        flow.Clear();
        (flowPool ??= new()).Push(flow);
    }

    static void LayoutAbsolute(VisualElement child, float padX, float padY, float padW, float padH, ITextMeasurer m)
    {
        ResolveBoxModel(child, padW);
        var cc = child.Computed;
        float? l = Explicit(child, StylePropertyId.Left, padW), r = Explicit(child, StylePropertyId.Right, padW);
        float? t = Explicit(child, StylePropertyId.Top, padH), b = Explicit(child, StylePropertyId.Bottom, padH);
        float? w = Explicit(child, StylePropertyId.Width, padW), h = Explicit(child, StylePropertyId.Height, padH);
        // Opposite insets decide an unset size: padding box 300 with left 20, right 30 and no
        // margins gives 250. A negative result is raised to zero by the clamp below.
        if (w is null && l is not null && r is not null) w = padW - l.Value - r.Value - cc.MarginLeft - cc.MarginRight;
        if (h is null && t is not null && b is not null) h = padH - t.Value - b.Value - cc.MarginTop - cc.MarginBottom;
        if (w is null || h is null)
        {
            var measured = Measure(child, w ?? padW, h ?? padH, m);
            w ??= measured.X;
            h ??= measured.Y;
        }
        // Clamped before positioning, since a box anchored right or bottom is placed using its
        // final size.
        float width = Clamp(child, w.Value, StylePropertyId.MinWidth, StylePropertyId.MaxWidth, padW);
        float height = Clamp(child, h.Value, StylePropertyId.MinHeight, StylePropertyId.MaxHeight, padH);
        // Left wins over right, and with neither the box sits at its margin. With width 50, right
        // 10 and no margins in a box of 300, x is 240.
        float x = l is not null ? l.Value + cc.MarginLeft : r is not null ? padW - r.Value - width - cc.MarginRight : cc.MarginLeft;
        float y = t is not null ? t.Value + cc.MarginTop : b is not null ? padH - b.Value - height - cc.MarginBottom : cc.MarginTop;
        child.Layout = new Rect(padX + x, padY + y, width, height);
        LayoutChildren(child, m);
    }

    /// <summary>A relative element's left/top (or right/bottom) nudge it from where the flow put it.</summary>
    static Rect Offset(VisualElement e, Rect r)
    {
        // Left wins over right, and right moves the other way: right 5 gives -5.
        float dx = Explicit(e, StylePropertyId.Left, 0) ?? -(Explicit(e, StylePropertyId.Right, 0) ?? 0);
        float dy = Explicit(e, StylePropertyId.Top, 0) ?? -(Explicit(e, StylePropertyId.Bottom, 0) ?? 0);
        return dx == 0 && dy == 0 ? r : r with { X = r.X + dx, Y = r.Y + dy };
    }

    static void UpdateTransforms(VisualElement e, Matrix3x2 parent, Vector2 parentOffset)
    {
        var c = e.Computed;
        var box = e.Layout;
        var offset = parentOffset + box.Position;
        // Sums layout positions only, so translate, scale and rotation show up in WorldTransform
        // but not here.
        e.WorldBound = new Rect(offset.X, offset.Y, box.Width, box.Height);
        var origin = c[StylePropertyId.TransformOrigin];
        var pivot = new Vector2(origin.Length.Resolve(box.Width), origin.LengthY.Resolve(box.Height));
        var tr = c[StylePropertyId.Translate];
        var translate = new Vector2(tr.Length.Resolve(box.Width), tr.LengthY.Resolve(box.Height));
        var scale = c.Scale;
        float rot = c.Rotate;
        Matrix3x2 local;
        // Without scale or rotation the two pivot moves cancel out, so one translation is enough.
        // Otherwise the leftmost matrix applies first: pivot to the origin, scale, rotate, then
        // back and into place.
        if (rot == 0 && scale == Vector2.One)
            local = Matrix3x2.CreateTranslation(box.Position + translate);
        else
            local = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rot * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(pivot + box.Position + translate);
        // Local comes first because vectors multiply from the left here; swapping the factors
        // would apply the parent's transform before the element's own.
        var world = local * parent;
        e.WorldTransform = world;
        foreach (var child in e.ChildList) UpdateTransforms(child, world, offset);
    }
}

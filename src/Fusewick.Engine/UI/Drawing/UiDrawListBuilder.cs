/*
 * Flattens a laid-out element tree into drawing steps in painting order: an element's own steps
 * first, then its children in list order. Build drives the recursive Visit, which emits through
 * AddPicture, AddBorders and AddText. Geometry stays in each element's own box beside its
 * transform; only clip rectangles are converted to panel space, by Bounds. Layout has to be done
 * beforehand, since boxes and transforms are read as they stand.
 */
using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>
/// Walks a laid-out tree into a <see cref="UiDrawList"/>: backgrounds, background pictures, borders,
/// images, text lines with their colour spans, opacity multiplied down the tree, clipping for overflow hidden.
/// </summary>
public static class UiDrawListBuilder
{
    public static void Build(VisualElement root, ITextMeasurer measurer, UiDrawList into)
    {
        into.Clear();
        Visit(root, 1f, measurer, into);
        // Stamped last: Clear has reset the stamp, so a walk that throws leaves a half-filled list
        // that IsCurrentFor rejects.
        into.MarkBuilt(root.Panel);
    }

    static void Visit(VisualElement e, float parentOpacity, ITextMeasurer m, UiDrawList list)
    {
        var c = e.Computed;
        // Drops the whole subtree, unlike the visibility test below, which skips only this
        // element's own steps.
        if (c.Display == DisplayStyle.None) return;
        float opacity = parentOpacity * c.Opacity;
        // Opacity is a running product, so 0.5 inside 0.5 draws at 0.25; a product this close to
        // zero ends the walk for the children too.
        if (opacity <= 0.001f) return;
        var box = new Rect(0, 0, e.Layout.Width, e.Layout.Height);
        var t = e.WorldTransform;
        // A hidden or zero-sized element draws nothing itself, but its children are still visited,
        // as they may be visible or overflow it.
        if (c.Visibility == Visibility.Visible && box.Width > 0 && box.Height > 0)
        {
            var bg = c.Color(StylePropertyId.BackgroundColor);
            if (bg.A > 0) list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Transform = t, Rect = box, Color = Fade(bg, opacity) });
            // The box inside the borders: 100 wide with borders of 2 leaves 96 starting at x = 2.
            // Borders wider than the box give 0, not a negative size.
            var inner = new Rect(c.BorderLeft, c.BorderTop, Math.Max(0, box.Width - c.BorderLeft - c.BorderRight), Math.Max(0, box.Height - c.BorderTop - c.BorderBottom));
            var bgImage = c.BackgroundImage;
            if (!bgImage.IsEmpty)
                AddPicture(list, t, inner, bgImage, c.BackgroundScaleMode, Fade(c.Color(StylePropertyId.BackgroundImageTintColor), opacity));
            if (e is Image img && !img.Picture.IsEmpty)
                AddPicture(list, t, e.ContentRect, img.Picture, img.ScaleMode, Fade(img.TintColor, opacity));
            AddBorders(list, t, box, c, opacity);
            if (e is TextElement te && te.Text.Length > 0) AddText(list, te, t, m, opacity);
        }
        var kids = e.ChildList;
        if (kids.Count == 0) return;
        bool clip = c.Overflow == Overflow.Hidden;
        if (clip)
        {
            var padding = new Rect(c.BorderLeft, c.BorderTop, Math.Max(0, box.Width - c.BorderLeft - c.BorderRight), Math.Max(0, box.Height - c.BorderTop - c.BorderBottom));
            // Clips are axis-aligned, so a rotated element clips to the rectangle enclosing its
            // padding box, not to its slanted edges.
            list.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Transform = t, Rect = Bounds(t, padding) });
        }
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], opacity, m, list);
        // Must pair with the push above; a return added between the two would leave the clip on
        // for later elements.
        if (clip) list.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
    }

    static Color Fade(Color c, float opacity) => c with { A = c.A * opacity };

    /// <summary>The axis-aligned panel rectangle around a transformed box.</summary>
    public static Rect Bounds(Matrix3x2 t, Rect r)
    {
        // All four corners are needed because rotation or mirroring changes which one is
        // outermost: a 10 by 10 box turned 45 degrees spans about 14.1 each way.
        var a = Vector2.Transform(new Vector2(r.X, r.Y), t);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), t);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), t);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), t);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    static void AddBorders(UiDrawList list, Matrix3x2 t, Rect box, ComputedStyle c, float opacity)
    {
        if (c.BorderLeft + c.BorderTop + c.BorderRight + c.BorderBottom <= 0) return;
        var color = c.Color(StylePropertyId.BorderColor);
        if (color.A <= 0) return;
        color = Fade(color, opacity);
        void Side(Rect r)
        {
            if (r.Width > 0 && r.Height > 0) list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Transform = t, Rect = r, Color = color });
        }
        // Top and bottom run the full width and the sides fill only the height between, so a
        // translucent border doesn't paint its corners twice. A 100 by 50 box with borders of 2
        // gets sides 46 high.
        Side(new Rect(0, 0, box.Width, c.BorderTop));
        Side(new Rect(0, box.Height - c.BorderBottom, box.Width, c.BorderBottom));
        Side(new Rect(0, c.BorderTop, c.BorderLeft, box.Height - c.BorderTop - c.BorderBottom));
        Side(new Rect(box.Width - c.BorderRight, c.BorderTop, c.BorderRight, box.Height - c.BorderTop - c.BorderBottom));
    }

    /// <summary>Places a picture in a box by scale mode: stretched, fitted inside (letterboxed), or filling it cropped.</summary>
    public static (Rect Dest, Rect Uv) Fit(Rect box, Vector2 pictureSize, Rect uv, ScaleMode mode)
    {
        // Besides stretching, this catches empty sizes that would otherwise be divided by below.
        if (mode == ScaleMode.StretchToFill || pictureSize.X <= 0 || pictureSize.Y <= 0 || box.Width <= 0 || box.Height <= 0)
            return (box, uv);
        float pictureAspect = pictureSize.X / pictureSize.Y, boxAspect = box.Width / box.Height;
        if (mode == ScaleMode.ScaleToFit)
        {
            if (pictureAspect > boxAspect)
            {
                // A 200 by 100 picture in a 100 by 100 box becomes 100 by 50, moved down by 25.
                float h = box.Width / pictureAspect;
                return (new Rect(box.X, box.Y + (box.Height - h) / 2, box.Width, h), uv);
            }
            float w = box.Height * pictureAspect;
            return (new Rect(box.X + (box.Width - w) / 2, box.Y, w, box.Height), uv);
        }
        if (pictureAspect > boxAspect)
        {
            // The box stays whole and the uv is narrowed about its centre: aspect 2 in a square
            // box keeps 0.5, so a full uv runs from 0.25 to 0.75. Working relative to the given uv
            // keeps the crop inside a sprite's own part of the texture.
            float keep = boxAspect / pictureAspect;
            return (box, new Rect(uv.X + uv.Width * (1 - keep) / 2, uv.Y, uv.Width * keep, uv.Height));
        }
        float keepV = pictureAspect / boxAspect;
        return (box, new Rect(uv.X, uv.Y + uv.Height * (1 - keepV) / 2, uv.Width, uv.Height * keepV));
    }

    static void AddPicture(UiDrawList list, Matrix3x2 t, Rect box, Background picture, ScaleMode mode, Color tint)
    {
        var tex = picture.SourceTexture;
        if (tex is null || tex.Width <= 0 || tex.Height <= 0) return;
        var uv = new Rect(0, 0, 1, 1);
        if (picture.Sprite is { IsDestroyed: false } s)
        {
            // Sprite rects count rows from the bottom; the drawn uv counts them from the top.
            var r = s.Rect;
            // With a texture 100 high, a sprite at Y = 10 and 30 high has its top row at v = 1 -
            // 40/100 = 0.6.
            uv = new Rect(r.X / tex.Width, 1 - (r.Y + r.Height) / tex.Height, r.Width / tex.Width, r.Height / tex.Height);
        }
        var (dest, fitted) = Fit(box, picture.PixelSize, uv, mode);
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Image, Transform = t, Rect = dest, Uv = fitted, Texture = tex, Color = tint });
    }

    static void AddText(UiDrawList list, TextElement te, Matrix3x2 t, ITextMeasurer m, float opacity)
    {
        var c = te.Computed;
        var content = te.ContentRect;
        var layout = te.LayoutFor(content.Width, m);
        var rich = te.Rich;
        var font = te.FontRequest;
        var align = c.TextAlign;
        float spacing = c.LetterSpacingPx;
        var color = c.Color(StylePropertyId.Color);
        float outline = Math.Max(0, c.Float(StylePropertyId.TextOutlineWidth));
        var outlineColor = Fade(c.Color(StylePropertyId.TextOutlineColor), opacity);
        // The spare height is shared out by the alignment factor; when the text is taller than its
        // box the spare is negative, and a factor above 0 moves the start above the content box.
        float y = content.Y + (content.Height - layout.Height) * align.Vertical();
        var text = rich.Plain;
        var lines = layout.Lines;
        var spans = rich.Spans;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = content.X + (content.Width - line.Width) * align.Horizontal();
            int end = line.Start + line.Length;
            for (int si = 0; si < spans.Count; si++)
            {
                var span = spans[si];
                // Cuts the span to this line: characters 5 to 15 on a line covering 10 to 30 give
                // the run 10 to 15. A span crossing a line break thus yields one run per line.
                int s = Math.Max(span.Start, line.Start), e = Math.Min(span.Start + span.Length, end);
                if (e <= s) continue;
                // The rectangle carries only the run's left edge, top and line height; its width
                // is left at 0.
                list.Add(new UiDrawCommand
                {
                    Kind = UiDrawKind.Text,
                    Transform = t,
                    Rect = new Rect(x, y, 0, layout.LineHeight),
                    TextSource = text,
                    TextStart = s,
                    TextLength = e - s,
                    Font = font,
                    Color = Fade(span.Color ?? color, opacity),
                    LetterSpacing = spacing,
                    OutlineWidth = outline,
                    OutlineColor = outlineColor,
                    Italic = c.FontStyle.IsItalic(),
                });
                // Advance counts only the gaps inside the run, so one more spacing separates it
                // from the next run.
                x += Advance(text.AsSpan(s, e - s), font, spacing, m) + spacing;
            }
            y += layout.LineHeight;
        }
    }

    static float Advance(ReadOnlySpan<char> s, in FontRequest font, float spacing, ITextMeasurer m)
    {
        float w = 0;
        int n = 0;
        // Counts runes, not chars, so a surrogate pair is measured once and adds one gap.
        foreach (var r in s.EnumerateRunes())
        {
            w += m.Advance(r, font);
            n++;
        }
        // Three runes of width 10 with spacing 2 give 30 + 2 * 2 = 34.
        return n > 1 ? w + spacing * (n - 1) : w;
    }
}

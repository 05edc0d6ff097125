using System.Text;

namespace Fusewick.Engine.UI;

/// <summary>One laid-out line: a range of the plain text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Text broken into lines for a width, with the measurer the panel uses.</summary>
public sealed class TextLayout
{
    readonly List<TextLine> lines = new();

    TextLayout() { }

    void Finish(float lineHeight)
    {
        LineHeight = lineHeight;
        Width = 0;
        foreach (var l in lines) Width = Math.Max(Width, l.Width);
        Height = lines.Count * lineHeight;
    }

    public IReadOnlyList<TextLine> Lines => lines;
    public float LineHeight { get; private set; }
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (infinity: only at newlines).
    /// A word wider than the line is broken between characters; spaces at a wrap hang past the edge.
    /// </summary>
    public static TextLayout Build(string text, in FontRequest font, float letterSpacing, float maxWidth, ITextMeasurer measurer)
        => Build(text, font, letterSpacing, maxWidth, measurer, null);

    /// <summary>As <see cref="Build(string, in FontRequest, float, float, ITextMeasurer)"/>, into a layout no longer wanted: a label whose text changes lays out into the lists it has.</summary>
    internal static TextLayout Build(string text, in FontRequest font, float letterSpacing, float maxWidth, ITextMeasurer measurer, TextLayout? into)
    {
        measurer.Prepare(text, font);
        var layout = into ?? new TextLayout();
        var lines = layout.lines;
        lines.Clear();
        float lineHeight = measurer.LineHeight(font);
        int lineStart = 0;
        float width = 0;          // width of [lineStart, i) including trailing letter spacing
        int breakAt = -1;         // index where the next line would start if we broke at the last opportunity
        float widthAtBreak = 0;   // visible width of the line up to that break
        Rune prev = default;
        bool hasPrev = false;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int used);
            if (r.Value == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), VisibleWidth(text, lineStart, i, font, letterSpacing, measurer)));
                i += used;
                lineStart = i;
                width = 0; breakAt = -1; hasPrev = false;
                continue;
            }
            if (r.Value == '\r') { i += used; continue; }
            if (hasPrev && LineBreaking.CanBreakBetween(prev, r))
            {
                breakAt = i;
                widthAtBreak = VisibleWidth(text, lineStart, i, font, letterSpacing, measurer);
            }
            float adv = measurer.Advance(r, font);
            bool overflow = width + adv > maxWidth + 0.01f && i > lineStart && !LineBreaking.IsSpace(r);
            if (overflow)
            {
                int next = breakAt > lineStart ? breakAt : i;
                float w = breakAt > lineStart ? widthAtBreak : VisibleWidth(text, lineStart, i, font, letterSpacing, measurer);
                lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, next), w));
                while (next < text.Length && text[next] is ' ' or '\t') next++;
                lineStart = next;
                i = next;
                width = 0; breakAt = -1; hasPrev = false;
                continue;
            }
            width += adv + letterSpacing;
            prev = r;
            hasPrev = true;
            i += used;
        }
        if (lineStart < text.Length || lines.Count == 0)
            lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, text.Length), VisibleWidth(text, lineStart, text.Length, font, letterSpacing, measurer)));
        layout.Finish(lineHeight);
        return layout;
    }

    static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] is ' ' or '\t' or '\r') end--;
        return end - start;
    }

    static float VisibleWidth(string text, int start, int end, in FontRequest font, float spacing, ITextMeasurer m)
    {
        end = start + TrimEnd(text, start, end);
        float w = 0;
        int n = 0;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var r, out int used);
            w += m.Advance(r, font);
            n++;
            i += used;
        }
        return n > 1 ? w + spacing * (n - 1) : w;
    }

    /// <summary>The widest line when nothing wraps.</summary>
    public static float MeasureUnwrapped(string text, in FontRequest font, float letterSpacing, ITextMeasurer measurer)
        => Build(text, font, letterSpacing, float.PositiveInfinity, measurer).Width;
}

using System.Text;

namespace Fusewick.Engine.UI;

/// <summary>A stretch of plain text drawn in one colour (null: the element's own colour).</summary>
public readonly record struct TextSpan(int Start, int Length, Color? Color);

/// <summary>Plain text and its colour spans, from text with &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt; tags.</summary>
public sealed class RichText
{
    RichText(string plain, TextSpan[] spans)
    {
        this.plain = plain;
        this.spans = spans;
    }

    string plain;
    TextSpan[] spans;

    public string Plain => plain;
    public IReadOnlyList<TextSpan> Spans => spans;

    /// <summary>Becomes plain text, in one span of the element's colour, reusing its span array where it can.</summary>
    internal RichText ResetPlain(string text)
    {
        if (text.Length == 0) spans = [];
        else
        {
            if (spans.Length != 1) spans = new TextSpan[1];
            spans[0] = new TextSpan(0, text.Length, null);
        }
        plain = text;
        return this;
    }

    public static RichText PlainOnly(string text) => new(text, text.Length == 0 ? [] : [new TextSpan(0, text.Length, null)]);

    /// <summary>Tags that are not colour tags, or colours that do not parse, stay as literal text.</summary>
    public static RichText Parse(string text)
    {
        if (text.IndexOf('<') < 0) return PlainOnly(text);
        var sb = new StringBuilder(text.Length);
        var spans = new List<TextSpan>();
        var stack = new Stack<Color>();
        int spanStart = 0;
        void Flush()
        {
            if (sb.Length > spanStart) spans.Add(new TextSpan(spanStart, sb.Length - spanStart, stack.Count > 0 ? stack.Peek() : null));
            spanStart = sb.Length;
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        var value = tag[6..].Trim().Trim('"');
                        if (Color.TryParseHex(value, out var c))
                        {
                            Flush();
                            stack.Push(c);
                            i = close + 1;
                            continue;
                        }
                    }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                    {
                        Flush();
                        stack.Pop();
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return new RichText(sb.ToString(), spans.ToArray());
    }
}

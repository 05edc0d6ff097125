namespace Fusewick.Engine.UI;

/// <summary>An element that shows text, with optional &lt;color=…&gt; spans.</summary>
public class TextElement : VisualElement
{
    public const string TextElementClassName = "vellum-text-element";

    string text = "";
    bool enableRichText = true;
    RichText? parsed;
    // Two, as layout measures at one width and drawing lays out at the content box's.
    TextLayout? cachedLayout, otherLayout;
    (float Width, FontRequest Font, float Spacing, string Text, ITextMeasurer? Measurer) cachedKey, otherKey;

    public TextElement()
    {
        AddToClassList(TextElementClassName);
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            parsed = null;
            cachedLayout = otherLayout = null;
            MarkLayoutDirty();
        }
    }

    public bool EnableRichText
    {
        get => enableRichText;
        set
        {
            if (value == enableRichText) return;
            enableRichText = value;
            parsed = null;
            cachedLayout = otherLayout = null;
            MarkLayoutDirty();
        }
    }

    /// <summary>The text as drawn: tags taken out when rich text is on.</summary>
    public RichText Rich => parsed ??= enableRichText ? RichText.Parse(text) : RichText.PlainOnly(text);

    internal FontRequest FontRequest => new(Computed.EffectiveFont, Computed.FontSizePx, Computed.FontStyle.IsBold());

    /// <summary>The lines for a content width, cached until text, font or width change.</summary>
    internal TextLayout LayoutFor(float width, ITextMeasurer measurer)
    {
        var font = FontRequest;
        if (Computed.WhiteSpace == WhiteSpace.NoWrap) width = float.PositiveInfinity;
        var key = (width, font, Computed.LetterSpacingPx, text, measurer);
        if (cachedLayout is not null && cachedKey.Equals(key)) return cachedLayout;
        if (otherLayout is not null && otherKey.Equals(key))
        {
            (cachedLayout, otherLayout) = (otherLayout, cachedLayout);
            (cachedKey, otherKey) = (otherKey, cachedKey);
            return cachedLayout;
        }
        (otherLayout, otherKey) = (cachedLayout, cachedKey);
        cachedKey = key;
        return cachedLayout = TextLayout.Build(Rich.Plain, font, Computed.LetterSpacingPx, width, measurer);
    }
}

public class Label : TextElement
{
    public const string LabelClassName = "vellum-label";

    public Label() : this("") { }

    public Label(string text)
    {
        AddToClassList(LabelClassName);
        Text = text;
    }
}

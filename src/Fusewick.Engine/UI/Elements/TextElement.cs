namespace Fusewick.Engine.UI;

/// <summary>An element that shows text, with optional &lt;color=…&gt; spans.</summary>
public class TextElement : VisualElement
{
    public const string TextElementClassName = "vellum-text-element";

    string text = "";
    bool enableRichText = true;
    RichText? parsed;
    internal TextLayout? CachedLayout;
    internal (float Width, FontRequest Font, float Spacing, string Text, ITextMeasurer? Measurer) CachedKey;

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
            CachedLayout = null;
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
            CachedLayout = null;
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
        if (CachedLayout is not null && CachedKey.Equals(key)) return CachedLayout;
        CachedKey = key;
        return CachedLayout = TextLayout.Build(Rich.Plain, font, Computed.LetterSpacingPx, width, measurer);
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

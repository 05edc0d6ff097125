namespace Fusewick.Engine.UI;

/// <summary>An element that shows text, with optional &lt;color=…&gt; spans.</summary>
public class TextElement : VisualElement
{
    public const string TextElementClassName = "vellum-text-element";

    string text = "";
    bool enableRichText = true;
    RichText? parsed, spareParsed;
    // Two, as layout measures at one width and drawing lays out at the content box's. A change of
    // text keeps the objects, so a clock that ticks lays out into the lines it has.
    TextLayout? cachedLayout, otherLayout;
    (float Width, FontRequest Font, float Spacing, string Text, ITextMeasurer? Measurer) cachedKey, otherKey;
    bool cachedValid, otherValid;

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
            Forget();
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
            Forget();
            MarkLayoutDirty();
        }
    }

    void Forget()
    {
        spareParsed = parsed ?? spareParsed;
        parsed = null;
        cachedValid = otherValid = false;
    }

    /// <summary>The text as drawn: tags taken out when rich text is on.</summary>
    public RichText Rich => parsed ??= Parse();

    RichText Parse()
    {
        bool plain = !enableRichText || text.IndexOf('<') < 0;
        if (!plain || spareParsed is not { } spare) return enableRichText ? RichText.Parse(text) : RichText.PlainOnly(text);
        spareParsed = null;
        return spare.ResetPlain(text);
    }

    internal FontRequest FontRequest => new(Computed.EffectiveFont, Computed.FontSizePx, Computed.FontStyle.IsBold());

    /// <summary>The lines for a content width, cached until text, font or width change.</summary>
    internal TextLayout LayoutFor(float width, ITextMeasurer measurer)
    {
        var font = FontRequest;
        if (Computed.WhiteSpace == WhiteSpace.NoWrap) width = float.PositiveInfinity;
        var key = (width, font, Computed.LetterSpacingPx, text, measurer);
        if (cachedValid && cachedKey.Equals(key)) return cachedLayout!;
        if (otherValid && otherKey.Equals(key))
        {
            (cachedLayout, otherLayout) = (otherLayout, cachedLayout);
            (cachedKey, otherKey) = (otherKey, cachedKey);
            (cachedValid, otherValid) = (otherValid, cachedValid);
            return cachedLayout!;
        }
        // The layout left behind is laid out anew; the current one is kept as the other.
        var spare = otherLayout;
        (otherLayout, otherKey, otherValid) = (cachedLayout, cachedKey, cachedValid);
        cachedKey = key;
        cachedValid = true;
        return cachedLayout = TextLayout.Build(Rich.Plain, font, Computed.LetterSpacingPx, width, measurer, spare);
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

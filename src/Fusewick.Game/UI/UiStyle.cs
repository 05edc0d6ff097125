using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.UI;

/// <summary>
/// The styling toolbox of the pages laid out in code: percent boxes, pictures, bare buttons, text
/// styles and showing or hiding. Every helper takes a missing element as nothing to do.
/// </summary>
public static class UiStyle
{
    /// <summary>Places the element absolutely, in percent of its parent.</summary>
    public static void SetAbsolutePercent(VisualElement? element, float left, float top, float width, float height)
    {
        if (element is null) return;
        var s = element.Style;
        s.Position = Position.Absolute;
        s.Left = Length.Percent(left);
        s.Top = Length.Percent(top);
        s.Width = Length.Percent(width);
        s.Height = Length.Percent(height);
    }

    /// <summary>The texture already set, else the resource of that name; a missing one is logged for its page.</summary>
    public static Texture? TextureOrLoad(Texture? texture, string name, string page, string kind)
    {
        if (texture != null) return texture;
        var loaded = Resources.Load<Texture>(name);
        if (loaded == null) Log.Warning("[" + page + "] Could not load " + kind + " texture '" + name + "'.");
        return loaded;
    }

    /// <summary>The element's background picture (none for a missing texture).</summary>
    public static void Picture(VisualElement? element, Texture? texture, ScaleMode mode = ScaleMode.ScaleToFit)
    {
        if (element is null) return;
        element.Style.BackgroundImage = texture != null ? Background.FromTexture(texture) : StyleKeyword.Null;
        element.Style.BackgroundScaleMode = mode;
    }

    /// <summary>A stretched picture that lets the pointer through: a background layer.</summary>
    public static void Layer(VisualElement? element, Texture? texture)
    {
        if (element is null) return;
        element.PickingMode = PickingMode.Ignore;
        element.Style.BackgroundColor = Color.Clear;
        Picture(element, texture, ScaleMode.StretchToFill);
    }

    /// <summary>A button with no margin, padding, border, fill or text of its own: its picture is all it shows.</summary>
    public static void StyleTransparentButton(Button? button)
    {
        if (button is null) return;
        Unframe(button);
        button.Text = "";
    }

    /// <summary>A button that is only its caption: no margin, padding, border, fill, picture or button class.</summary>
    public static void StyleTransparentTextButton(Button? button)
    {
        if (button is null) return;
        Unframe(button);
        button.Style.BackgroundImage = StyleKeyword.None;
        button.RemoveFromClassList(Button.ButtonClassName);
    }

    static void Unframe(Button button)
    {
        button.Style.SetMargins(0);
        button.Style.SetPaddings(0);
        button.Style.SetBorderWidths(0);
        button.Style.BackgroundColor = Color.Clear;
    }

    /// <summary>Text without margin or padding, on one line unless it may wrap.</summary>
    public static void StyleText(VisualElement? element, float fontSize, Color color, TextAnchor anchor = TextAnchor.MiddleCenter,
        FontStyle style = FontStyle.Bold, bool wrap = false)
    {
        if (element is null) return;
        var s = element.Style;
        s.SetMargins(0);
        s.SetPaddings(0);
        s.FontSize = fontSize;
        s.WhiteSpace = wrap ? WhiteSpace.Normal : WhiteSpace.NoWrap;
        s.TextAlign = anchor;
        s.FontStyle = style;
        s.Color = color;
    }

    /// <summary>Shows or hides the element, keeping its place in the layout.</summary>
    public static void SetShown(VisualElement? element, bool shown)
    {
        if (element is not null) element.Visible = shown;
    }

    /// <summary>Shows the element, or hides it and takes it out of the layout.</summary>
    public static void SetDisplayed(VisualElement? element, bool displayed)
    {
        if (element is null) return;
        element.Visible = displayed;
        element.Style.Display = displayed ? DisplayStyle.Flex : DisplayStyle.None;
    }

    /// <summary>Hides the element and takes it out of the layout.</summary>
    public static void Undisplay(VisualElement? element) => SetDisplayed(element, false);
}

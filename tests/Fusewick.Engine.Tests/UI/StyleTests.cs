/*
 * Checks how style text is parsed, matched to elements and resolved into final values. The tests
 * of matching and inheritance get a panel from MakePanel, add elements, call ValidateLayout and
 * then read ResolvedStyle; after a class changes, the layout must be validated again before
 * reading. The remaining tests need no panel: they set values on an element's Style, or run
 * StyleDeclarations.Apply on a bare Style, and read back what was specified, with its unit or
 * keyword.
 */
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

public class StyleTests
{
    /// <summary>
    /// The sheet hangs on the root element, so its rules can match the root itself as well as what
    /// is added below it. Passing null attaches no sheet.
    /// </summary>
    static (Panel panel, VisualElement root) MakePanel(string? css = null, float w = 800, float h = 600)
    {
        var panel = new Panel(w, h);
        var root = new VisualElement { Name = "Root" };
        if (css is not null) root.AddStyleSheet(StyleSheet.Parse(css));
        panel.VisualTree.Add(root);
        return (panel, root);
    }

    /// <summary>
    /// Rules merge property by property. The classed label takes its letter spacing of 3 from the
    /// second .big rule, yet keeps the font size of 20 from the first, because the second doesn't
    /// mention it.
    /// </summary>
    [Fact]
    public void Inline_beats_id_beats_class_beats_type_and_later_rules_win_ties()
    {
        var (panel, root) = MakePanel("""
            Label { font-size: 10px; color: #111111; }
            .big { font-size: 20px; letter-spacing: 1px; }
            .big { letter-spacing: 3px; }
            #Title { font-size: 30px; }
            """);
        var plain = new Label { Name = "Plain" };
        var classed = new Label { Name = "Classed" };
        classed.AddToClassList("big");
        var titled = new Label { Name = "Title" };
        titled.AddToClassList("big");
        // Shares its name and class with the titled label, so the #Title rule matches it too and
        // only the inline value can account for 44 instead of 30.
        var inline = new Label { Name = "Title" };
        inline.AddToClassList("big");
        inline.Style.FontSize = 44;
        foreach (var e in new[] { plain, classed, titled, inline }) root.Add(e);
        panel.ValidateLayout();

        Assert.Equal(10, plain.ResolvedStyle.FontSize);
        Assert.Equal(20, classed.ResolvedStyle.FontSize);
        Assert.Equal(3, classed.ResolvedStyle.LetterSpacing);
        Assert.Equal(30, titled.ResolvedStyle.FontSize);
        Assert.Equal(44, inline.ResolvedStyle.FontSize);
        Assert.Equal(Color.FromBytes(0x11, 0x11, 0x11), plain.ResolvedStyle.Color);
    }

    [Fact]
    public void Game_sheets_beat_the_built_in_button_look_and_removing_the_class_drops_it()
    {
        var (panel, root) = MakePanel(".plain { background-color: rgba(0, 0, 0, 0); }");
        // This button has no class from the sheet. Its visible background shows that there is a
        // built-in look for the sheet to override on the other one.
        var b = new Button();
        var styled = new Button();
        styled.AddToClassList("plain");
        root.Add(b);
        root.Add(styled);
        panel.ValidateLayout();
        Assert.NotEqual(0, b.ResolvedStyle.BackgroundColor.A);
        Assert.Equal(0, styled.ResolvedStyle.BackgroundColor.A);

        // The built-in look is tied to this class name and not to the Button type, so removing the
        // class takes away the background and the border.
        b.RemoveFromClassList(Button.ButtonClassName);
        panel.ValidateLayout();
        Assert.Equal(0, b.ResolvedStyle.BackgroundColor.A);
        Assert.Equal(0, b.ResolvedStyle.BorderLeftWidth);
    }

    /// <summary>
    /// The root's 40px is the base: 50% of it gives 20 on the first label. Its descendants inherit
    /// the computed 20, not the percentage, which would shrink to 10 at the next level.
    /// </summary>
    [Fact]
    public void Text_values_inherit_and_percent_font_size_is_of_the_parent()
    {
        var (panel, root) = MakePanel(".panel { color: red; font-size: 40px; -vellum-font-style: bold; }");
        root.AddToClassList("panel");
        var half = new Label("x");
        half.Style.FontSize = Length.Percent(50);
        var reset = new Label("y");
        // Initial cuts inheritance for this one property: the colour falls back to black instead
        // of the root's red, while the font size is still inherited as 40.
        reset.Style.Color = StyleKeyword.Initial;
        var deep = new VisualElement();
        var grandChild = new Label("z");
        deep.Add(grandChild);
        half.Add(deep);
        root.Add(half);
        root.Add(reset);
        panel.ValidateLayout();

        Assert.Equal(20, half.ResolvedStyle.FontSize);
        Assert.Equal(20, grandChild.ResolvedStyle.FontSize);
        Assert.Equal(Color.Red, grandChild.ResolvedStyle.Color);
        Assert.Equal(FontStyle.Bold, grandChild.ResolvedStyle.FontStyle);
        Assert.Equal(Color.Black, reset.ResolvedStyle.Color);
        Assert.Equal(40, reset.ResolvedStyle.FontSize);
    }

    [Fact]
    public void Inline_values_read_back_as_set_and_unset_reads_as_null()
    {
        var e = new VisualElement();
        // A property that was never set reads as the Null keyword, and assigning that keyword
        // later clears a set value again.
        Assert.Equal(StyleKeyword.Null, e.Style.FontSize.Keyword);
        e.Style.FontSize = Length.Percent(100);
        e.Style.LetterSpacing = 2;
        e.Style.FontStyle = FontStyle.BoldAndItalic;
        e.Style.Width = StyleKeyword.Auto;
        Assert.Equal(new StyleLength(Length.Percent(100)), e.Style.FontSize);
        Assert.Equal(Length.Px(2), e.Style.LetterSpacing.Value);
        Assert.Equal(FontStyle.BoldAndItalic, e.Style.FontStyle.Value);
        Assert.Equal(StyleKeyword.Auto, e.Style.Width.Keyword);
        e.Style.FontSize = StyleKeyword.Null;
        Assert.False(e.Style.FontSize.IsSet);
    }

    /// <summary>
    /// The target is a hoverable Button "Go" with class "big", nested as root, .outer, .row,
    /// button. So ".outer Button" matches through the row, but ".outer &gt; Button" does not, as
    /// the button's direct parent is .row.
    /// </summary>
    [Theory]
    [InlineData("Button.big:hover", true, true)]
    [InlineData("Button.big:hover", false, false)]
    [InlineData(".row > Button", true, true)]
    [InlineData(".outer Button", true, true)]
    [InlineData(".outer > Button", true, false)]
    [InlineData("#Go", false, true)]
    [InlineData("Label", true, false)]
    public void Selectors_match_type_class_pseudo_state_and_ancestry(string selector, bool hovered, bool expected)
    {
        var (panel, root) = MakePanel(selector + " { width: 77px; }");
        var outer = new VisualElement();
        outer.AddToClassList("outer");
        var row = new VisualElement();
        row.AddToClassList("row");
        var button = new Button { Name = "Go" };
        button.AddToClassList("big");
        outer.Add(row);
        row.Add(button);
        root.Add(outer);
        // The state is set before layout is validated, so the :hover rule is already in play when
        // styles resolve.
        if (hovered) button.SetPseudoState(PseudoStates.Hover, true);
        panel.ValidateLayout();
        // The width of 77 is a marker that only the rule under test sets, so equality tells
        // whether the selector matched.
        Assert.Equal(expected, button.ResolvedStyle.Width == 77);
    }

    [Theory]
    [InlineData("width: 50%", "Width", 50f, LengthUnit.Percent)]
    [InlineData("left: 12px", "Left", 12f, LengthUnit.Pixel)]
    [InlineData("font-size: 1.5", "FontSize", 1.5f, LengthUnit.Pixel)]
    [InlineData("margin-top: -4%", "MarginTop", -4f, LengthUnit.Percent)]
    public void Declarations_parse_lengths(string css, string property, float value, LengthUnit unit)
    {
        var style = new Style();
        StyleDeclarations.Apply(style, css);
        // Reflection lets one theory cover many properties, but the names in the test data are
        // strings: renaming a property of Style breaks this at run time, not at compile time.
        var len = (StyleLength)typeof(Style).GetProperty(property)!.GetValue(style)!;
        Assert.Equal(new Length(value, unit), len.Value);
    }

    [Fact]
    public void Declarations_parse_colours_angles_shorthands_and_skip_bad_ones()
    {
        // Needed for its Warnings list, which collects what the parser logs about the declarations
        // it skips.
        using var host = new HeadlessHost();
        var style = new Style();
        // In the two-value margin, the first is top and bottom, the second left and right. A bare
        // 0 is read as pixels, and the last byte of the eight-digit colour is alpha. The unknown
        // "wobble" and the unparsable opacity make the two expected warnings, without stopping the
        // declarations around them.
        StyleDeclarations.Apply(style, "background-color: #F1002640; rotate: -26deg; margin: 1px 2px; scale: 1.1; " +
            "transform-origin: 50% 0; display: none; white-space: nowrap; -vellum-text-align: middle-center; wobble: 3; opacity: lots");
        Assert.Equal(Color.FromBytes(0xF1, 0x00, 0x26, 0x40), style.BackgroundColor.Value);
        Assert.Equal(-26f, style.Rotate.Value);
        Assert.Equal(Length.Px(1), style.MarginTop.Value);
        Assert.Equal(Length.Px(2), style.MarginRight.Value);
        Assert.Equal(Length.Px(1), style.MarginBottom.Value);
        Assert.Equal(Length.Px(2), style.MarginLeft.Value);
        Assert.Equal(new System.Numerics.Vector2(1.1f, 1.1f), style.Scale.Value);
        Assert.Equal(new TransformOrigin(Length.Percent(50), Length.Px(0)), style.TransformOrigin.Value);
        Assert.Equal(DisplayStyle.None, style.Display.Value);
        Assert.Equal(WhiteSpace.NoWrap, style.WhiteSpace.Value);
        Assert.Equal(TextAnchor.MiddleCenter, style.TextAlign.Value);
        Assert.False(style.Opacity.IsSet);
        Assert.Equal(2, host.Warnings.Count(w => w.StartsWith("[StyleSheet]")));
    }
}

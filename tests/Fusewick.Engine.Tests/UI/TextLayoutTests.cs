using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

public class TextLayoutTests
{
    static readonly FixedAdvanceMeasurer Measurer = new();
    static readonly FontRequest Font10 = new(null, 10, false);

    static string[] Lines(string text, float width, float spacing = 0)
    {
        var layout = TextLayout.Build(text, Font10, spacing, width, Measurer);
        return layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    [Theory]
    // Chinese breaks between any two characters.
    [InlineData("炸弹上有模块和显示屏", 40f, new[] { "炸弹上有", "模块和显", "示屏" })]
    // Latin words stay whole and break at spaces; a run of Latin between CJK stays together.
    [InlineData("cut the red wire", 35f, new[] { "cut the", "red", "wire" })]
    [InlineData("剪断red线缆", 30f, new[] { "剪断", "red线", "缆" })]
    // A comma never starts a line: it takes the character before it down with it.
    [InlineData("一二三，四五", 30f, new[] { "一二", "三，四", "五" })]
    // An opening bracket never ends a line.
    [InlineData("一二「三」四", 30f, new[] { "一二", "「三」", "四" })]
    // A word wider than the line breaks between letters.
    [InlineData("abcdefghij", 20f, new[] { "abcd", "efgh", "ij" })]
    // Newlines always break; nothing wraps in infinite width.
    [InlineData("模块\n图片", float.PositiveInfinity, new[] { "模块", "图片" })]
    public void Mixed_cjk_and_latin_text_breaks_where_a_reader_expects(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Widths_count_letter_spacing_between_glyphs_and_drop_trailing_spaces()
    {
        var layout = TextLayout.Build("ab  ", Font10, 2, float.PositiveInfinity, Measurer);
        Assert.Equal(5 + 2 + 5, layout.Lines[0].Width);
        Assert.Equal(12, layout.LineHeight);
        Assert.Single(TextLayout.Build("", Font10, 0, 10, Measurer).Lines);
    }

    [Fact]
    public void Colour_tags_become_spans_and_other_tags_stay_literal()
    {
        var rich = RichText.Parse("<color=#F10026>X</color><color=#F1002640>X</color><b>!</b>");
        Assert.Equal("XX<b>!</b>", rich.Plain);
        Assert.Equal(3, rich.Spans.Count);
        Assert.Equal(new TextSpan(0, 1, Color.FromBytes(0xF1, 0x00, 0x26)), rich.Spans[0]);
        Assert.Equal(new TextSpan(1, 1, Color.FromBytes(0xF1, 0x00, 0x26, 0x40)), rich.Spans[1]);
        Assert.Null(rich.Spans[2].Color);

        var broken = RichText.Parse("<color=#nothex>a</color><color=#FF0000>b");
        Assert.Equal("<color=#nothex>a</color>b", broken.Plain);
        Assert.Equal(Color.Red, broken.Spans[^1].Color);
    }

    [Fact]
    public void A_label_whose_text_changes_lays_out_and_colours_the_new_text_as_a_new_label_would()
    {
        // The label lays out into the lines and spans of its earlier text: none of them may linger.
        var panel = new Panel(40, 300);
        var label = new Label("");
        panel.VisualTree.Add(label);
        string[] texts = ["cut the red wire", "<color=#FF0000>X</color>X", "ab", "", "剪断red线缆", "cut the red wire", "ab"];
        foreach (var text in texts)
        {
            label.Text = text;
            panel.ValidateLayout();
            var fresh = new Label(text);
            var other = new Panel(40, 300);
            other.VisualTree.Add(fresh);
            other.ValidateLayout();

            Assert.Equal(fresh.Rich.Plain, label.Rich.Plain);
            Assert.Equal(fresh.Rich.Spans, label.Rich.Spans);
            Assert.Equal(fresh.LayoutFor(40, other.TextMeasurer).Lines, label.LayoutFor(40, panel.TextMeasurer).Lines);
            Assert.Equal(fresh.Layout.Height, label.Layout.Height);
        }
    }

    [Fact]
    public void A_label_with_rich_text_off_shows_its_tags()
    {
        var label = new Label("<color=#FF0000>X</color>") { EnableRichText = false };
        Assert.Equal("<color=#FF0000>X</color>", label.Rich.Plain);
        label.EnableRichText = true;
        Assert.Equal("X", label.Rich.Plain);
    }
}

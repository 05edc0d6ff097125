/*
 * Checks the commands that the draw list builder emits for small element trees: their kind, order,
 * rectangle, colour and transform. A test hangs elements under a root in a 400 by 300 panel, has
 * the layout validated and the list built, then filters the commands by kind. The picture fitting
 * arithmetic is also called directly, without a panel.
 */
using System.Numerics;
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

public class DrawListTests
{
    static (Panel panel, VisualElement root) Make()
    {
        var panel = new Panel(400, 300);
        var root = new VisualElement();
        panel.VisualTree.Add(root);
        return (panel, root);
    }

    /// <summary>
    /// Layout is validated first because the commands carry laid-out rectangles. The list is new on
    /// every call, so a test may build twice and compare.
    /// </summary>
    static UiDrawList Build(Panel panel)
    {
        panel.ValidateLayout();
        var list = new UiDrawList();
        UiDrawListBuilder.Build(panel.VisualTree, panel.TextMeasurer, list);
        return list;
    }

    [Fact]
    public void Mistake_marks_draw_as_one_run_per_colour_span_with_opacity_multiplied_down()
    {
        var (panel, root) = Make();
        // Set on the parent, not on the label, so the alphas below show that opacity is passed
        // down the tree.
        root.Style.Opacity = 0.5f;
        var marks = new Label("<color=#F10026>X</color><color=#F1002640>X</color>");
        marks.Style.FontSize = 44;
        marks.Style.Color = Color.White;
        root.Add(marks);
        var runs = Build(panel).Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(2, runs.Count);
        Assert.Equal("X", runs[0].Text.ToString());
        Assert.Equal(0.5f, runs[0].Color.A, 3);
        // The span's own alpha multiplies with the inherited opacity: 0x40 is 64, and 64 / 255 *
        // 0.5 is about 0.125.
        Assert.Equal(0x40 / 255f * 0.5f, runs[1].Color.A, 3);
        // The second run starts where the first ends: one X at size 44 advances half the size, 22.
        Assert.Equal(runs[0].Rect.X + 22, runs[1].Rect.X, 3);
        Assert.Equal(44, runs[1].Font.Size);
    }

    [Fact]
    public void Hidden_and_undisplayed_elements_draw_nothing_but_visible_children_of_hidden_ones_do()
    {
        var (panel, root) = Make();
        var hidden = new VisualElement();
        hidden.Style.BackgroundColor = Color.Red;
        hidden.Style.Height = 10;
        hidden.Visible = false;
        var shown = new VisualElement();
        shown.Style.BackgroundColor = Color.Green;
        shown.Style.Height = 10;
        // Set explicitly, which lets this child show again inside its hidden parent.
        shown.Visible = true;
        hidden.Add(shown);
        var gone = new VisualElement();
        gone.Style.BackgroundColor = Color.Blue;
        gone.Style.Height = 10;
        gone.Style.Display = DisplayStyle.None;
        root.Add(hidden);
        root.Add(gone);
        var rects = Build(panel).Commands.Where(c => c.Kind == UiDrawKind.Rect).Select(c => c.Color).ToList();
        Assert.Equal(new[] { Color.Green }, rects);
    }

    [Fact]
    public void Overflow_hidden_wraps_its_children_in_a_clip_of_its_padding_box()
    {
        var (panel, root) = Make();
        var clip = new VisualElement();
        clip.Style.Position = Position.Absolute;
        clip.Style.Left = 10; clip.Style.Top = 20; clip.Style.Width = 100; clip.Style.Height = 50;
        clip.Style.SetBorderWidths(2);
        clip.Style.Overflow = Overflow.Hidden;
        clip.Add(new Label("裁剪"));
        root.Add(clip);
        var kinds = Build(panel).Commands.Select(c => c.Kind).ToList();
        int push = kinds.IndexOf(UiDrawKind.PushClip), text = kinds.IndexOf(UiDrawKind.Text), pop = kinds.IndexOf(UiDrawKind.PopClip);
        Assert.True(push >= 0 && push < text && text < pop);
        // The border is taken off each side: 10 + 2, 20 + 2, 100 - 4 and 50 - 4. The index comes
        // from an earlier build, so this also relies on equal trees giving equal command order.
        Assert.Equal(new Rect(12, 22, 96, 46), Build(panel)[push].Rect);
    }

    [Theory]
    [InlineData(ScaleMode.StretchToFill, 0, 0, 200, 100, 0, 0, 1, 1)]
    [InlineData(ScaleMode.ScaleToFit, 50, 0, 100, 100, 0, 0, 1, 1)]
    [InlineData(ScaleMode.ScaleAndCrop, 0, 0, 200, 100, 0, 0.25f, 1, 0.5f)]
    public void Pictures_place_by_scale_mode(ScaleMode mode, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        // A square picture goes into a 200 by 100 area. Fitting gives 100 by 100, centred at x 50.
        // Cropping scales it to 200 by 200 and shows the middle half, so v starts at 0.25 and
        // spans 0.5.
        var (dest, uv) = UiDrawListBuilder.Fit(new Rect(0, 0, 200, 100), new Vector2(64, 64), new Rect(0, 0, 1, 1), mode);
        Assert.Equal(new Rect(x, y, w, h), dest);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    [Fact]
    public void A_rotated_element_draws_with_its_transform_and_a_background_picture_fills_inside_the_border()
    {
        var (panel, root) = Make();
        var grade = new VisualElement();
        grade.Style.Position = Position.Absolute;
        grade.Style.Width = 100; grade.Style.Height = 40;
        grade.Style.Rotate = -12;
        grade.Style.SetBorderWidths(1);
        grade.Style.BorderColor = Color.Black;
        var tex = new Texture2D(50, 20, "A+");
        grade.Style.BackgroundImage = new Background(tex);
        grade.Style.BackgroundScaleMode = ScaleMode.ScaleToFit;
        root.Add(grade);
        var list = Build(panel);
        var image = list.Commands.Single(c => c.Kind == UiDrawKind.Image);
        Assert.Same(tex, image.Texture);
        // Inside the border 98 by 38 is left. The 50 by 20 picture scales by the smaller of 1.96
        // and 1.9, giving 95 by 38, and the 3 spare units are split, so x is 1 + 1.5.
        Assert.Equal(new Rect(2.5f, 1, 95, 38), image.Rect);
        Assert.Equal(grade.WorldTransform, image.Transform);
        Assert.NotEqual(0, image.Transform.M12);
        // One rectangle per border side; with no background colour set there is no fifth.
        Assert.Equal(4, list.Commands.Count(c => c.Kind == UiDrawKind.Rect));
    }
}

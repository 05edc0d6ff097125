/*
 * Checks that a built draw list reports itself current while nothing visible has changed, and
 * stale once something has. A test makes its own Page, which holds a small panel and the one list
 * it refills, alters the page and asks the list again. Building and asking both run a panel update
 * first, so pending style and layout work is settled before the answer is taken.
 */
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

/// <summary>A document's picture is kept while its draw list is current, so every change that shows must make it stale.</summary>
public class DrawListCurrencyTests
{
    public sealed class Page
    {
        public readonly Panel Panel = new(400, 300);
        public readonly VisualElement Box = new() { Name = "box" };
        public readonly Label Title = new("Cables");
        public readonly Image Picture = new();
        /// <summary>
        /// Kept in a field of its own so that a test can repaint its pixels while Picture goes on
        /// pointing at the same texture object.
        /// </summary>
        public readonly Texture2D Pixels = new(4, 4, "Symbol");
        public readonly UiDrawList List = new();

        public Page()
        {
            Box.Style.Width = 100;
            Box.Style.Height = 40;
            Box.Style.BackgroundColor = Color.Red;
            Picture.Texture = Pixels;
            Picture.Style.Width = 20;
            Picture.Style.Height = 20;
            Panel.VisualTree.Add(Box);
            Panel.VisualTree.Add(Title);
            Panel.VisualTree.Add(Picture);
            Rebuild();
        }

        /// <summary>
        /// Refills the same List rather than making a new one, which is how a stale list becomes
        /// current again.
        /// </summary>
        public void Rebuild()
        {
            Panel.Update(0);
            UiDrawListBuilder.Build(Panel.VisualTree, Panel.TextMeasurer, List);
        }

        public bool IsCurrent
        {
            get
            {
                Panel.Update(0);
                return List.IsCurrentFor(Panel);
            }
        }
    }

    /// <summary>
    /// Pairs a name for the failure message with one mutation, run on a fresh Page so rows cannot
    /// affect each other. The "picture pixels" row keeps the same texture object and changes only
    /// its contents, so comparing texture references would not be enough to pass it.
    /// </summary>
    public static TheoryData<string, Action<Page>> Changes => new()
    {
        { "text", p => p.Title.Text = "Symbols" },
        { "inline colour", p => p.Box.Style.BackgroundColor = Color.Blue },
        { "size", p => p.Box.Style.Width = 120 },
        { "class", p => p.Box.AddToClassList("lit") },
        { "visibility", p => p.Box.Visible = false },
        { "display", p => p.Title.Style.Display = DisplayStyle.None },
        { "opacity", p => p.Box.Style.Opacity = 0.5f },
        { "tint", p => p.Picture.TintColor = Color.Green },
        { "scale mode", p => p.Picture.ScaleMode = ScaleMode.StretchToFill },
        { "picture swapped", p => p.Picture.Texture = new Texture2D(4, 4, "Other") },
        { "picture pixels", p => { p.Pixels.SetPixel(0, 0, Color.Black); p.Pixels.Apply(); } },
        { "child added", p => p.Box.Add(new Label("new")) },
        { "child removed", p => p.Title.RemoveFromHierarchy() },
        { "panel resized", p => p.Panel.SetSize(800, 600) },
        { "element disabled", p => p.Box.SetEnabled(false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_shows_makes_the_list_stale_until_it_is_built_again(string what, Action<Page> change)
    {
        var page = new Page();
        // Without this check, a list that was never current would pass the stale assertion below.
        Assert.True(page.IsCurrent, "freshly built");
        change(page);
        Assert.False(page.IsCurrent, $"after a {what} change");
        page.Rebuild();
        Assert.True(page.IsCurrent, $"rebuilt after a {what} change");
    }

    [Fact]
    public void Steady_frames_and_writes_of_the_same_values_keep_the_list_current()
    {
        var page = new Page();
        for (int frame = 0; frame < 5; frame++)
        {
            page.Title.Text = "Cables";
            page.Box.Style.BackgroundColor = Color.Red;
            page.Box.Style.Width = 100;
            page.Picture.TintColor = Color.White;
            page.Picture.Texture = page.Pixels;
            page.Box.RemoveFromClassList("not-there");
            page.Panel.Update(frame * 16);
            // Rebuilding after the first round absorbs whatever those first writes changed. The
            // four later rounds repeat equal values at times 16 to 64, and none of them may make
            // the list stale.
            if (frame == 0) page.Rebuild();
        }
        Assert.True(page.IsCurrent);
    }

    [Fact]
    public void A_list_that_samples_a_render_texture_is_never_current_nor_one_built_from_another_panel()
    {
        var page = new Page();
        page.Box.Style.BackgroundImage = new Background(new RenderTexture(8, 8));
        page.Rebuild();
        // Nothing changed since the rebuild, so the render texture alone has to make the list
        // stale.
        Assert.False(page.IsCurrent);

        // This list samples no render texture, so the refusal has to come from the panel being a
        // different one.
        var other = new Page();
        Assert.False(other.List.IsCurrentFor(page.Panel));
    }
}

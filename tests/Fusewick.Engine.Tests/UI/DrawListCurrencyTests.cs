/*
 * Checks that a UiDrawList can tell when it no longer matches the panel it was built from. Page
 * holds a small panel with several kinds of element and the list drawn from it; Changes names
 * edits to such a page. The theory runs each edit on a new Page and expects the list to be current
 * at first, stale after the edit and current again after Rebuild. The other tests cover equal
 * writes, which must not make a list stale, and two cases where a list must not count as current.
 */
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

/// <summary>A document's picture is kept while its draw list is current, so every change that shows must make it stale.</summary>
public class DrawListCurrencyTests
{
    /// <summary>
    /// The edits in Changes only mean something against the values set here: the box starts red and
    /// 100 wide, for example, so writing those again is no change. When you alter a starting value,
    /// check that the edits still differ from it.
    /// </summary>
    public sealed class Page
    {
        public readonly Panel Panel = new(400, 300);
        public readonly VisualElement Box = new() { Name = "box" };
        public readonly Label Title = new("Cables");
        public readonly Image Picture = new();
        /// <summary>
        /// Used both as the box's background and as the picture's texture, so one edit to its
        /// pixels touches two elements.
        /// </summary>
        public readonly Texture2D Pixels = new(4, 4, "Symbol");
        public readonly Slider Volume = new(0f, 10f);
        public readonly Toggle Mute = new("Mute");
        public readonly StyleSheet Sheet = StyleSheet.Parse(".lit { background-color: #FFFF00; } .plain { border-width: 1px; }");
        public readonly UiDrawList List = new();

        public Page()
        {
            Box.Style.Width = 100;
            Box.Style.Height = 40;
            Box.Style.BackgroundColor = Color.Red;
            Box.Style.BackgroundImage = new Background(Pixels);
            Box.Style.Scale = new System.Numerics.Vector2(1, 1);
            // An explicit zero in pixels lets the "translate unit" row change nothing but the
            // unit, from 0 px to 0 percent.
            Box.Style.Translate = new TransformOrigin(Length.Px(0), Length.Px(0));
            // Gives the rows that remove or clear classes something to take away, and brings in
            // the sheet's 1px border, which the "border colour" row recolours.
            Box.AddToClassList("plain");
            Panel.VisualTree.AddStyleSheet(Sheet);
            Picture.Texture = Pixels;
            Picture.Style.Width = 20;
            Picture.Style.Height = 20;
            Volume.Style.Width = 200;
            Panel.VisualTree.Add(Box);
            Panel.VisualTree.Add(Title);
            Panel.VisualTree.Add(Picture);
            Panel.VisualTree.Add(Volume);
            Panel.VisualTree.Add(Mute);
            // Comes last, because a change made after the build would leave a new page stale from
            // the start.
            Rebuild();
        }

        /// <summary>
        /// Updates the panel before building, so the list is made from settled styles and layout.
        /// It fills the same List object again, which IsCurrent then asks.
        /// </summary>
        public void Rebuild()
        {
            Panel.Update(0);
            UiDrawListBuilder.Build(Panel.VisualTree, Panel.TextMeasurer, List);
        }

        /// <summary>
        /// Reading this updates the panel first, so an edit that only marks styles or layout as
        /// dirty has been worked out before the list is compared.
        /// </summary>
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
    /// Each row is a name for the failure message and one edit. The "rich text" row rebuilds
    /// midway: it needs a list built from tagged text, so that the switch of EnableRichText is the
    /// only change left to detect.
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
        // One part of a value at a time: the unit, the second number, the alpha, the picture itself.
        { "length unit", p => p.Box.Style.Width = Length.Percent(100) },
        { "length keyword", p => p.Box.Style.Width = StyleKeyword.Auto },
        { "colour alpha", p => p.Box.Style.BackgroundColor = new Color(1f, 0f, 0f, 0.5f) },
        { "scale height", p => p.Box.Style.Scale = new System.Numerics.Vector2(1, 2) },
        { "translate down", p => p.Box.Style.Translate = new TransformOrigin(Length.Px(0), Length.Px(5)) },
        { "translate unit", p => p.Box.Style.Translate = new TransformOrigin(Length.Px(0), Length.Percent(0)) },
        { "background picture", p => p.Box.Style.BackgroundImage = new Background(new Texture2D(4, 4, "Other")) },
        { "background cleared", p => p.Box.Style.BackgroundImage = StyleKeyword.Null },
        { "rotation", p => p.Box.Style.Rotate = 15f },
        { "text colour", p => p.Title.Style.Color = Color.Green },
        { "font size", p => p.Title.Style.FontSize = 30 },
        { "letter spacing", p => p.Title.Style.LetterSpacing = 3 },
        { "border colour", p => p.Box.Style.BorderColor = Color.Blue },
        { "rich text", p => { p.Title.Text = "<color=#00FF00FF>Cables</color>"; p.Rebuild(); p.Title.EnableRichText = !p.Title.EnableRichText; } },
        { "sprite", p => p.Picture.Sprite = new Sprite(p.Pixels, new Rect(0, 0, 2, 2)) },
        { "class removed", p => p.Box.RemoveFromClassList("plain") },
        { "class list cleared", p => p.Box.ClearClassList() },
        { "style sheet removed", p => p.Panel.VisualTree.RemoveStyleSheet(p.Sheet) },
        { "style sheet added", p => p.Title.AddStyleSheet(StyleSheet.Parse("Label { color: #00FF00; }")) },
        { "theme", p => p.Panel.Theme = null },
        { "slider moved", p => p.Volume.Value = 5f },
        { "slider range", p => p.Volume.LowValue = -10f },
        { "toggle ticked", p => p.Mute.Value = true },
        { "brought to front", p => p.Box.BringToFront() },
        { "sent to back", p => p.Mute.SendToBack() },
        { "placed behind", p => p.Picture.PlaceBehind(p.Box) },
        { "placed in front", p => p.Box.PlaceInFront(p.Title) },
        { "moved within its parent", p => p.Panel.VisualTree.Insert(0, p.Picture) },
        { "children cleared", p => p.Panel.VisualTree.Clear() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_shows_makes_the_list_stale_until_it_is_built_again(string what, Action<Page> change)
    {
        // A new page for each row keeps one edit from hiding or causing the staleness of another.
        var page = new Page();
        // Without this check, a list that was never current would pass the next assertion for the
        // wrong reason.
        Assert.True(page.IsCurrent, "freshly built");
        change(page);
        Assert.False(page.IsCurrent, $"after a {what} change");
        page.Rebuild();
        // Staleness must end with a rebuild, or the picture would be drawn anew each frame after
        // the first edit.
        Assert.True(page.IsCurrent, $"rebuilt after a {what} change");
    }

    [Fact]
    public void Steady_frames_and_writes_of_the_same_values_keep_the_list_current()
    {
        var page = new Page();
        // Frame 0 ends with a rebuild, which absorbs whatever its first writes changed. Frames 1
        // to 4 repeat the same values while the time goes on from 16 to 64, and nothing in them
        // may make the list stale.
        for (int frame = 0; frame < 5; frame++)
        {
            page.Title.Text = "Cables";
            page.Box.Style.BackgroundColor = Color.Red;
            page.Box.Style.Width = 100;
            page.Picture.TintColor = Color.White;
            page.Picture.Texture = page.Pixels;
            // The box does not have this class, so removing it must not count as a change.
            page.Box.RemoveFromClassList("not-there");
            page.Panel.Update(frame * 16);
            if (frame == 0) page.Rebuild();
        }
        Assert.True(page.IsCurrent);
    }

    [Fact]
    public void A_list_that_samples_a_render_texture_is_never_current_nor_one_built_from_another_panel()
    {
        var page = new Page();
        // What a render texture shows can change without any edit to the panel, so no comparison
        // of the elements could prove the list current, even straight after a rebuild.
        page.Box.Style.BackgroundImage = new Background(new RenderTexture(8, 8));
        page.Rebuild();
        Assert.False(page.IsCurrent);

        // Both pages are set up alike, so equal content is not enough: the list is tied to the
        // very panel it was built from.
        var other = new Page();
        Assert.False(other.List.IsCurrentFor(page.Panel));
    }
}

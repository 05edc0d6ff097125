/*
 * Checks the in-game manual on books copied from its template: where the sheets lie, which picture
 * each face shows and how the cover turns. Each test makes its own GameWorld and calls
 * BookFixture.MakeBook, which sets the page keys and runs one frame so the sheets exist, then
 * reads transforms or property blocks back. Pictures a test supplies are registered before the
 * book is made, because the book looks them up as it starts.
 */
using System.Numerics;
using Fusewick.Content.ManualBook;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Manual;

public class ManualBookTests
{
    /// <summary>
    /// The sheet count is half the pages rounded up: 9 pages need 5 sheets, the last with one
    /// printed face.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(8, 4)]
    [InlineData(9, 5)]
    public void Two_pages_make_a_sheet_and_unturned_sheets_stack_with_the_first_on_top(int pages, int sheets)
    {
        using var world = new GameWorld();
        var manual = BookFixture.MakeBook(world, BookFixture.Keys(pages));

        Assert.Equal(sheets, manual.GeneratedPapers.Count);
        // The sheet that serves as the pattern stays hidden, and only its copies are shown.
        Assert.False(manual.PaperObject!.ActiveSelf);
        var s = ManualBookTemplate.SheetSpacing;
        for (int i = 0; i < sheets; i++)
        {
            var sheet = manual.GeneratedPapers[i].Transform;
            Assert.Same(manual.Transform, sheet.Parent);
            Assert.True(sheet.GameObject.ActiveInHierarchy);
            // With 5 sheets, sheet 0 sits 5 spacings up and sheet 4 sits 1 up, which puts the
            // first page on top.
            Assert.Equal(s * (sheets - i), sheet.LocalPosition);
            Assert.True(BookFixture.SameAngles(Vector3.Zero, sheet.LocalRotation));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Turned_sheets_lie_flipped_with_the_last_turned_on_top(int turned)
    {
        using var world = new GameWorld();
        var manual = BookFixture.MakeBook(world, BookFixture.Keys(9));
        // Setting the index moves nothing by itself here; UpdatePages is called to lay the sheets
        // out.
        manual.currentOpenPageIndex = turned;
        manual.UpdatePages();

        int n = manual.GeneratedPapers.Count;
        var s = ManualBookTemplate.SheetSpacing;
        for (int i = 0; i < n; i++)
        {
            var sheet = manual.GeneratedPapers[i].Transform;
            if (i < turned)
            {
                // Turned sheets climb in Y as the index grows, the reverse of the unturned ones.
                // With 5 sheets and 2 turned, sheets 0 and 1 take 4 and 5 spacings in Y, while
                // sheets 2, 3 and 4 take 3, 2 and 1.
                Assert.Equal(new Vector3(s.X * (n - i), s.Y * (n - 1 + i), s.Z * (n - i)), sheet.LocalPosition);
                Assert.True(BookFixture.SameAngles(new Vector3(180, 0, 0), sheet.LocalRotation));
            }
            else
            {
                Assert.Equal(s * (n - i), sheet.LocalPosition);
                Assert.True(BookFixture.SameAngles(Vector3.Zero, sheet.LocalRotation));
            }
        }
        // Seen from above, the top turned sheet and the top unturned one are the highest on their sides.
        if (turned > 1) Assert.True(manual.GeneratedPapers[turned - 1].Transform.Position.Y > manual.GeneratedPapers[turned - 2].Transform.Position.Y);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    [InlineData(int.MaxValue, 5)]
    [InlineData(int.MinValue, 0)]
    public void The_turned_count_stays_between_none_and_every_sheet(int asked, int kept)
    {
        using var world = new GameWorld();
        var manual = BookFixture.MakeBook(world, BookFixture.Keys(9));
        manual.currentOpenPageIndex = asked;
        manual.UpdatePages();
        Assert.Equal(kept, manual.currentOpenPageIndex);
        // Counting the flipped sheets shows that the layout followed the clamped value, not just
        // the field.
        Assert.Equal(kept, manual.GeneratedPapers.Count(p => BookFixture.SameAngles(new Vector3(180, 0, 0), p.Transform.LocalRotation)));
    }

    [Fact]
    public void Each_page_goes_on_its_sheet_the_even_one_on_slot_1_and_a_missing_picture_keeps_the_template()
    {
        using var world = new GameWorld();
        var textures = new Dictionary<string, Texture2D>();
        for (int i = 0; i < 9; i++)
        {
            var texture = new Texture2D(2, 2, "P" + i);
            textures["P" + i] = texture;
            // With no locale set the book looks in the CHINA folder, with the same word as the
            // suffix.
            world.Host.World.Resources.RegisterInstance("Manual/CHINA/P" + i + "_CHINA", texture);
        }
        var manual = BookFixture.MakeBook(world, BookFixture.Keys(9));

        for (int i = 0; i < 9; i++)
        {
            var (sheet, slot) = global::Manual.SlotOf(i);
            // Page 3 goes to sheet 1, slot 0, and page 4 to sheet 2, slot 1.
            Assert.Equal((i / 2, i % 2 == 0 ? 1 : 0), (sheet, slot));
            Assert.Same(textures["P" + i], SlotTexture(manual.GeneratedPapers[sheet], slot));
        }
        // The ninth page is alone on the fifth sheet: its other face keeps the plain paper.
        Assert.Null(SlotTexture(manual.GeneratedPapers[4], 0));
        Assert.DoesNotContain(world.Host.Warnings, w => w.StartsWith("[Manual]"));
    }

    [Fact]
    public void A_missing_picture_is_warned_about_and_the_other_pages_are_still_put_on()
    {
        using var world = new GameWorld();
        var known = new Texture2D(2, 2, "Known");
        world.Host.World.Resources.RegisterInstance("Manual/CHINA/Known_CHINA", known);
        var manual = BookFixture.MakeBook(world, "page_nowhere", "Known");

        Assert.Contains("[Manual] Missing localized page texture 'page_nowhere' for locale 'null'.", world.Host.Warnings);
        // The known picture is page 1, so it belongs on slot 0; slot 1 was meant for the missing
        // page 0 and stays without an override.
        Assert.Same(known, SlotTexture(manual.GeneratedPapers[0], 0));
        Assert.Null(SlotTexture(manual.GeneratedPapers[0], 1));
    }

    [Fact]
    public void The_cover_shows_its_picture_and_opens_and_closes_about_the_spine()
    {
        using var world = new GameWorld();
        var manual = BookFixture.MakeBook(world, "page_cable");
        var cover = manual.CoverObject!;
        var expected = Resources.Load<Texture>("Manual/CHINA/Cover_CHINA");
        Assert.NotNull(expected);
        Assert.Same(expected, SlotTexture(cover, 0));
        // Closed is a half turn about X and open is no rotation at all, so a new book starts
        // closed.
        Assert.True(BookFixture.SameAngles(new Vector3(180, 0, 0), cover.Transform.LocalRotation));

        manual.OpenCover();
        Assert.True(BookFixture.SameAngles(Vector3.Zero, cover.Transform.LocalRotation));
        manual.CloseCover();
        Assert.True(BookFixture.SameAngles(new Vector3(180, 0, 0), cover.Transform.LocalRotation));
    }

    [Fact]
    public void A_locale_change_puts_the_pictures_of_the_new_folder_on()
    {
        using var world = new GameWorld();
        var english = new Texture2D(2, 2, "Cable EN");
        var russian = new Texture2D(2, 2, "Cable RU");
        world.Host.World.Resources.RegisterInstance("Manual/EN/Cable_EN", english);
        // The Russian folder is RU but its suffix is RUS, so the two cannot be built from one
        // code.
        world.Host.World.Resources.RegisterInstance("Manual/RU/Cable_RUS", russian);
        var manual = BookFixture.MakeBook(world, "page_cable");
        // The page starts with the default picture, a render texture, so neither registered
        // texture can be there before the locale changes.
        Assert.IsType<RenderTexture>(SlotTexture(manual.GeneratedPapers[0], 1));

        manual.OnLocaleChanged(new ManualLocale("English", "en"));
        Assert.Same(english, SlotTexture(manual.GeneratedPapers[0], 1));
        manual.OnLocaleChanged(new ManualLocale("Russian", "ru"));
        Assert.Same(russian, SlotTexture(manual.GeneratedPapers[0], 1));
        // No Russian cover was registered, and the page above still changed, so a missing cover
        // does not stop the pages.
        Assert.Contains("[Manual] Missing localized cover texture 'cover_front' for locale 'Russian (ru)'.", world.Host.Warnings);
    }

    [Fact]
    public void The_stacking_spacing_is_the_template_sheet_position()
    {
        using var world = new GameWorld();
        var manual = BookFixture.MakeBook(world, BookFixture.Keys(4));
        Assert.Equal(ManualBookTemplate.SheetSpacing, manual.PaperObject!.Transform.LocalPosition);
        // Sheet 1 of 4 lies 4 - 1 = 3 spacings up. The count is the argument, not this book's own
        // sheets, of which four pages make two.
        Assert.Equal(ManualBookTemplate.SheetSpacing * 3, manual.GetInitialPaperPosition(1, 4));
    }

    /// <summary>
    /// Reads the override of one material slot. Null means no texture was put there, which the
    /// tests take as the template's paper showing.
    /// </summary>
    static Texture? SlotTexture(GameObject go, int slot)
    {
        var block = new MaterialPropertyBlock();
        go.GetComponent<MeshRenderer>()!.GetPropertyBlock(block, slot);
        return block.GetTexture(GameShaderNames.Texture);
    }
}

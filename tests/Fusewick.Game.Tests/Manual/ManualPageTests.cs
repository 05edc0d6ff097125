/*
 * Checks the manual from three sides: how page pictures are named, what the built pages print, and
 * what a running world draws into the page textures. The naming tests call ManualTextures
 * directly, and the printing tests build an element tree and read it without a world. The drawing
 * tests need a GameWorld with a book in it. Two of them also load each page's texture and run
 * frames before they look for the UIDocument objects. CellText and SwatchColour read single table
 * cells for the cable rules test.
 */
using Fusewick.Content.ManualBook;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Fixtures;
using CableColor = Fusewick.BombCableModule.CableColor;

namespace Fusewick.Game.Tests.Manual;

public class ManualPageTests
{
    /// <summary>
    /// A null or unknown code falls back to CHINA, as the zh variants do. Matching is not by
    /// language alone: "es-ES" gives ESPANOL but "es" gives CHINA. The suffix is looked up from the
    /// folder because the two can differ: "ru" gives folder RU and suffix RUS, so the path is
    /// "Manual/RU/Cable_RUS".
    /// </summary>
    [Theory]
    [InlineData(null, "CHINA", "CHINA")]
    [InlineData("zh", "CHINA", "CHINA")]
    [InlineData("zh-CN", "CHINA", "CHINA")]
    [InlineData("zh-Hans", "CHINA", "CHINA")]
    [InlineData("zh-TW", "CHINA", "CHINA")]
    [InlineData("xx", "CHINA", "CHINA")]
    [InlineData("en", "EN", "EN")]
    [InlineData("ja", "JAPAN", "JAPAN")]
    [InlineData("ko", "KORE", "KORE")]
    [InlineData("vi", "VIETNAM", "VIETNAM")]
    [InlineData("ru", "RU", "RUS")]
    [InlineData("fr", "FRANCE", "FRANCE")]
    [InlineData("de", "GERMAN", "GERMAN")]
    [InlineData("it", "ITALY", "ITALY")]
    [InlineData("es-ES", "ESPANOL", "ESPANOL")]
    [InlineData("es", "CHINA", "CHINA")]
    [InlineData("pt-BR", "BRAZIL", "BRAZIL")]
    [InlineData("pl", "POLISH", "POLISH")]
    [InlineData("cs", "CZECH", "CZECH")]
    [InlineData("nl", "DUTCH", "DUTCH")]
    [InlineData("tr", "TR", "TR")]
    public void A_locale_code_picks_its_picture_folder_and_suffix(string? code, string folder, string suffix)
    {
        Assert.Equal(folder, ManualTextures.FolderFor(code));
        Assert.Equal(suffix, ManualTextures.SuffixFor(folder));
        // A null code is tested as no locale at all, so ResourcePath receives null and must still
        // build the CHINA path.
        var locale = code is null ? null : new ManualLocale("L", code);
        Assert.Equal("Manual/" + folder + "/Cable_" + suffix, ManualTextures.ResourcePath("Cable", locale));
    }

    /// <summary>
    /// The lookup is exact and case-sensitive: "page_cable" becomes "Cable", while "page_Cable"
    /// comes back unchanged. "cover_front" becoming "Cover" shows that it does more than strip a
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData("page_cable", "Cable")]
    [InlineData("page_calculation", "Calculation")]
    [InlineData("page_direction", "Direction")]
    [InlineData("page_switch", "Switch")]
    [InlineData("cover_front", "Cover")]
    [InlineData("Symbol", "Symbol")]
    [InlineData("page_Cable", "page_Cable")]
    public void Page_keys_map_to_resource_names_and_other_keys_stay_as_they_are(string key, string name) =>
        Assert.Equal(name, ManualTextures.PageNameFor(key));

    [Fact]
    public void Every_rule_printed_on_the_cable_page_is_the_modules_own()
    {
        var page = new CableManualPage().Build(1);
        var table = page.Q(CableManualPage.RulesTableName)!;
        // The table's first child is not a rule, so it is skipped before the rows are counted
        // against CableRules.Table.
        var rows = table.Children().Skip(1).ToArray();
        Assert.Equal(CableRules.Table.Length, rows.Length);

        var printed = new HashSet<(string, string, string)>();
        foreach (var row in rows)
        {
            var cells = row.Children().ToArray();
            Assert.Equal(3, cells.Length);
            var (lightName, three, four) = (CellText(cells[0]), CellText(cells[1]), CellText(cells[2]));
            printed.Add((lightName, three, four));

            // The row's light, read back through the module's own table, gives the printed answers.
            var rule = CableRules.Table.Single(r => r.LightName == lightName);
            Assert.True(ModuleColors.Same(rule.Light, SwatchColour(cells[0])));
            // Cell 1 must print the answer for 3 and cell 2 the answer for 4, so swapping the
            // page's columns fails here even when the set of printed names is right.
            Assert.True(CableRules.TryGetAnswer(rule.Light, 3, out var answerThree));
            Assert.True(CableRules.TryGetAnswer(rule.Light, 4, out var answerFour));
            Assert.Equal(CableRules.GetCableColorName(answerThree), three);
            Assert.Equal(CableRules.GetCableColorName(answerFour), four);
            // Answer swatches are compared through DisplayColour, the page's own mapping from a
            // cable colour, whereas the light's swatch is compared with the rule's colour
            // directly.
            Assert.True(ModuleColors.Same(CableManualPage.DisplayColour(answerThree), SwatchColour(cells[1])));
            Assert.True(ModuleColors.Same(CableManualPage.DisplayColour(answerFour), SwatchColour(cells[2])));
        }
        // Equal row counts would still allow one rule printed twice and another left out;
        // comparing the sets of light names rules that out.
        Assert.Equal(CableRules.Table.Select(r => r.LightName).ToHashSet(), printed.Select(p => p.Item1).ToHashSet());

        var legend = page.Q("Cables")!.Query<Label>().ToList().Select(l => l.Text).ToArray();
        // The legend must name each value of the enum, including one that no rule gives as an
        // answer.
        Assert.All(Enum.GetValues<CableColor>(), c => Assert.Contains(CableRules.GetCableColorName(c), legend));
    }

    [Fact]
    public void The_cover_lists_every_module_page_in_book_order()
    {
        var cover = ManualPageCatalog.Cover.Build();
        var lines = cover.Q("Contents")!.Children().Skip(1).ToArray();
        // This compares sequences, so a missing, extra or swapped title fails. The first child of
        // "Contents" was skipped because it is not a page line.
        Assert.Equal(ManualPageCatalog.Pages.Select(p => p.Title), lines.Select(l => l.Q<Label>("Title")!.Text));
        Assert.Equal("拆弹手册", cover.Q<Label>("Title")!.Text);
    }

    [Fact]
    public void Each_page_is_a_picture_drawn_by_a_document_from_that_page_while_a_book_is_out()
    {
        using var world = new GameWorld();
        var book = BookFixture.MakeBook(world, "page_cable");
        // The book holds page_cable alone, yet the whole catalog is loaded here, and one document
        // per catalog page is expected below.
        foreach (var page in ManualPageCatalog.All)
        {
            var path = ManualPageImages.PathOf(page);
            Assert.Equal("Manual/CHINA/" + page.Name + "_CHINA", path);
            var texture = Resources.Load<RenderTexture>(path);
            Assert.NotNull(texture);
            Assert.Equal((ManualPageImages.TextureWidth, ManualPageImages.TextureHeight), (texture.Width, texture.Height));
            // Loading by the base type must return the same object, so that code asking for a
            // Texture shows the very target the page is drawn into.
            Assert.Same(texture, Resources.Load<Texture>(path));
        }
        world.RunFrames(2);

        // The ManualPageView filter leaves out other UI documents. The array is kept, because the
        // later checks ask whether these same documents are switched off and on again.
        var documents = EngineObject.FindObjectsOfType<UIDocument>().Where(d => d.GetComponent<ManualPageView>() is not null).ToArray();
        Assert.Equal(ManualPageCatalog.All.Count(), documents.Length);
        var cable = documents.Single(d => d.GetComponent<ManualPageView>()!.Page is CableManualPage);
        Assert.Same(Resources.Load<RenderTexture>("Manual/CHINA/Cable_CHINA"), cable.PanelSettings!.TargetTexture);
        Assert.NotNull(cable.RootVisualElement!.Q(CableManualPage.RulesTableName));
        Assert.Equal(ManualPage.Width, cable.RootVisualElement.Q("Page")!.Layout.Width, 0.5f);

        // With the book gone the pictures are no longer drawn; a new book brings them back, page and all.
        EngineObject.Destroy(book.GetComponentInParent<ManualInteractable>()!.GameObject);
        // The destroyed book is noticed only as frames run, so the documents are checked after two
        // of them.
        world.RunFrames(2);
        Assert.All(documents, d => Assert.False(d.Enabled));
        BookFixture.MakeBook(world, "page_cable");
        world.RunFrames(2);
        Assert.All(documents, d => Assert.True(d.Enabled));
        Assert.NotNull(cable.RootVisualElement!.Q(CableManualPage.RulesTableName));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void The_mission_book_shows_the_rendered_pages_without_warnings()
    {
        var (world, book) = BookFixture.StartMission();
        // StartMission hands over the world with the book; this using declaration disposes it when
        // the test ends.
        using var _ = world;
        var manual = book.Manual!;
        Assert.Equal(ManualPageCatalog.Pages.Select(p => p.Key), manual.Pages);
        var block = new MaterialPropertyBlock();
        // The picture is set on the renderer through a property block for material index 1, so it
        // is read from there and not from the material.
        manual.GeneratedPapers[0].GetComponent<MeshRenderer>()!.GetPropertyBlock(block, 1);
        Assert.Same(Resources.Load<Texture>("Manual/CHINA/Cable_CHINA"), block.GetTexture(GameShaderNames.Texture));
        Assert.DoesNotContain(world.Host.Warnings, w => w.StartsWith("[Manual]"));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Every_page_fits_its_sheet_down_to_its_page_number()
    {
        using var world = new GameWorld();
        BookFixture.MakeBook(world, "page_cable");
        foreach (var page in ManualPageCatalog.All) Assert.NotNull(Resources.Load<RenderTexture>(ManualPageImages.PathOf(page)));
        world.RunFrames(2);
        var documents = EngineObject.FindObjectsOfType<UIDocument>().Where(d => d.GetComponent<ManualPageView>() is not null).ToArray();
        Assert.Equal(ManualPageCatalog.All.Count(), documents.Length);
        // Failures are collected rather than asserted one by one, so a single run names all the
        // pages that are too long.
        var overflowing = new List<string>();
        foreach (var document in documents)
        {
            var page = document.RootVisualElement!.Q("Page")!;
            // The last thing on the page (its number, else its body) ends inside the sheet's bottom margin.
            var last = page.Children().Last();
            // The limit is the sheet's height less its bottom padding, with half a unit for
            // rounding. The reported number is measured from the sheet's edge instead: with a
            // padding of 20, a page that runs 5 into the margin is listed as "by -15".
            if (last.Layout.YMax > ManualPage.Height - page.Style.PaddingBottom.Value.Value + 0.5f)
                overflowing.Add($"{document.GetComponent<ManualPageView>()!.Page!.Key} by {last.Layout.YMax - ManualPage.Height:0}");
        }
        Assert.Empty(overflowing);
    }

    static string CellText(VisualElement cell) => cell.Q<Label>("Text")!.Text;

    /// <summary>
    /// Reads the inline style, so it works on a page that has never been laid out or drawn.
    /// </summary>
    static Color SwatchColour(VisualElement cell) => cell.Q("Swatch")!.Style.BackgroundColor.Value;
}

/*
 * Compares the picture on each module's page with the template it depicts. Pages feeds both
 * theories with a page key and a template path, and each test opens a GameWorld before loading the
 * template. The first theory checks that the parts ShownParts finds are drawn in their own
 * colours. The second uses Centre to check which way the picture is turned, then recolours the
 * template and builds the page again to see the change.
 */
using System.Numerics;
using Fusewick.Content.Mission;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Manual;

/// <summary>Each module's page shows the module, drawn from the module's own template as the Deaf player sees it.</summary>
public class ModulePictureTests
{
    public static TheoryData<string, string> Pages() => new()
    {
        { "page_cable", CableModuleTemplate.Path },
        { "page_calculation", CalculatorModuleTemplate.Path },
        { "page_switch", ColorSwitchModuleTemplate.Path },
        { "page_direction", DirectionModuleTemplate.Path },
        { "Symbol", SymbolModuleTemplate.Path },
    };

    static ManualPage Page(string key) => ManualPageCatalog.Pages.Single(p => p.Key == key);

    /// <summary>
    /// Builds the page anew on each call, so a picture taken earlier does not show a later change
    /// to the template.
    /// </summary>
    static VisualElement Picture(ManualPage page) => page.Build().Q(ModulePicture.PictureName)!;

    /// <summary>
    /// Inactive children are fetched too, then each renderer's chain of parents is walked up to the
    /// root. A part counts as shown only if it and all its ancestors are active themselves, so a
    /// part under a switched-off group is left out.
    /// </summary>
    static IEnumerable<MeshRenderer> ShownParts(GameObject template) =>
        template.GetComponentsInChildren<MeshRenderer>(true).Where(r =>
        {
            for (var t = r.Transform; t != null; t = t.Parent) if (!t.GameObject.ActiveSelf) return false;
            return true;
        });

    [Theory]
    [MemberData(nameof(Pages))]
    public void Each_page_draws_every_part_its_module_shows_in_the_parts_own_colour(string key, string templatePath)
    {
        using var world = new GameWorld();
        var page = Page(key);
        Assert.Equal(templatePath, page.ModulePath);
        var template = Resources.Load<GameObject>(templatePath)!;
        var drawn = Picture(page).Children().ToList();
        foreach (var part in ShownParts(template))
        {
            // The lookup is by name and takes the first match, so parts that share a name are all
            // compared with the same patch.
            var patch = drawn.FirstOrDefault(e => e.Name == part.GameObject.Name);
            Assert.True(patch is not null, $"{templatePath}: {part.GameObject.Name} is not drawn");
            // A patch with children carries its colour on the first child; a plain patch carries
            // it itself.
            var colour = patch!.ChildCount > 0 ? patch[0].Style.BackgroundColor.Value : patch.Style.BackgroundColor.Value;
            Assert.True(ModuleColors.Same(part.SharedMaterial!.Color, colour), $"{templatePath}: {part.GameObject.Name} is drawn in {colour}");
        }
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_picture_is_turned_as_from_the_Deaf_seat_and_follows_a_change_to_the_template(string key, string templatePath)
    {
        using var world = new GameWorld();
        var template = Resources.Load<GameObject>(templatePath)!;
        var picture = Picture(Page(key));
        // Parts the picture names once, so each patch is its part's own.
        var unique = ShownParts(template).GroupBy(r => r.GameObject.Name).Where(g => g.Count() == 1).Select(g => g.Single()).ToArray();
        // Bounds are in world space, so centres are brought into the template's own axes before
        // sorting. Only the two extremes are compared below, the lowest at index 0 and the highest
        // at ^1.
        var byX = unique.OrderBy(r => template.Transform.InverseTransformPoint(r.Bounds.Center).X).ToArray();
        var byZ = unique.OrderBy(r => template.Transform.InverseTransformPoint(r.Bounds.Center).Z).ToArray();
        // The module's +x is the Deaf player's left, its +z the near side, drawn at the bottom.
        Assert.True(Centre(picture, byX[^1].GameObject.Name).X < Centre(picture, byX[0].GameObject.Name).X,
            $"{templatePath}: {byX[^1].GameObject.Name} (+x) is not drawn left of {byX[0].GameObject.Name}");
        // Top grows downwards in the layout, so the part with the largest z must have the larger
        // Y.
        Assert.True(Centre(picture, byZ[^1].GameObject.Name).Y > Centre(picture, byZ[0].GameObject.Name).Y,
            $"{templatePath}: {byZ[^1].GameObject.Name} (+z) is not drawn below {byZ[0].GameObject.Name}");

        var recoloured = new Color(0.1f, 0.7f, 0.9f);
        // Changes the template's shared material in place, after the first picture was built. The
        // page must therefore be built again to show whether it reads the template or keeps a
        // colour of its own.
        template.Transform.Find("Plate")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = recoloured;
        var plateDrawn = Picture(Page(key)).Children().First(e => e.Name == "Plate");
        Assert.True(ModuleColors.Same(recoloured, plateDrawn.Style.BackgroundColor.Value), "the page does not follow the template's plate");
    }

    static Vector2 Centre(VisualElement picture, string name)
    {
        // Works from inline left, top, width and height, so no layout pass is needed: a left of 10
        // and a width of 4 give an X of 12.
        var s = picture.Children().First(c => c.Name == name).Style;
        return new Vector2(s.Left.Value.Value + s.Width.Value.Value / 2f, s.Top.Value.Value + s.Height.Value.Value / 2f);
    }
}

/*
 * Checks the path from markup text to live elements: a template is parsed once, then instantiated
 * or cloned into trees that are queried by name and type. Names, classes, inline styles, embedded
 * and external style sheets and control values are compared with what the markup says. Faulty
 * markup has to be reported through the log and not by throwing, so those tests start a headless
 * host before parsing to collect the messages.
 */
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

public class MarkupTests
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped, so the XML declaration is the very
    /// first text, as XML requires.
    /// </summary>
    const string Menu = """
        <?xml version="1.0" encoding="utf-8"?>
        <ui:Vellum xmlns:ui="urn:fusewick:vellum">
          <ui:Style>
            .panel { background-color: #203040; }
            .nav-button { font-size: 48px; color: white; }
          </ui:Style>
          <!-- the main menu -->
          <ui:VisualElement name="Root" class="panel full" style="left: 10%; width: 200px; position: absolute;">
            <ui:VisualElement name="Navigation">
              <ui:Button name="Host" class="nav-button" text="主持游戏" />
              <ui:Button name="Options" class="nav-button" text="设置" enabled="false" />
            </ui:VisualElement>
            <ui:Button name="TutorialBook" picking-mode="Ignore"><ui:Label name="Label" text="教程\n第一页" /></ui:Button>
            <ui:Slider name="Volume" low-value="0" high-value="100" value="40" />
            <ui:Toggle name="Mute" value="true" label="静音" />
            <ui:Label name="Mistakes" enable-rich-text="false" text="&lt;color=#FF0000&gt;X&lt;/color&gt;" />
          </ui:VisualElement>
        </ui:Vellum>
        """;

    [Fact]
    public void Markup_round_trips_into_named_classed_and_styled_elements()
    {
        var template = UiTemplate.Parse(Menu, "MainMenu");
        var panel = new Panel(1000, 600);
        var tree = template.Instantiate();
        panel.VisualTree.Add(tree);
        // Resolved styles such as the widths and colours below are read only after this has
        // applied the sheets.
        panel.ValidateLayout();

        var root = tree.Q("Root")!;
        Assert.Equal(new[] { "panel", "full" }, root.GetClasses());
        Assert.Equal(Length.Percent(10), root.Style.Left.Value);
        // The inline value stays a percentage in Style, while the resolved one is 10% of the 1000
        // wide panel.
        Assert.Equal(100, root.ResolvedStyle.Left);
        Assert.Equal(200, root.ResolvedStyle.Width);
        Assert.Equal(Color.FromBytes(0x20, 0x30, 0x40), root.ResolvedStyle.BackgroundColor);

        var host = tree.Q<Button>("Host")!;
        Assert.Equal("主持游戏", host.Text);
        Assert.Equal(48, host.ResolvedStyle.FontSize);
        Assert.Equal(Color.White, host.ResolvedStyle.Color);
        Assert.False(tree.Q<Button>("Options")!.EnabledSelf);
        Assert.Equal(PickingMode.Ignore, tree.Q("TutorialBook")!.PickingMode);
        // In the raw markup \n is a backslash and a letter; the template turns it into a real line
        // break.
        Assert.Equal("教程\n第一页", tree.Q<Button>("TutorialBook")!.Q<Label>("Label")!.Text);
        Assert.Equal(40, tree.Q<Slider>("Volume")!.Value);
        Assert.True(tree.Q<Toggle>("Mute")!.Value);
        Assert.Equal("静音", tree.Q<Toggle>("Mute")!.Text);
        // XML entities are decoded first, then the tags stay as plain text because rich text is
        // off for this label.
        Assert.Equal("<color=#FF0000>X</color>", tree.Q<Label>("Mistakes")!.Rich.Plain);

        // Each instance is its own tree.
        var second = template.Instantiate();
        Assert.NotSame(second.Q("Host"), host);
        var into = new VisualElement();
        template.CloneTree(into);
        // Cloning puts the markup's top element straight into the given one, with no wrapper
        // between, and the embedded sheet is attached to that target.
        Assert.Equal("Root", into[0].Name);
        Assert.Single(into.StyleSheets);
    }

    /// <summary>
    /// The cases are an unclosed element, a wrong root element, empty text, an undefined entity and
    /// an entity declared in a DOCTYPE. The undeclared ui prefix is not the fault, since other
    /// tests here parse without declaring it.
    /// </summary>
    [Theory]
    [InlineData("<ui:Vellum><ui:VisualElement name=\"A\"></ui:Vellum>")]
    [InlineData("<ui:VisualElement name=\"A\" />")]
    [InlineData("")]
    [InlineData("<ui:Vellum><ui:Label text=\"&undefined;\" /></ui:Vellum>")]
    [InlineData("<!DOCTYPE x [<!ENTITY e \"boom\">]><ui:Vellum><ui:Label text=\"&e;\" /></ui:Vellum>")]
    public void Malformed_markup_logs_one_clear_error_and_gives_an_empty_tree(string markup)
    {
        using var host = new HeadlessHost();
        var template = UiTemplate.Parse(markup, "Broken");
        Assert.True(template.IsEmpty);
        Assert.Equal(0, template.Instantiate().ChildCount);
        // Exactly one error, so instantiating the empty template must not log a second.
        var error = Assert.Single(host.Errors);
        Assert.StartsWith("[UiTemplate] Broken: malformed markup", error);
    }

    [Fact]
    public void Unknown_tags_and_attributes_are_warned_about_and_the_rest_still_builds()
    {
        using var host = new HeadlessHost();
        var t = UiTemplate.Parse("<ui:Vellum><ui:Gizmo name=\"G\" wobble=\"3\"><ui:Label name=\"L\" /></ui:Gizmo></ui:Vellum>", "Odd");
        var tree = t.Instantiate();
        Assert.NotNull(tree.Q("G"));
        Assert.NotNull(tree.Q<Label>("L"));
        // One warning for the tag and one for the attribute. Both name the template and the line,
        // and the unknown element still keeps its name and its child.
        Assert.Equal(2, host.Warnings.Count(w => w.StartsWith("[UiTemplate] Odd: line 1:")));
    }

    [Fact]
    public void Templates_load_by_path_from_content_UI_with_their_companion_sheet()
    {
        var content = Directory.CreateTempSubdirectory("fusewick-ui-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "UI"));
            File.WriteAllText(Path.Combine(content, "UI", "Credits.vellum"),
                "<ui:Vellum><ui:VisualElement name=\"Container\" class=\"sheet\"><ui:Button name=\"Back\" /></ui:VisualElement><ui:Style src=\"UI/Shared\" /></ui:Vellum>");
            // The markup never mentions this sheet; it is found by adding .vss to the template's
            // file name. Shared.vss is instead named by the src attribute.
            File.WriteAllText(Path.Combine(content, "UI", "Credits.vellum.vss"), ".sheet { width: 321px; }");
            File.WriteAllText(Path.Combine(content, "UI", "Shared.vss"), "#Back { height: 45px; }");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var host = new HeadlessHost(contentRoot: content);
            var template = Resources.Load<UiTemplate>("UI/Credits");
            Assert.NotNull(template);
            var doc = new GameObject("Credits UI").AddComponent<UIDocument>();
            doc.SourceTemplate = template;
            // The document gets its template before this frame runs, and the tree and resolved
            // styles are read only after it.
            host.RunFrame();
            Assert.Equal(321, doc.RootVisualElement!.Q("Container")!.ResolvedStyle.Width);
            Assert.Equal(45, doc.RootVisualElement!.Q("Back")!.ResolvedStyle.Height);
            // An empty warning list shows that both sheets were found and understood.
            Assert.Empty(host.Warnings);
        }
        finally { Directory.Delete(content, true); }
    }
}

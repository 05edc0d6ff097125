/*
 * Pins down name, type and class lookup and the effect of moving elements, on a small tree that
 * Tree builds afresh for each test. The tree repeats the name "Label" under two buttons and puts
 * one button outside "Navigation", so the tests can tell a scoped search from a search of the
 * whole tree. Expected lists are in depth-first order, parent before children.
 */
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

public class QueryTests
{
    static VisualElement Tree()
    {
        var root = new VisualElement { Name = "Root" };
        var nav = new VisualElement { Name = "Navigation" };
        var host = new Button { Name = "Host" };
        host.Add(new Label("主持") { Name = "Label" });
        var options = new Button { Name = "Options" };
        options.AddToClassList("nav");
        nav.Add(host);
        nav.Add(options);
        var book = new Button { Name = "TutorialBook" };
        book.Add(new Label("教程") { Name = "Label" });
        root.Add(nav);
        root.Add(book);
        return root;
    }

    [Fact]
    public void Q_finds_by_name_and_type_in_tree_order_from_any_element()
    {
        var root = Tree();
        var nav = root.Q("Navigation")!;
        Assert.Equal("Host", nav.Q<Button>()!.Name);
        Assert.Null(nav.Q<Button>("TutorialBook"));
        Assert.Equal("教程", root.Q<Button>("TutorialBook")!.Q<Label>("Label")!.Text);
        // Name and type must hold for the same element: "Host" exists, but as a Button, so asking
        // for a Label finds nothing.
        Assert.Null(root.Q<Label>("Host"));
        Assert.Equal("Options", root.Q<Button>(className: "nav")!.Name);
        Assert.Same(nav, nav.Q("Navigation"));
    }

    [Fact]
    public void Query_lists_every_match_in_tree_order_including_the_root()
    {
        var root = Tree();
        Assert.Equal(new[] { "Host", "Label", "Options", "TutorialBook", "Label" },
            root.Query<TextElement>().ToList().Select(e => e.Name));
        Assert.Equal(new[] { "Label", "Label" }, root.Query<Label>("Label").ToList().Select(e => e.Name));
        var button = root.Q<Button>("Host")!;
        // The search starts with the element it is called on, so the button comes before the label
        // inside it.
        Assert.Same(button, button.Query<TextElement>().First());
        Assert.Equal("TutorialBook", root.Query<Button>().Last()!.Name);
        Assert.Equal("Options", root.Query<Button>().AtIndex(1)!.Name);
    }

    [Fact]
    public void Hierarchy_moves_keep_one_parent_and_reorder_siblings()
    {
        var root = Tree();
        var nav = root.Q("Navigation")!;
        var book = root.Q("TutorialBook")!;
        nav.BringToFront();
        Assert.Equal(new[] { "TutorialBook", "Navigation" }, root.Children().Select(c => c.Name));
        nav.SendToBack();
        Assert.Equal(0, root.IndexOf(nav));
        // Inserting an element that already has a parent moves it, which is why the root's child
        // count drops from 2 to 1.
        nav.Insert(1, book);
        Assert.Same(nav, book.Parent);
        Assert.Equal(1, root.ChildCount);
        Assert.Equal(new[] { "Host", "TutorialBook", "Options" }, nav.Children().Select(c => c.Name));
        book.RemoveFromHierarchy();
        Assert.Null(book.Parent);
        // "Host" lies inside nav, so this call would make nav its own descendant; it has to throw.
        Assert.Throws<InvalidOperationException>(() => nav.Q("Host")!.Add(nav));
    }
}

/*
 * Runs the canvas layout system with a small row-shaped group and checks where children land and
 * in what order the passes come. Row adds up child widths in the horizontal input pass, places the
 * children in the two set passes, and notes its calls in a list of strings. The tests build a
 * hierarchy, run frames on a headless host and only then read anchors, positions and notes,
 * because the results they check are produced during a frame.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Fusewick.Engine.Tests.Canvas;

public class LayoutPassTests
{
    /// <summary>Puts its children in a row from its top-left corner, each as wide as it is, with padding.</summary>
    sealed class Row : LayoutGroup
    {
        public List<string> Passes = new();
        public string Label = "";

        public override void CalculateLayoutInputHorizontal()
        {
            base.CalculateLayoutInputHorizontal();
            Passes.Add(Label + "inputX");
            // In the first test this is 5 of padding plus 30 and 40, so 75. The child that ignores
            // layout is 50 wide and adds nothing.
            float width = Padding.Horizontal + RectChildren.Sum(c => c.SizeDelta.X);
            SetLayoutInputForAxis(width, width, 1, 0);
        }

        public override void CalculateLayoutInputVertical() => Passes.Add(Label + "inputY");

        public override void SetLayoutHorizontal()
        {
            Passes.Add(Label + "setX");
            float x = Padding.Left;
            foreach (var child in RectChildren)
            {
                // The offset passed is the child's left edge, while the resulting anchored
                // position is its pivot. A starts at 5 and ends at 5 + 15 = 20; B starts at 35 and
                // ends at 35 + 20 = 55.
                SetChildAlongAxis(child, 0, x);
                x += child.SizeDelta.X;
            }
        }

        public override void SetLayoutVertical()
        {
            Passes.Add(Label + "setY");
            foreach (var child in RectChildren) SetChildAlongAxis(child, 1, Padding.Top);
        }
    }

    static RectTransform Child(Component parent, string name, float width)
    {
        var rect = RectTransform.On(new GameObject(name, parent.Transform));
        // The fixed height of 20 is behind the expected y of -17: 7 of top padding plus half the
        // height, downwards.
        rect.SizeDelta = new Vector2(width, 20);
        return rect;
    }

    [Fact]
    public void A_group_places_its_children_from_its_top_left_corner_and_follows_changes_to_them()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas").AddComponent<Engine.Canvas.Canvas>();
        var row = new GameObject("Row", canvas.Transform).AddComponent<Row>();
        row.Padding = new RectOffset(5, 0, 7, 0);
        var a = Child(row, "A", 30);
        var b = Child(row, "B", 40);
        var skipped = Child(row, "Skipped", 50);
        skipped.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        host.RunFrame();

        // Pivots in the middle: A's left edge 5 right of the corner, its top edge 7 below it.
        Assert.Equal(new Vector2(0, 1), a.AnchorMin);
        Assert.Equal(new Vector2(0, 1), a.AnchorMax);
        Assert.Equal(new Vector2(20, -17), a.AnchoredPosition);
        Assert.Equal(new Vector2(55, -17), b.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), skipped.AnchorMin);
        Assert.Equal(75f, row.PreferredWidth);
        // Four notes only: all the changes made during set-up are met by a single pass, with the
        // horizontal axis finished before the vertical one starts.
        Assert.Equal(new[] { "inputX", "setX", "inputY", "setY" }, row.Passes);

        a.GameObject.SetActive(false);
        host.RunFrame();
        // With A inactive, B moves up to the left padding: 5 + 40 / 2 = 25.
        Assert.Equal(new Vector2(25, -17), b.AnchoredPosition);

        var c = Child(row, "C", 10);
        host.RunFrame();
        // C comes after B: 5 + 40 + 10 / 2 = 50.
        Assert.Equal(new Vector2(50, -17), c.AnchoredPosition);

        row.Passes.Clear();
        host.RunFrames(2);      // nothing changed: no pass
        Assert.Empty(row.Passes);
    }

    [Fact]
    public void Nested_groups_are_laid_out_as_one_inputs_from_the_inside_placements_from_the_outside()
    {
        using var host = new HeadlessHost();
        var outer = new GameObject("Outer").AddComponent<Row>();
        var inner = new GameObject("Inner", outer.Transform).AddComponent<Row>();
        RectTransform.On(inner.GameObject);
        Child(inner, "Leaf", 10);
        host.RunFrame();
        var journal = new List<string>();
        // One shared list shows the order across both groups. It is swapped in after the first
        // frame, so the initial layout leaves no notes in it.
        outer.Passes = inner.Passes = journal;
        outer.Label = "outer:";
        inner.Label = "inner:";

        // Only the leaf is marked, yet both groups must run: the inner width feeds the outer one,
        // and the outer placement comes before the inner one.
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform.On(inner.Transform.GetChild(0).GameObject));
        host.RunFrame();

        Assert.Equal(new[]
        {
            "inner:inputX", "outer:inputX", "outer:setX", "inner:setX",
            "inner:inputY", "outer:inputY", "outer:setY", "inner:setY",
        }, journal);
    }
}

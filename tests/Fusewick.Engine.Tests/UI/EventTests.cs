/*
 * Drives a panel with simulated pointer input and size changes, and checks which callbacks run,
 * how often and in what order. Tests lay the tree out with an update first, since pointer
 * positions are matched against laid-out boxes, then register handlers that count or log. Handlers
 * that remove themselves or each other during a dispatch are covered too, as are controls that
 * turn pointer input into value changes.
 */
using System.Numerics;
using Fusewick.Engine.UI;

namespace Fusewick.Engine.Tests.UI;

public class EventTests
{
    /// <summary>
    /// The button covers x 100 to 200 and y 100 to 150, so (150, 120) hits it and (10, 10) hits
    /// only the root. The update also uses up the first geometry change, before a test registers
    /// its handlers.
    /// </summary>
    static (Panel panel, VisualElement root, Button button) Setup()
    {
        var panel = new Panel(400, 300);
        var root = new VisualElement { Name = "Root" };
        panel.VisualTree.Add(root);
        var button = new Button { Name = "Host", Text = "Host" };
        button.Style.Position = Position.Absolute;
        button.Style.Left = 100; button.Style.Top = 100; button.Style.Width = 100; button.Style.Height = 50;
        root.Add(button);
        panel.Update(0);
        return (panel, root, button);
    }

    [Fact]
    public void Geometry_changed_fires_once_per_change_and_a_handler_can_remove_itself()
    {
        var (panel, root, button) = Setup();
        var seen = new List<Rect>();
        int selfRemoving = 0;
        EventCallback<GeometryChangedEvent>? once = null;
        // The lambda refers to its own variable, which is assigned by the time it runs; that is
        // what lets it unregister itself.
        once = _ => { selfRemoving++; root.UnregisterCallback(once!); };
        root.RegisterCallback<GeometryChangedEvent>(e => seen.Add(e.NewRect));
        root.RegisterCallback(once);

        panel.Update(16);
        // An update without a size change must raise nothing, so the list is still empty here.
        Assert.Empty(seen);
        panel.SetSize(500, 300);
        panel.Update(32);
        panel.Update(48);
        // Two updates followed the resize, yet only the first one reports it.
        Assert.Equal(new[] { new Rect(0, 0, 500, 300) }, seen);
        panel.SetSize(600, 300);
        panel.Update(64);
        Assert.Equal(2, seen.Count);
        Assert.Equal(1, selfRemoving);
    }

    [Fact]
    public void A_handler_removed_by_an_earlier_one_does_not_run_in_the_same_dispatch()
    {
        var (panel, _, button) = Setup();
        var ran = new List<string>();
        EventCallback<ClickEvent> second = _ => ran.Add("second");
        button.RegisterCallback<ClickEvent>(_ => { ran.Add("first"); button.UnregisterCallback(second); });
        button.RegisterCallback(second);
        Click(panel, 150, 120);
        // The second click runs "first" again, which now unregisters a callback that is already
        // gone; that must do no harm.
        Click(panel, 150, 120);
        Assert.Equal(new[] { "first", "first" }, ran);
    }

    static void Click(Panel panel, float x, float y)
    {
        panel.PointerMove(0, new Vector2(x, y));
        panel.PointerDown(0, new Vector2(x, y));
        panel.PointerUp(0, new Vector2(x, y));
    }

    [Fact]
    public void Press_and_release_over_a_button_clicks_it_and_clicks_bubble_to_the_root()
    {
        var (panel, root, button) = Setup();
        int clicks = 0, rootClicks = 0;
        // Given a placeholder null first, because the lambda must name the variable in order to
        // unsubscribe itself.
        Action onClick = null!;
        onClick = () => { clicks++; button.Clicked -= onClick; };
        button.Clicked += onClick;
        root.RegisterCallback<ClickEvent>(_ => rootClicks++);

        Click(panel, 150, 120);
        Click(panel, 150, 120);
        Assert.Equal(1, clicks);
        // The root's handler stays registered, so it counts both clicks while the button's own
        // handler ran for just the first.
        Assert.Equal(2, rootClicks);

        // Released somewhere else: no click.
        panel.PointerDown(0, new Vector2(150, 120));
        // The release lands on the root, and even the root gets no click, as press and release
        // were over different elements.
        panel.PointerUp(0, new Vector2(10, 10));
        Assert.Equal(2, rootClicks);
    }

    [Fact]
    public void A_disabled_button_takes_no_click_but_still_blocks_what_is_under_it()
    {
        var (panel, root, button) = Setup();
        int clicks = 0;
        button.Clicked += () => clicks++;
        button.SetEnabled(false);
        panel.Update(16);
        Click(panel, 150, 120);
        Assert.Equal(0, clicks);
        // Picking still returns the disabled button, so the pointer does not fall through to the
        // root behind it.
        Assert.Same(button, panel.Pick(new Vector2(150, 120)));
        Assert.True(button.ClassListContains(VisualElement.DisabledClassName));
        button.SetEnabled(true);
        Click(panel, 150, 120);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Enter_and_leave_arrive_once_per_crossing_and_hover_styles_follow()
    {
        var (panel, root, button) = Setup();
        root.AddStyleSheet(StyleSheet.Parse("#Host:hover { -vellum-font-style: bold; }"));
        var log = new List<string>();
        button.RegisterCallback<PointerEnterEvent>(_ => log.Add("enter"));
        button.RegisterCallback<PointerLeaveEvent>(_ => log.Add("leave"));
        panel.PointerMove(0, new Vector2(10, 10));
        panel.PointerMove(0, new Vector2(150, 120));
        // Still inside the button, so this move must not log a second "enter".
        panel.PointerMove(0, new Vector2(160, 125));
        // Hover only marks the state; the style is resolved again here, before it is read.
        panel.ValidateLayout();
        Assert.Equal(FontStyle.Bold, button.ResolvedStyle.FontStyle);
        panel.PointerMove(0, new Vector2(10, 10));
        panel.ValidateLayout();
        Assert.Equal(new[] { "enter", "leave" }, log);
        Assert.Equal(FontStyle.Normal, button.ResolvedStyle.FontStyle);
    }

    [Fact]
    public void Dragging_a_slider_sends_value_changes_and_set_without_notify_sends_none()
    {
        var panel = new Panel(400, 300);
        var root = new VisualElement();
        panel.VisualTree.Add(root);
        var slider = new Slider(0, 100);
        slider.Style.Position = Position.Absolute;
        slider.Style.Left = 100; slider.Style.Top = 100; slider.Style.Width = 200; slider.Style.Height = 20;
        root.Add(slider);
        panel.Update(0);
        var changes = new List<(float, float)>();
        slider.RegisterValueChangedCallback<float>(e => changes.Add((e.PreviousValue, e.NewValue)));

        slider.SetValueWithoutNotify(30);
        panel.PointerDown(0, new Vector2(150, 110));
        // This point is 50 units past the slider's right end at 300. The drag still follows it and
        // the value stops at the maximum.
        panel.PointerMove(0, new Vector2(350, 110));
        panel.PointerUp(0, new Vector2(350, 110));
        // Pressing at 150 is 50 of 200 units along, so 25. The previous value of 30 shows that the
        // silent set did store its number.
        Assert.Equal(new[] { (30f, 25f), (25f, 100f) }, changes);
        slider.Value = 500;
        Assert.Equal(100, slider.Value);
        // 500 is clamped to 100, which the slider already holds, so no third change is sent.
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void Clicking_a_toggle_flips_it_and_reports_the_change()
    {
        var panel = new Panel(400, 300);
        var root = new VisualElement();
        panel.VisualTree.Add(root);
        var toggle = new Toggle("声音");
        root.Add(toggle);
        panel.Update(0);
        bool? reported = null;
        toggle.RegisterValueChangedCallback<bool>(e => reported = e.NewValue);
        // The toggle is sized by layout, so the point to press is read from its bounds instead of
        // being written as a number.
        var at = toggle.WorldBound.Center;
        panel.PointerDown(0, at);
        panel.PointerUp(0, at);
        Assert.True(toggle.Value);
        Assert.True(reported);
        Assert.True(toggle.PseudoStates.HasFlag(PseudoStates.Checked));
    }

    [Fact]
    public void Attach_and_detach_reach_every_element_of_the_moved_subtree()
    {
        var panel = new Panel();
        var parent = new VisualElement();
        var child = new Label("x");
        parent.Add(child);
        var log = new List<string>();
        // Registered on the child although only the parent is moved, so both events have to travel
        // down the subtree.
        child.RegisterCallback<AttachToPanelEvent>(_ => log.Add("attach"));
        child.RegisterCallback<DetachFromPanelEvent>(_ => log.Add("detach"));
        panel.VisualTree.Add(parent);
        Assert.Same(panel, child.Panel);
        parent.RemoveFromHierarchy();
        Assert.Null(child.Panel);
        Assert.Equal(new[] { "attach", "detach" }, log);
    }
}

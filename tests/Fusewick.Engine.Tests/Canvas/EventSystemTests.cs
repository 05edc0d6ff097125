/*
 * Tests how pointer and mouse input turns into enter, exit, down, up and click events on canvas
 * objects. Each test builds a small interface in its own headless host through the nested fixture,
 * sets pointer samples or pending mouse state, and then runs frames, because input takes effect
 * when a frame runs. Results are read from click counters, the button's pressed state or a journal
 * of event names. Calling Press on a button goes straight to its listeners and needs no frame.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Fusewick.Engine.Tests.Canvas;

public class EventSystemTests
{
    /// <summary>
    /// Writes each event as the object's name and the event, such as "L:enter"; down, up and click
    /// add the pointer id, as in "L:down0".
    /// </summary>
    sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Replaceable, so that several recorders can write into one list and a test can check the
        /// order of events across objects.
        /// </summary>
        public List<string> Journal = new();
        public void OnPointerEnter(PointerEventData d) => Journal.Add($"{Name}:enter");
        public void OnPointerExit(PointerEventData d) => Journal.Add($"{Name}:exit");
        public void OnPointerDown(PointerEventData d) => Journal.Add($"{Name}:down{d.PointerId}");
        public void OnPointerUp(PointerEventData d) => Journal.Add($"{Name}:up{d.PointerId}");
        public void OnPointerClick(PointerEventData d) => Journal.Add($"{Name}:click{d.PointerId}");
    }

    sealed class Ui : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists before the first
        /// game object is made.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly CanvasInput Input;

        public Ui()
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            Input = CanvasInput.Current;
        }

        /// <summary>
        /// Without the raycaster a test can add and configure its own, as the covering canvas does.
        /// </summary>
        public Engine.Canvas.Canvas Canvas(string name, int order, bool raycaster = true)
        {
            var go = new GameObject(name);
            var c = go.AddComponent<Engine.Canvas.Canvas>();
            c.SortingOrder = order;
            if (raycaster) go.AddComponent<GraphicRaycaster>();
            return c;
        }

        /// <summary>A button in screen pixels (the canvas has scale 1).</summary>
        public Button Button(Component parent, string name, Rect r)
        {
            var go = new GameObject(name, parent.Transform);
            var image = go.AddComponent<Image>();
            // With anchors and pivot at zero, the anchored position is the offset of the button's
            // corner from its parent's corner: Rect(50, 50, 100, 100) covers 50 to 150 on both
            // axes.
            image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = Vector2.Zero;
            image.RectTransform.Pivot = Vector2.Zero;
            image.RectTransform.AnchoredPosition = r.Position;
            image.RectTransform.SizeDelta = r.Size;
            return go.AddComponent<Button>();
        }

        /// <summary>
        /// Press and release each get a frame, both at the same point. The pointer is left there,
        /// up, when the method returns.
        /// </summary>
        public void Click(Vector2 at, int id = CanvasInput.MousePointerId)
        {
            Input.Set(new PointerSample(id, at, true));
            Host.RunFrame();
            Input.Set(new PointerSample(id, at, false));
            Host.RunFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_click_reaches_the_topmost_canvas_and_not_the_one_below()
    {
        using var ui = new Ui();
        var low = ui.Canvas("Low", 0);
        var high = ui.Canvas("High", 10);
        var under = ui.Button(low, "Under", new Rect(0, 0, 200, 200));
        var over = ui.Button(high, "Over", new Rect(50, 50, 100, 100));
        int underClicks = 0, overClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        over.OnClick.AddListener(() => overClicks++);

        // The point lies in both buttons, 0 to 200 and 50 to 150, so the sorting order alone
        // decides who gets the click.
        ui.Click(new Vector2(100, 100));
        Assert.Equal((0, 1), (underClicks, overClicks));

        ui.Click(new Vector2(10, 10));                // outside the top button: falls through
        Assert.Equal((1, 1), (underClicks, overClicks));

        high.SortingOrder = -1;                       // now below: the lower canvas's button is on top
        ui.Click(new Vector2(100, 100));
        Assert.Equal((2, 1), (underClicks, overClicks));
    }

    [Fact]
    public void A_canvas_without_an_enabled_raycaster_or_a_graphic_that_is_not_a_target_never_takes_the_pointer()
    {
        using var ui = new Ui();
        var low = ui.Canvas("Low", 0);
        // The high order puts this canvas above the others, so its disabled raycaster is what must
        // keep the full-size image from taking the click.
        var cover = ui.Canvas("Cover", 32767, raycaster: false);
        cover.GameObject.AddComponent<GraphicRaycaster>().Enabled = false;
        var coverImage = new GameObject("Black", cover.Transform).AddComponent<Image>();
        coverImage.RectTransform.Stretch();
        var mid = ui.Canvas("Mid", 5);
        var glass = new GameObject("Glass", mid.Transform).AddComponent<Image>();
        glass.RectTransform.Stretch();
        // This canvas has a working raycaster, so here the graphic's own flag has to let the
        // pointer through to the button below.
        glass.RaycastTarget = false;
        var button = ui.Button(low, "Button", new Rect(0, 0, 100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_and_release_must_both_land_on_the_button_for_a_click()
    {
        using var ui = new Ui();
        var canvas = ui.Canvas("C", 0);
        var button = ui.Button(canvas, "B", new Rect(0, 0, 100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Input.SetMouse(new Vector2(50, 50), true);
        ui.Host.RunFrame();
        // The press shows on the button as soon as its frame has run, before any click is counted.
        Assert.True(button.IsPressed);
        ui.Input.SetMouse(new Vector2(500, 500), false);   // dragged off, released outside
        ui.Host.RunFrame();
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);

        ui.Input.SetMouse(new Vector2(500, 500), true);    // pressed outside, released over it
        ui.Host.RunFrame();
        ui.Input.SetMouse(new Vector2(50, 50), false);
        ui.Host.RunFrame();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_disabled_ignores_clicks_and_Press()
    {
        using var ui = new Ui();
        var canvas = ui.Canvas("C", 0);
        var button = ui.Button(canvas, "B", new Rect(0, 0, 100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Both routes are tried, the pointer and the direct call, and the tint must show the
        // disabled colour as well.
        button.Interactable = false;
        ui.Click(new Vector2(50, 50));
        button.Press();
        Assert.Equal(0, clicks);
        Assert.Equal(ColorBlock.Default.Disabled, button.TargetGraphic!.Tint);

        // Made interactable again first, so that Enabled alone is what stops the next click.
        button.Interactable = true;
        button.Enabled = false;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(0, clicks);

        button.Enabled = true;
        ui.Click(new Vector2(50, 50));
        // One click by pointer and one by call make 2; a refused click that had been kept for
        // later would make it more.
        button.Press();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_the_hierarchy()
    {
        using var ui = new Ui();
        var canvas = ui.Canvas("C", 0);
        var panelGo = new GameObject("Panel", canvas.Transform);
        var panelImage = panelGo.AddComponent<Image>();
        panelImage.RectTransform.Stretch();
        var journal = new List<string>();
        // Panel and child share the journal, so the assertion covers the order between them.
        panelGo.AddComponent<Recorder>().Journal = journal;
        var child = ui.Button(panelImage, "Child", new Rect(0, 0, 100, 100));
        child.GameObject.AddComponent<Recorder>().Journal = journal;

        ui.Input.SetMouse(new Vector2(500, 500), false);
        ui.Host.RunFrame();
        ui.Input.SetMouse(new Vector2(50, 50), false);
        ui.Host.RunFrame();
        // This point is off the child but still on the stretched panel. The panel counts as
        // entered for as long as the pointer is on it or its child, so it gets one enter in all
        // and no exit.
        ui.Input.SetMouse(new Vector2(600, 600), false);
        ui.Host.RunFrame();
        Assert.Equal(new[] { "Panel:enter", "Child:enter", "Child:exit" }, journal);
        Assert.True(ui.Host.Errors.Count() == 0);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_at_once_and_a_lifted_finger_releases_its_press()
    {
        using var ui = new Ui();
        var canvas = ui.Canvas("C", 0);
        var journal = new List<string>();
        var left = ui.Button(canvas, "L", new Rect(0, 0, 100, 100));
        left.GameObject.AddComponent<Recorder>().Journal = journal;
        var right = ui.Button(canvas, "R", new Rect(200, 0, 100, 100));
        right.GameObject.AddComponent<Recorder>().Journal = journal;

        // Each finger has its own pointer id, which keeps the two presses apart; both are set
        // before the frame so that they land together.
        ui.Input.SetTouch(0, new Vector2(50, 50));
        ui.Input.SetTouch(1, new Vector2(250, 50));
        ui.Host.RunFrame();
        Assert.True(left.IsPressed && right.IsPressed);

        ui.Input.Remove(1);                          // finger 1 lifts over its button: a click
        ui.Host.RunFrame();
        Assert.True(left.IsPressed);
        Assert.False(right.IsPressed);
        // Finger 0 is still held, so the second frame adds nothing for L. The list is compared
        // whole, so an extra or reordered event fails too.
        Assert.Equal(new[] { "L:enter", "L:down0", "R:enter", "R:down1", "R:up1", "R:exit" }, journal);
        // A lifted finger leaves no position to click at: up without click.
        Assert.DoesNotContain("R:click1", journal);

        // Unlike Remove, this keeps the finger at a known point while no longer down, so the
        // release can be matched to the button and clicks it.
        ui.Input.SetTouch(0, new Vector2(50, 50), down: false);
        ui.Host.RunFrame();
        Assert.Contains("L:click0", journal);
    }

    [Fact]
    public void Without_a_pointer_feed_the_input_systems_mouse_clicks_even_within_one_frame()
    {
        using var ui = new Ui();
        var canvas = ui.Canvas("C", 0);
        var button = ui.Button(canvas, "B", new Rect(100, 100, 100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The test writes to the input system's pending state and sets no pointer sample on the
        // canvas input, so the clicks must come from the mouse itself.
        var pending = InputSystem.Of(ui.Host.World).Pending;

        pending.MousePosition = new Vector2(150, 150);
        pending.SetMouseButton(MouseButton.Left, true);
        ui.Host.RunFrame();
        pending.SetMouseButton(MouseButton.Left, false);
        ui.Host.RunFrame();
        Assert.Equal(1, clicks);

        // Pressed and released before one frame, the button ends up as it began. Comparing states
        // between frames would miss this click, yet it has to count.
        pending.SetMouseButton(MouseButton.Left, true);
        pending.SetMouseButton(MouseButton.Left, false);
        ui.Host.RunFrame();
        Assert.Equal(2, clicks);

        // The quick click still depends on position: (10, 10) is outside the button's 100 to 200,
        // so the count stays at 2.
        pending.MousePosition = new Vector2(10, 10);
        pending.SetMouseButton(MouseButton.Left, true);
        pending.SetMouseButton(MouseButton.Left, false);
        ui.Host.RunFrame();
        Assert.Equal(2, clicks);

        // A locked mouse only turns the view; wherever the backend left it, it clicks nothing.
        InputSystem.Of(ui.Host.World).Cursor.LockState = CursorLockMode.Locked;
        // Back over the button, so that the lock is the one thing left to hold off the click.
        pending.MousePosition = new Vector2(150, 150);
        pending.SetMouseButton(MouseButton.Left, true);
        pending.SetMouseButton(MouseButton.Left, false);
        ui.Host.RunFrame();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_right_button_of_the_mouse_clicks_no_button_when_it_is_let_go()
    {
        using var ui = new Ui();
        var canvas = ui.Canvas("C", 0);
        var button = ui.Button(canvas, "B", new Rect(100, 100, 100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var pending = InputSystem.Of(ui.Host.World).Pending;
        pending.MousePosition = new Vector2(150, 150);

        // Held to zoom with the pointer over a button, then let go.
        pending.SetMouseButton(MouseButton.Right, true);
        ui.Host.RunFrames(3);
        pending.SetMouseButton(MouseButton.Right, false);
        ui.Host.RunFrame();
        // Covers the press and release within one frame too, the case that counts as a click for
        // the left button.
        pending.SetMouseButton(MouseButton.Right, true);
        pending.SetMouseButton(MouseButton.Right, false);
        ui.Host.RunFrame();
        Assert.Equal(0, clicks);

        // The left button clicks at the same position, which shows that the pointer was over the
        // button all along and the zero above was due to the right button.
        pending.SetMouseButton(MouseButton.Left, true);
        ui.Host.RunFrame();
        pending.SetMouseButton(MouseButton.Left, false);
        ui.Host.RunFrame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners()
    {
        using var ui = new Ui();
        var canvas = ui.Canvas("C", 0);
        var original = ui.Button(canvas, "B", new Rect(0, 0, 100, 100));
        int originalClicks = 0;
        original.OnClick.AddListener(() => originalClicks++);
        // Copied after the listener was added: if the copy shared or carried over that listener,
        // pressing it would raise originalClicks.
        var copy = EngineObject.Instantiate(original.GameObject, canvas.Transform).GetComponent<Button>()!;
        int copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);

        // Both buttons cover the same area, so a direct call is used to pick out the copy.
        copy.Press();
        Assert.Equal((0, 1), (originalClicks, copyClicks));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var ui = new Ui();
        var canvas = ui.Canvas("C", 0);
        var button = ui.Button(canvas, "B", new Rect(0, 0, 100, 100));
        int after = 0;
        // Added ahead of the counting listener, so the count shows that the calls went on after
        // the exception.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        button.Press();
        Assert.Equal(1, after);
        // The exception ends up in the host's error list instead of coming out of Press, which
        // would have failed the test above.
        Assert.Contains(ui.Host.Errors, e => e.Contains("boom"));
    }
}

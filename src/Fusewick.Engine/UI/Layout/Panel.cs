using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>
/// A laid-out tree of elements of a given size: runs its elements' schedulers, resolves styles,
/// lays out, sends geometry events and routes pointers. A document owns one; tests can make one directly.
/// </summary>
public sealed class Panel
{
    readonly List<ElementScheduler> schedulers = new();
    readonly Dictionary<int, PointerState> pointers = new();
    readonly StyleResolver styles = new();
    bool styleDirty = true, layoutDirty = true;

    sealed class PointerState
    {
        public readonly List<VisualElement> Hovered = new();
        public VisualElement? Pressed;
        public VisualElement? Captured;
        public Vector2 Position;
    }

    public Panel(float width = 1280, float height = 720, ITextMeasurer? measurer = null)
    {
        Width = width;
        Height = height;
        this.measurer = measurer ?? new FixedAdvanceMeasurer();
        VisualTree = new VisualElement { Name = "PanelRoot", PickingMode = PickingMode.Ignore };
        VisualTree.BecomePanelRoot(this);
    }

    /// <summary>The top of the tree; a document's root sits under it and is laid out to fill the panel.</summary>
    public VisualElement VisualTree { get; }
    public float Width { get; private set; }
    public float Height { get; private set; }
    ITextMeasurer measurer;

    /// <summary>How text is measured; changing it lays the tree out again.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(measurer, value)) return;
            measurer = value;
            MarkLayoutDirty();
        }
    }
    /// <summary>Rules under every sheet of the game: the built-in look of buttons, sliders and toggles.</summary>
    public StyleSheet? Theme
    {
        get => theme;
        set
        {
            if (ReferenceEquals(theme, value)) return;
            theme = value;
            MarkStyleDirty();
        }
    }
    StyleSheet? theme = DefaultTheme.Sheet;
    /// <summary>Real time of the last pass, in milliseconds.</summary>
    public double TimeMs { get; private set; }
    /// <summary>How many times the tree was laid out (layout runs only after a change).</summary>
    public int LayoutPasses { get; private set; }

    /// <summary>
    /// Bumped by every change that can alter what the panel draws (styles, classes, text, pictures,
    /// the tree, the size), so a drawing of it can be kept until the next change.
    /// </summary>
    public int Version { get; private set; }

    public void SetSize(float width, float height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        MarkLayoutDirty();
    }

    internal void MarkStyleDirty() { styleDirty = true; layoutDirty = true; Version++; }
    internal void MarkLayoutDirty() { layoutDirty = true; Version++; }
    internal void MarkRepaint() => Version++;

    /// <summary>One UI pass at real time <paramref name="nowMs"/>: schedulers, styles, layout, geometry events.</summary>
    public void Update(double nowMs)
    {
        if (nowMs > TimeMs) TimeMs = nowMs;
        RunSchedulers();
        // Geometry handlers often restyle; a few rounds let the layout settle within the frame.
        for (int round = 0; round < 4 && (styleDirty || layoutDirty); round++)
        {
            ValidateLayout();
            SendGeometryEvents(VisualTree);
        }
    }

    /// <summary>Resolves styles and lays out now when something changed (no schedulers, no events).</summary>
    public void ValidateLayout()
    {
        if (styleDirty)
        {
            styleDirty = false;
            styles.ResolveTree(VisualTree, Theme);
        }
        if (layoutDirty)
        {
            layoutDirty = false;
            LayoutPasses++;
            LayoutEngine.LayoutPanel(VisualTree, Width, Height, TextMeasurer);
        }
    }

    void SendGeometryEvents(VisualElement e)
    {
        if (!e.EverReported || e.ReportedLayout != e.Layout)
        {
            var old = e.ReportedLayout;
            e.ReportedLayout = e.Layout;
            e.EverReported = true;
            if (old != e.Layout) e.Dispatch(new GeometryChangedEvent(old, e.Layout));
        }
        var kids = e.ChildList;
        for (int i = 0; i < kids.Count; i++) SendGeometryEvents(kids[i]);
    }

    // ---- schedulers ----

    internal void AdoptScheduledItems(VisualElement e)
    {
        if (e.ScheduleIfAny is { } s && s.Items.Count > 0)
        {
            s.AnchorAll(TimeMs);
            AdoptScheduler(s);
        }
    }

    internal void AdoptScheduler(ElementScheduler s)
    {
        if (!schedulers.Contains(s)) schedulers.Add(s);
    }

    void RunSchedulers()
    {
        if (schedulers.Count == 0) return;
        // A scheduler may add or drop others while it runs: walk a copy, kept from frame to frame.
        var snapshot = schedulerPass ?? new List<ElementScheduler>();
        schedulerPass = null;
        snapshot.AddRange(schedulers);
        foreach (var s in snapshot)
            if (!s.Run(this)) schedulers.Remove(s);
        snapshot.Clear();
        schedulerPass = snapshot;
    }

    List<ElementScheduler>? schedulerPass = new();

    internal int ScheduledElementCount => schedulers.Count;

    internal void ForgetElement(VisualElement e)
    {
        if (e.ScheduleIfAny is { } s) schedulers.Remove(s);
        foreach (var p in pointers.Values)
        {
            p.Hovered.Remove(e);
            if (ReferenceEquals(p.Pressed, e)) p.Pressed = null;
            if (ReferenceEquals(p.Captured, e)) p.Captured = null;
        }
    }

    // ---- picking ----

    /// <summary>The topmost element under a panel point that takes the pointer, or null.</summary>
    public VisualElement? Pick(Vector2 point)
    {
        ValidateLayout();
        return PickIn(VisualTree, point);
    }

    static VisualElement? PickIn(VisualElement e, Vector2 point)
    {
        var c = e.Computed;
        if (c.Display == DisplayStyle.None) return null;
        var local = e.WorldToLocal(point);
        bool inside = local.X >= 0 && local.Y >= 0 && local.X < e.Layout.Width && local.Y < e.Layout.Height;
        if (c.Overflow == Overflow.Hidden && !inside) return null;
        var kids = e.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--)
            if (PickIn(kids[i], point) is { } hit) return hit;
        if (inside && e.PickingMode == PickingMode.Position && c.Visibility == Visibility.Visible) return e;
        return null;
    }

    // ---- pointers ----

    PointerState State(int id) => pointers.TryGetValue(id, out var s) ? s : pointers[id] = new PointerState();

    /// <summary>Sends move events to <paramref name="pointerId"/>'s element and enter/leave to what it came over or left.</summary>
    public void PointerMove(int pointerId, Vector2 position)
    {
        var s = State(pointerId);
        s.Position = position;
        var hit = Pick(position);
        UpdateHover(pointerId, s, hit, position);
        var target = s.Captured ?? hit;
        target?.Dispatch(new PointerMoveEvent { PointerId = pointerId, Position = position });
    }

    public void PointerDown(int pointerId, Vector2 position, int button = 0)
    {
        var s = State(pointerId);
        s.Position = position;
        var hit = Pick(position);
        UpdateHover(pointerId, s, hit, position);
        SetPressed(s, hit);
        (s.Captured ?? hit)?.Dispatch(new PointerDownEvent { PointerId = pointerId, Position = position, Button = button });
    }

    public void PointerUp(int pointerId, Vector2 position, int button = 0)
    {
        var s = State(pointerId);
        s.Position = position;
        var hit = Pick(position);
        var pressed = s.Pressed;
        var target = s.Captured ?? hit;
        target?.Dispatch(new PointerUpEvent { PointerId = pointerId, Position = position, Button = button });
        SetPressed(s, null);
        s.Captured = null;
        if (pressed is not null && hit is not null && pressed.Contains(hit) && pressed.Panel == this)
            pressed.Dispatch(new ClickEvent { PointerId = pointerId, Position = position, Button = button });
        UpdateHover(pointerId, s, Pick(position), position);
    }

    /// <summary>The pointer left this panel (went to another document, or a touch ended).</summary>
    public void PointerLeave(int pointerId)
    {
        if (!pointers.TryGetValue(pointerId, out var s)) return;
        if (s.Captured is not null) return;
        SetPressed(s, null);
        UpdateHover(pointerId, s, null, s.Position);
        pointers.Remove(pointerId);
    }

    public bool HasCapture(int pointerId) => pointers.TryGetValue(pointerId, out var s) && (s.Captured is not null || s.Pressed is not null);

    public void CapturePointer(int pointerId, VisualElement element) => State(pointerId).Captured = element;

    public void ReleasePointer(int pointerId, VisualElement element)
    {
        if (pointers.TryGetValue(pointerId, out var s) && ReferenceEquals(s.Captured, element)) s.Captured = null;
    }

    static void SetPressed(PointerState s, VisualElement? e)
    {
        if (ReferenceEquals(s.Pressed, e)) return;
        s.Pressed?.SetPseudoState(PseudoStates.Active, false);
        s.Pressed = e;
        e?.SetPseudoState(PseudoStates.Active, true);
    }

    void UpdateHover(int pointerId, PointerState s, VisualElement? hit, Vector2 position)
    {
        var now = new List<VisualElement>();
        for (var e = hit; e is not null && !ReferenceEquals(e, VisualTree); e = e.Parent) now.Add(e);
        var left = s.Hovered.Where(e => !now.Contains(e)).ToArray();
        var entered = now.Where(e => !s.Hovered.Contains(e)).Reverse().ToArray();
        s.Hovered.Clear();
        s.Hovered.AddRange(now);
        foreach (var e in left)
        {
            if (!pointers.Values.Any(p => p.Hovered.Contains(e))) e.SetPseudoState(PseudoStates.Hover, false);
            if (e.EnabledInHierarchy) e.Dispatch(new PointerLeaveEvent { PointerId = pointerId, Position = position });
        }
        foreach (var e in entered)
        {
            e.SetPseudoState(PseudoStates.Hover, true);
            if (e.EnabledInHierarchy) e.Dispatch(new PointerEnterEvent { PointerId = pointerId, Position = position });
        }
    }
}

using System.Numerics;

namespace Fusewick.Engine.UI;

[Flags]
public enum PseudoStates { None = 0, Hover = 1, Active = 2, Disabled = 4, Checked = 8 }

/// <summary>
/// The base of every UI element: a node of the tree with a name, classes, an inline style,
/// a laid-out box, event callbacks and a scheduler.
/// </summary>
public partial class VisualElement
{
    public const string DisabledClassName = "vellum-disabled";

    readonly List<VisualElement> children = new();
    readonly List<string> classes = new();
    string name = "";
    bool enabledSelf = true;
    PseudoStates pseudoStates;

    public VisualElement()
    {
        Style = new Style { Changed = MarkStyleDirty };
    }

    public string Name
    {
        get => name;
        set { name = value ?? ""; MarkStyleDirty(); }
    }

    /// <summary>The type name that type selectors and markup tags match.</summary>
    public virtual string TypeName => GetType().Name;

    /// <summary>A free slot for whoever owns the element.</summary>
    public object? UserData { get; set; }

    public PickingMode PickingMode { get; set; } = PickingMode.Position;

    /// <summary>The element's own inline style: it wins over every class rule.</summary>
    public Style Style { get; }

    public VisualElement? Parent { get; private set; }
    public Panel? Panel { get; private set; }
    public bool IsAttached => Panel is not null;

    public PseudoStates PseudoStates => pseudoStates;

    internal void SetPseudoState(PseudoStates state, bool on)
    {
        var next = on ? pseudoStates | state : pseudoStates & ~state;
        if (next == pseudoStates) return;
        pseudoStates = next;
        MarkStyleDirty();
    }

    // ---- enabled state ----

    public bool EnabledSelf => enabledSelf;

    public bool EnabledInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
                if (!e.enabledSelf) return false;
            return true;
        }
    }

    public void SetEnabled(bool value)
    {
        if (enabledSelf == value) return;
        enabledSelf = value;
        EnableInClassList(DisabledClassName, !value);
        SetPseudoState(PseudoStates.Disabled, !value);
    }

    // ---- visibility shortcuts ----

    /// <summary>Writes the inline visibility; reads it back, or the resolved value when no inline one is set.</summary>
    public bool Visible
    {
        get
        {
            var v = Style.Visibility;
            if (v.Keyword == StyleKeyword.Undefined) return v.Value == Visibility.Visible;
            return ResolvedStyle.Visibility == Visibility.Visible;
        }
        set => Style.Visibility = value ? Visibility.Visible : Visibility.Hidden;
    }

    // ---- classes ----

    public IEnumerable<string> GetClasses() => classes;
    public bool ClassListContains(string cls) => classes.Contains(cls);

    public void AddToClassList(string cls)
    {
        if (string.IsNullOrWhiteSpace(cls) || classes.Contains(cls)) return;
        classes.Add(cls);
        MarkStyleDirty();
    }

    public void RemoveFromClassList(string cls)
    {
        if (classes.Remove(cls)) MarkStyleDirty();
    }

    public void EnableInClassList(string cls, bool enable)
    {
        if (enable) AddToClassList(cls); else RemoveFromClassList(cls);
    }

    public void ToggleInClassList(string cls) => EnableInClassList(cls, !ClassListContains(cls));

    public void ClearClassList()
    {
        if (classes.Count == 0) return;
        classes.Clear();
        MarkStyleDirty();
    }

    // ---- style sheets ----

    readonly List<StyleSheet> styleSheets = new();

    /// <summary>Style sheets whose rules apply to this element and everything under it.</summary>
    public IReadOnlyList<StyleSheet> StyleSheets => styleSheets;

    public void AddStyleSheet(StyleSheet sheet)
    {
        if (styleSheets.Contains(sheet)) return;
        styleSheets.Add(sheet);
        MarkStyleDirty();
    }

    public void RemoveStyleSheet(StyleSheet sheet)
    {
        if (styleSheets.Remove(sheet)) MarkStyleDirty();
    }

    // ---- hierarchy ----

    /// <summary>Where children added to this element go (itself, for most elements).</summary>
    public virtual VisualElement ContentContainer => this;

    public int ChildCount => children.Count;
    public VisualElement this[int index] => children[index];
    public VisualElement ElementAt(int index) => children[index];
    public int IndexOf(VisualElement child) => children.IndexOf(child);
    public IEnumerable<VisualElement> Children() => children;
    internal List<VisualElement> ChildList => children;

    public void Add(VisualElement child) => ContentContainer.InsertHere(ContentContainer.children.Count, child);

    public void Insert(int index, VisualElement child) => ContentContainer.InsertHere(index, child);

    void InsertHere(int index, VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        for (var e = this; e is not null; e = e.Parent)
            if (ReferenceEquals(e, child)) throw new InvalidOperationException("An element cannot be added under itself");
        if (ReferenceEquals(child.Parent, this))
        {
            int old = children.IndexOf(child);
            children.RemoveAt(old);
            if (old < index) index--;
            children.Insert(Math.Clamp(index, 0, children.Count), child);
            MarkLayoutDirty();
            return;
        }
        child.RemoveFromHierarchy();
        children.Insert(Math.Clamp(index, 0, children.Count), child);
        child.Parent = this;
        child.MarkStyleDirty();
        MarkLayoutDirty();
        if (Panel is not null) child.AttachTo(Panel);
    }

    public void Remove(VisualElement child)
    {
        if (child is null || !ReferenceEquals(child.Parent, this))
        {
            if (child is not null && !ReferenceEquals(ContentContainer, this)) ContentContainer.Remove(child);
            return;
        }
        RemoveAt(children.IndexOf(child));
    }

    public void RemoveAt(int index)
    {
        var child = children[index];
        children.RemoveAt(index);
        child.Parent = null;
        MarkLayoutDirty();
        if (child.Panel is not null) child.DetachFromPanel();
    }

    public void Clear()
    {
        var c = ContentContainer;
        while (c.children.Count > 0) c.RemoveAt(c.children.Count - 1);
    }

    public void RemoveFromHierarchy() => Parent?.RemoveAt(Parent.children.IndexOf(this));

    /// <summary>Moves this element to the end of its parent's children, so it draws over its siblings.</summary>
    public void BringToFront()
    {
        if (Parent is null) return;
        var list = Parent.children;
        list.Remove(this);
        list.Add(this);
        Parent.MarkLayoutDirty();
    }

    /// <summary>Moves this element to the start of its parent's children, behind its siblings.</summary>
    public void SendToBack()
    {
        if (Parent is null) return;
        var list = Parent.children;
        list.Remove(this);
        list.Insert(0, this);
        Parent.MarkLayoutDirty();
    }

    public void PlaceBehind(VisualElement sibling) => PlaceNear(sibling, 0);
    public void PlaceInFront(VisualElement sibling) => PlaceNear(sibling, 1);

    void PlaceNear(VisualElement sibling, int offset)
    {
        if (Parent is null || !ReferenceEquals(sibling.Parent, Parent) || ReferenceEquals(sibling, this)) return;
        var list = Parent.children;
        list.Remove(this);
        list.Insert(list.IndexOf(sibling) + offset, this);
        Parent.MarkLayoutDirty();
    }

    public bool Contains(VisualElement other)
    {
        for (var e = other; e is not null; e = e.Parent)
            if (ReferenceEquals(e, this)) return true;
        return false;
    }

    public VisualElement? GetFirstAncestorOfType<T>() where T : VisualElement
    {
        for (var e = Parent; e is not null; e = e.Parent)
            if (e is T) return e;
        return null;
    }

    // ---- panel attachment ----

    internal void AttachTo(Panel panel)
    {
        var attached = new List<VisualElement>();
        SetPanel(this, panel, attached);
        foreach (var e in attached)
        {
            panel.AdoptScheduledItems(e);
            e.Dispatch(new AttachToPanelEvent(panel));
        }
    }

    static void SetPanel(VisualElement e, Panel panel, List<VisualElement> into)
    {
        e.Panel = panel;
        into.Add(e);
        foreach (var c in e.children) SetPanel(c, panel, into);
    }

    void DetachFromPanel()
    {
        var panel = Panel!;
        var detached = new List<VisualElement>();
        Collect(this, detached);
        foreach (var e in detached) e.Dispatch(new DetachFromPanelEvent(panel));
        foreach (var e in detached)
        {
            panel.ForgetElement(e);
            e.Panel = null;
        }
        panel.MarkStyleDirty();
    }

    static void Collect(VisualElement e, List<VisualElement> into)
    {
        into.Add(e);
        foreach (var c in e.children) Collect(c, into);
    }

    internal void BecomePanelRoot(Panel panel) => AttachTo(panel);

    // ---- invalidation ----

    internal void MarkStyleDirty() => Panel?.MarkStyleDirty();
    internal void MarkLayoutDirty() => Panel?.MarkLayoutDirty();

    /// <summary>Asks for the element to be laid out and drawn again.</summary>
    public void MarkDirtyRepaint() => Panel?.MarkLayoutDirty();

    /// <summary>Something drawn changed without touching layout (a tint, a scale mode).</summary>
    internal void MarkRepaint() => Panel?.MarkRepaint();

    public override string ToString() => $"{TypeName} \"{Name}\"";

    // ---- layout results ----

    /// <summary>The laid-out border box, relative to the parent's border box.</summary>
    public Rect Layout { get; internal set; }

    /// <summary>The laid-out border box in panel coordinates (offsets only: rotation and scale not applied).</summary>
    public Rect WorldBound { get; internal set; }

    /// <summary>From this element's own box to panel coordinates, rotation and scale included.</summary>
    public Matrix3x2 WorldTransform { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The content box, relative to this element's border box.</summary>
    public Rect ContentRect
    {
        get
        {
            var c = Computed;
            var l = Layout;
            float left = c.BorderLeft + c.PaddingLeft, top = c.BorderTop + c.PaddingTop;
            return new Rect(left, top, Math.Max(0, l.Width - left - c.BorderRight - c.PaddingRight),
                Math.Max(0, l.Height - top - c.BorderBottom - c.PaddingBottom));
        }
    }

    /// <summary>Converts a panel point into this element's own box (rotation and scale undone).</summary>
    public Vector2 WorldToLocal(Vector2 world)
        => Matrix3x2.Invert(WorldTransform, out var inv) ? Vector2.Transform(world, inv) : world - WorldBound.Position;

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldTransform);
}

public partial class VisualElement
{
    ElementScheduler? schedule;

    /// <summary>This element's scheduler (real time; items wait while the element is detached).</summary>
    public ElementScheduler Schedule => schedule ??= new ElementScheduler(this);

    internal ElementScheduler? ScheduleIfAny => schedule;
}

public partial class VisualElement
{
    internal ComputedStyle Computed { get; } = new();

    /// <summary>The values this element was last resolved and laid out with.</summary>
    public ResolvedStyle ResolvedStyle => new(this);
}

public partial class VisualElement
{
    internal Rect ReportedLayout;
    internal bool EverReported;
}

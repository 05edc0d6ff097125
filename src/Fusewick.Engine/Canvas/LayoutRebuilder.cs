namespace Fusewick.Engine.Canvas;

/// <summary>Requests for layout passes: marked rectangles are laid out after late update.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Marks the layout around a rectangle for rebuilding: the highest ancestor that is still
    /// part of an unbroken chain of layout groups above it is laid out again, with everything in it.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || rect.IsDestroyed || !World.HasCurrent) return;
        CanvasLayoutSystem.Ensure().MarkDirty(LayoutRoot(rect));
    }

    /// <summary>Lays out the rectangle and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => CanvasLayoutSystem.Rebuild(rect);

    static RectTransform LayoutRoot(RectTransform rect)
    {
        var root = rect;
        for (var parent = rect.ParentRect; parent is not null && HasGroup(parent); parent = parent.ParentRect) root = parent;
        return root;
    }

    static bool HasGroup(RectTransform rect)
    {
        foreach (var c in rect.GameObject.Components)
            if (c is ILayoutGroup && c is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }
}

/// <summary>
/// The world's layout pass, after late update: notices groups whose size or children changed,
/// then lays out every marked rectangle. Inputs are gathered children first, placements parents first.
/// </summary>
public sealed class CanvasLayoutSystem : IWorldSystem
{
    readonly List<RectTransform> dirty = new();
    readonly List<LayoutGroup> groups = new();

    public static CanvasLayoutSystem? Current => World.HasCurrent ? World.Current.GetSystem<CanvasLayoutSystem>() : null;

    public static CanvasLayoutSystem Ensure() => World.Current.GetOrAddSystem(static _ => new CanvasLayoutSystem());

    internal void AddGroup(LayoutGroup group)
    {
        if (groups.Contains(group)) return;
        groups.Add(group);
        group.SizeSeen = SizeHash(group);
        group.ChildrenSeen = ChildrenHash(group);
    }

    internal void RemoveGroup(LayoutGroup group) => groups.Remove(group);

    internal void MarkDirty(RectTransform root)
    {
        if (!dirty.Contains(root)) dirty.Add(root);
    }

    public bool HasPendingLayout => dirty.Count > 0;

    void IWorldSystem.OnAfterLateUpdate()
    {
        groups.RemoveAll(g => g.IsDestroyed);
        foreach (var g in groups.ToArray())
        {
            if (!g.IsActiveAndEnabled) continue;
            int size = SizeHash(g), children = ChildrenHash(g);
            if (size != g.SizeSeen)
            {
                g.SizeSeen = size;
                g.OnRectTransformDimensionsChange();
            }
            if (children != g.ChildrenSeen)
            {
                g.ChildrenSeen = children;
                g.OnTransformChildrenChanged();
            }
        }
        var roots = dirty.ToArray();
        dirty.Clear();
        foreach (var root in roots)
            if (!root.IsDestroyed && root.GameObject.ActiveInHierarchy) Rebuild(root);
    }

    void IWorldSystem.OnWorldDisposed()
    {
        dirty.Clear();
        groups.Clear();
    }

    static int SizeHash(LayoutGroup g) => g.RectTransform.ScreenRect.Size.GetHashCode();

    static int ChildrenHash(LayoutGroup g)
    {
        var hash = new HashCode();
        var t = g.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            hash.Add(child.GetInstanceID());
            hash.Add(child.ActiveSelf);
        }
        return hash.ToHashCode();
    }

    /// <summary>One full pass over a rectangle's subtree.</summary>
    internal static void Rebuild(RectTransform root)
    {
        var elements = new List<Component>();
        Collect(root.GameObject, elements);
        for (int i = elements.Count - 1; i >= 0; i--)
            if (elements[i] is ILayoutElement e) Guard(elements[i], e.CalculateLayoutInputHorizontal);
        foreach (var c in elements)
            if (c is ILayoutController l) Guard(c, l.SetLayoutHorizontal);
        for (int i = elements.Count - 1; i >= 0; i--)
            if (elements[i] is ILayoutElement e) Guard(elements[i], e.CalculateLayoutInputVertical);
        foreach (var c in elements)
            if (c is ILayoutController l) Guard(c, l.SetLayoutVertical);
    }

    // Parents before children, so walking backwards gives children first.
    static void Collect(GameObject go, List<Component> list)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components)
            if ((c is ILayoutElement || c is ILayoutController) && c is Behaviour { IsActiveAndEnabled: true }) list.Add(c);
        for (int i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, list);
    }

    static void Guard(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"[Layout] {c.GetType().Name} on \"{c.GameObject.Name}\" failed: {e}"); }
    }
}

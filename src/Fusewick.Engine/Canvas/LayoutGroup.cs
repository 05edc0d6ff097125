using System.Numerics;

namespace Fusewick.Engine.Canvas;

/// <summary>
/// The base of layout groups: lists the children to place, holds the padding, places a child
/// along an axis from the group's top-left corner, keeps the sizes it reports, and asks for a
/// rebuild when it changes. The canvas layout pass calls the interface methods.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    readonly List<RectTransform> rectChildren = new();
    Vector2 totalMin, totalPreferred, totalFlexible;
    // What the layout pass saw last: the group's size and its children's presence.
    internal int SizeSeen, ChildrenSeen;

    public RectOffset Padding { get; set; } = new();

    public RectTransform RectTransform => RectTransform.On(GameObject);

    /// <summary>The children the last input pass found: active, with a rectangle, not ignoring layout.</summary>
    protected List<RectTransform> RectChildren => rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect is null || IgnoresLayout(child)) continue;
            rectChildren.Add(rect);
        }
    }

    static bool IgnoresLayout(GameObject child)
    {
        foreach (var c in child.Components)
            if (c is ILayoutIgnorer { IgnoreLayout: true } && (c is not Behaviour b || b.IsActiveAndEnabled)) return true;
        return false;
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => totalMin.X;
    public virtual float PreferredWidth => totalPreferred.X;
    public virtual float FlexibleWidth => totalFlexible.X;
    public virtual float MinHeight => totalMin.Y;
    public virtual float PreferredHeight => totalPreferred.Y;
    public virtual float FlexibleHeight => totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    /// <summary>
    /// Pins the child's anchors to the group's top-left corner and puts its left edge (axis 0)
    /// <paramref name="pos"/> units right of it, or its top edge (axis 1) that far below it.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect is null) return;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        var size = rect.SizeDelta;
        var p = rect.AnchoredPosition;
        if (axis == 0) p.X = pos + size.X * rect.Pivot.X;
        else p.Y = -pos - size.Y * (1f - rect.Pivot.Y);
        rect.AnchoredPosition = p;
    }

    /// <summary>Asks for the layout around this group to be rebuilt at the next layout pass.</summary>
    protected void SetDirty()
    {
        if (!IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable()
    {
        CanvasLayoutSystem.Ensure().AddGroup(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        CanvasLayoutSystem.Current?.RemoveGroup(this);
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <summary>The group's rectangle changed size (seen by the layout pass).</summary>
    protected internal virtual void OnRectTransformDimensionsChange() => SetDirty();

    /// <summary>Children were added, removed, shown or hidden (seen by the layout pass).</summary>
    protected internal virtual void OnTransformChildrenChanged() => SetDirty();
}

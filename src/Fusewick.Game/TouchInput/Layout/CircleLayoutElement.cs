/*
 * Holds one child's placement settings for the circle group together with ordinary layout sizes,
 * and asks for a new layout when one changes. The group reads the placement settings while sorting
 * and placing its children. Setters first go through SetStruct, so an equal value costs no
 * rebuild. Placement setters then mark a rebuild unconditionally, while the size setters and
 * IgnoreLayout use SetDirty, which does nothing unless the component is active and enabled.
 */
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>
/// Put on a child of a <see cref="CircleLayoutGroup"/>: makes it the centre, places it at its own
/// angle, gives it its own radius, exempts it from rotation, or leaves it out; also reports the
/// usual layout sizes (below 0: not set).
/// </summary>
public class CircleLayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    /// <summary>
    /// Writing these fields directly changes what the next layout pass reads but does not ask for
    /// one; the properties do both.
    /// </summary>
    internal bool ignoreLayout;
    internal bool centerElement;
    internal bool ignoreLayoutAngle;
    internal float eulerAngle;
    internal bool ignoreLayoutRadius;
    internal float radius;
    internal bool ignoreControlRotate;
    float m_MinWidth = -1f, m_MinHeight = -1f, m_PreferredWidth = -1f, m_PreferredHeight = -1f, m_FlexibleWidth = -1f, m_FlexibleHeight = -1f;
    int m_LayoutPriority = 1;
    RectTransform? m_Rect;

    /// <summary>
    /// Looked up on first use and cached for later rebuild requests.
    /// </summary>
    public RectTransform rectTransform => m_Rect ??= RectTransform.On(GameObject);

    public bool IsCenter { get => centerElement; set => SetAndRebuild(ref centerElement, value); }
    public bool IgnoreLayoutAngle { get => ignoreLayoutAngle; set => SetAndRebuild(ref ignoreLayoutAngle, value); }
    public float EulerAngle { get => eulerAngle; set => SetAndRebuild(ref eulerAngle, value); }
    public bool IgnoreLayoutRadius { get => ignoreLayoutRadius; set => SetAndRebuild(ref ignoreLayoutRadius, value); }
    public float Radius { get => radius; set => SetAndRebuild(ref radius, value); }
    public bool IgnoreControlRotate { get => ignoreControlRotate; set => SetAndRebuild(ref ignoreControlRotate, value); }

    public bool IgnoreLayout { get => ignoreLayout; set { if (SetStruct(ref ignoreLayout, value)) SetDirty(); } }
    public float MinWidth { get => m_MinWidth; set { if (SetStruct(ref m_MinWidth, value)) SetDirty(); } }
    public float MinHeight { get => m_MinHeight; set { if (SetStruct(ref m_MinHeight, value)) SetDirty(); } }
    public float PreferredWidth { get => m_PreferredWidth; set { if (SetStruct(ref m_PreferredWidth, value)) SetDirty(); } }
    public float PreferredHeight { get => m_PreferredHeight; set { if (SetStruct(ref m_PreferredHeight, value)) SetDirty(); } }
    public float FlexibleWidth { get => m_FlexibleWidth; set { if (SetStruct(ref m_FlexibleWidth, value)) SetDirty(); } }
    public float FlexibleHeight { get => m_FlexibleHeight; set { if (SetStruct(ref m_FlexibleHeight, value)) SetDirty(); } }
    public int LayoutPriority { get => m_LayoutPriority; set { if (SetStruct(ref m_LayoutPriority, value)) SetDirty(); } }

    /// <summary>
    /// Nothing to compute in either pass: the sizes are stored values, reported as they stand.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>Stores a new value; false (and nothing stored) when it equals the current one.</summary>
    public static bool SetStruct<T>(ref T currentValue, T newValue)
    {
        // The default comparer treats NaN as equal to NaN, so assigning NaN twice does not trigger
        // a rebuild each time.
        if (EqualityComparer<T>.Default.Equals(currentValue, newValue)) return false;
        currentValue = newValue;
        return true;
    }

    void SetAndRebuild<T>(ref T field, T value)
    {
        // The field is passed by reference, so the new value is already stored when the rebuild is
        // requested.
        if (!SetStruct(ref field, value)) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable()
    {
        SetDirty();
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnDisable()
    {
        // This mark does not depend on IsActiveAndEnabled as SetDirty does, so a child that stops
        // taking part still gets its parent laid out again.
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        SetDirty();
    }

    void SetDirty()
    {
        if (!IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}

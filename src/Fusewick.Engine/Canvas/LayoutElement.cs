/*
 * Stores layout sizes set by hand and reports them to the canvas layout pass. Setters go through
 * Set, which keeps a changed value and asks LayoutRebuilder to mark the surrounding layout, so
 * placement follows in a later pass. Enabling and disabling mark it too, because a disabled
 * element is skipped.
 */
namespace Fusewick.Engine.Canvas;

/// <summary>Sizes a child reports to its layout group, or a request to be left out of it.</summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    bool ignoreLayout;
    float minWidth = -1f, minHeight = -1f, preferredWidth = -1f, preferredHeight = -1f, flexibleWidth = -1f, flexibleHeight = -1f;
    int layoutPriority = 1;

    public virtual bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }
    public virtual float MinWidth { get => minWidth; set => Set(ref minWidth, value); }
    public virtual float MinHeight { get => minHeight; set => Set(ref minHeight, value); }
    public virtual float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }
    public virtual float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }
    public virtual float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }
    public virtual float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }
    public virtual int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    void Set<T>(ref T field, T value)
    {
        // An unchanged value costs no rebuild, so callers may assign every frame.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    protected override void OnEnable() => SetDirty();
    /// <summary>
    /// Marks directly, since the active check in SetDirty could drop the request during disabling.
    /// </summary>
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform.On(GameObject));

    protected void SetDirty()
    {
        // Values set while inactive are kept, and OnEnable marks the layout for them later.
        if (!IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform.On(GameObject));
    }
}

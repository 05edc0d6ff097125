using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>
/// A UI document on a scene object: while enabled it shows an instance of its template in its own panel,
/// drawn by sorting order (higher on top) on the screen or into its panel settings' target texture.
/// Its root is null while it is disabled or has no template to show.
/// </summary>
public class UIDocument : Behaviour
{
    UiTemplate? source;
    PanelSettings? panelSettings;
    float sortingOrder;

    /// <summary>The template the document shows; changing it while enabled rebuilds the tree.</summary>
    public UiTemplate? SourceTemplate
    {
        get => source;
        set
        {
            if (ReferenceEquals(source, value)) return;
            source = value;
            if (IsActiveAndEnabled) Rebuild();
        }
    }

    public PanelSettings? PanelSettings
    {
        get => panelSettings;
        set => panelSettings = value;
    }

    public float SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            System?.MarkOrderDirty();
        }
    }

    /// <summary>The instantiated tree, or null.</summary>
    public VisualElement? RootVisualElement { get; private set; }

    /// <summary>The panel the root lives in while the document is enabled.</summary>
    public Panel? Panel { get; private set; }

    internal UIDocumentSystem? System { get; private set; }
    internal int RegistrationIndex { get; set; }

    /// <summary>The size of what the document draws on, in pixels.</summary>
    public Vector2 OutputSize => panelSettings?.TargetTexture is { IsDestroyed: false } t ? new Vector2(t.Width, t.Height)
        : (System ?? UIDocumentSystem.Of(World.Current)).ScreenSize;

    public float ScaleFactor => panelSettings?.ScaleFactorFor(OutputSize) ?? 1f;

    protected override void OnEnable()
    {
        System = UIDocumentSystem.Of(World.Current);
        Panel = new Panel(1, 1, System.TextMeasurer);
        Rebuild();
        System.Register(this);
    }

    protected override void OnDisable()
    {
        System?.Unregister(this);
        RootVisualElement?.RemoveFromHierarchy();
        RootVisualElement = null;
        Panel = null;
    }

    void Rebuild()
    {
        RootVisualElement?.RemoveFromHierarchy();
        RootVisualElement = null;
        if (Panel is null || source is null || source.IsEmpty) return;
        var root = source.Instantiate();
        root.Name = GameObject.Name + "-container";
        // The root itself never takes the pointer: a document catches it only where it shows something.
        root.PickingMode = PickingMode.Ignore;
        RootVisualElement = root;
        Panel.VisualTree.Add(root);
    }

    /// <summary>Sizes the panel for its output and runs its UI pass.</summary>
    internal void UpdatePanel(double nowMs)
    {
        if (Panel is null) return;
        var size = OutputSize;
        float k = ScaleFactor;
        Panel.TextMeasurer = System?.TextMeasurer ?? Panel.TextMeasurer;
        Panel.SetSize(size.X / k, size.Y / k);
        Panel.Update(nowMs);
    }

    /// <summary>Converts a pixel point of the output (origin top-left) into panel coordinates.</summary>
    public Vector2 OutputToPanel(Vector2 pixel) => pixel / ScaleFactor;
}

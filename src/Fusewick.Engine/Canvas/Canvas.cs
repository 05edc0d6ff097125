namespace Fusewick.Engine.Canvas;

public enum RenderMode
{
    ScreenSpaceOverlay,
    /// <summary>Drawn over a camera's picture; on this backend the same as an overlay.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// A screen-space surface for rectangles, images and buttons. Root canvases are drawn above the
/// 3D scene in ascending <see cref="SortingOrder"/>, and pointer input goes to the topmost first.
/// </summary>
public sealed class Canvas : Behaviour
{
    int sortingOrder;
    float scaleFactor = 1f;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-space canvas.</summary>
    public Camera? WorldCamera { get; set; }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            CanvasSystem.Current?.MarkOrderDirty();
        }
    }

    /// <summary>Canvas units to screen pixels; a scaler keeps it up to date.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public RectTransform RectTransform => RectTransform.On(GameObject);

    internal int RegistrationIndex { get; set; }

    protected override void Awake() => RectTransform.On(GameObject);

    protected override void OnEnable() => CanvasSystem.Ensure().Add(this);

    protected override void OnDisable() => CanvasSystem.Current?.Remove(this);

    protected override void OnDestroy() => CanvasSystem.Current?.Remove(this);
}

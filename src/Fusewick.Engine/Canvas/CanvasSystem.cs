using System.Numerics;

namespace Fusewick.Engine.Canvas;

/// <summary>One graphic to draw: its screen rectangle (pixels, origin bottom-left) and colour.</summary>
public readonly record struct CanvasDrawItem(Rect ScreenRect, Color Color, Graphic Graphic, Canvas Canvas);

/// <summary>
/// The canvases of one world: their order, the screen size they lay out against, the draw list
/// the backend paints and the hit test the event system asks.
/// </summary>
public sealed class CanvasSystem : IWorldSystem
{
    /// <summary>The screen size before a backend reports one (headless runs lay out at this size).</summary>
    public static readonly Vector2 DefaultScreenSize = new(1920f, 1080f);

    readonly List<Canvas> canvases = new();
    bool orderDirty;
    int registrations;
    Vector2 screenSize = DefaultScreenSize;

    /// <summary>The running world's canvas system, or null before any canvas was enabled.</summary>
    public static CanvasSystem? Current => World.HasCurrent ? World.Current.GetSystem<CanvasSystem>() : null;

    public static CanvasSystem Ensure() => World.Current.GetOrAddSystem(static _ => new CanvasSystem());

    /// <summary>Screen pixels; the backend sets it every frame to the window's drawable size.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X >= 1f && value.Y >= 1f) screenSize = value;
        }
    }

    /// <summary>Whether a software cursor is drawn at the pointer, above every canvas.</summary>
    public bool SoftwareCursorVisible { get; set; }

    /// <summary>The event system that routes pointers, set by the first enabled one.</summary>
    public EventSystem? EventSystem { get; internal set; }

    internal void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.RegistrationIndex = registrations++;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkOrderDirty() => orderDirty = true;

    /// <summary>The enabled root canvases from the bottom up.</summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            if (orderDirty)
            {
                canvases.Sort((a, b) =>
                {
                    int c = a.SortingOrder.CompareTo(b.SortingOrder);
                    return c != 0 ? c : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
                });
                orderDirty = false;
            }
            var roots = new List<Canvas>(canvases.Count);
            FillRoots(roots);
            return roots;
        }
    }

    readonly List<Canvas> frameRoots = new();

    void FillRoots(List<Canvas> roots)
    {
        if (orderDirty) _ = RootCanvases;
        roots.Clear();
        foreach (var c in canvases)
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas) roots.Add(c);
    }

    /// <summary>Everything to paint, bottom first: canvases by sort order, each in hierarchy order.</summary>
    public void CollectDrawList(List<CanvasDrawItem> items)
    {
        items.Clear();
        // Every frame: reused lists, walked by index.
        var roots = frameRoots;
        FillRoots(roots);
        for (int r = 0; r < roots.Count; r++)
        {
            var canvas = roots[r];
            drawGraphics.Clear();
            Collect(canvas.GameObject, drawGraphics);
            foreach (var g in drawGraphics)
            {
                var color = g.DrawColor;
                if (color.A <= 0f) continue;
                items.Add(new CanvasDrawItem(g.RectTransform.ScreenRect, color, g, canvas));
            }
        }
        drawGraphics.Clear();
        roots.Clear();
    }

    readonly List<Graphic> drawGraphics = new();
    readonly List<Canvas> raycastRoots = new();
    readonly List<Graphic> raycastGraphics = new();

    /// <summary>The live graphics of a canvas in drawing order (parents before children, siblings in order).</summary>
    public static IEnumerable<Graphic> GraphicsOf(Canvas canvas)
    {
        var list = new List<Graphic>();
        Collect(canvas.GameObject, list);
        return list;
    }

    static void Collect(GameObject go, List<Graphic> list)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled) list.Add(g);
        for (int i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, list);
    }

    /// <summary>
    /// The topmost graphic under a screen point: canvases from the top, each only when its
    /// raycaster is enabled, graphics that are raycast targets, later-drawn first.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // Runs for every pointer every frame: reused lists.
        var roots = raycastRoots;
        FillRoots(roots);
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var canvas = roots[i];
            var raycaster = canvas.GameObject.GetComponent<GraphicRaycaster>();
            if (raycaster is null || !raycaster.IsActiveAndEnabled) continue;
            var graphics = raycastGraphics;
            graphics.Clear();
            Collect(canvas.GameObject, graphics);
            for (int g = graphics.Count - 1; g >= 0; g--)
                if (graphics[g].RaycastTarget && graphics[g].HitTest(screenPoint)) return graphics[g];
        }
        return null;
    }

    void IWorldSystem.OnWorldDisposed()
    {
        canvases.Clear();
        EventSystem = null;
    }
}

using System.Numerics;

namespace Fusewick.Engine.UI;

/// <summary>
/// Keeps the world's live UI documents, runs their UI pass after late update (schedulers, layout,
/// geometry events) and routes the mouse and touches to the topmost document with a pickable element
/// under the pointer.
/// </summary>
public sealed class UIDocumentSystem : IWorldSystem
{
    readonly List<UIDocument> documents = new();
    readonly List<UIDocument> ordered = new();
    readonly Dictionary<int, UIDocument> pointerOwner = new();
    readonly HashSet<int> pointersDown = new();
    readonly Dictionary<int, Vector2> lastPositions = new();
    bool orderDirty;
    List<UIDocument>? updating = new();
    int registrations;
    World? world;

    public static UIDocumentSystem? Current => World.HasCurrent ? World.Current.Services.Get<UIDocumentSystem>() : null;

    public static UIDocumentSystem Of(World world) => world.GetOrAddSystem(static w => new UIDocumentSystem { world = w });

    Vector2? screenOverride;

    /// <summary>The screen in pixels: the host's screen state, unless set here.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (screenOverride is { } s) return s;
            var state = ScreenState.Of(world ?? World.Current);
            return new Vector2(state.Width, state.Height);
        }
        set => screenOverride = value;
    }

    /// <summary>How text is measured for layout; the backend puts its font measurer here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedAdvanceMeasurer();

    /// <summary>When false, the system leaves the engine's input alone and the host feeds pointers itself.</summary>
    public bool ReadEngineInput { get; set; } = true;

    /// <summary>Live documents, registration order.</summary>
    public IReadOnlyList<UIDocument> Documents => documents;

    /// <summary>Live documents by sorting order, lowest first (the drawing order); ties keep registration order.</summary>
    public IReadOnlyList<UIDocument> DocumentsBySortOrder
    {
        get
        {
            if (orderDirty)
            {
                ordered.Clear();
                ordered.AddRange(documents);
                ordered.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationIndex.CompareTo(b.RegistrationIndex));
                orderDirty = false;
            }
            return ordered;
        }
    }

    internal void MarkOrderDirty() => orderDirty = true;

    internal void Register(UIDocument doc)
    {
        if (documents.Contains(doc)) return;
        doc.RegistrationIndex = registrations++;
        documents.Add(doc);
        orderDirty = true;
    }

    internal void Unregister(UIDocument doc)
    {
        if (!documents.Remove(doc)) return;
        orderDirty = true;
        foreach (var id in pointerOwner.Where(p => ReferenceEquals(p.Value, doc)).Select(p => p.Key).ToArray()) pointerOwner.Remove(id);
    }

    double NowMs => (world ?? World.Current).Time.RealtimeSinceStartup * 1000.0;

    void IWorldSystem.OnAfterLateUpdate()
    {
        RouteEngineInput();
        UpdateDocuments();
    }

    void RouteEngineInput()
    {
        if (!ReadEngineInput) return;
        var w = world ?? World.Current;
        var input = w.Services.Get<InputSystem>();
        if (input is null) return;
        var frame = input.Frame;
        float h = ScreenSize.Y;
        // A locked mouse only turns the view: where the backend keeps it is no place on the screen.
        if (frame.MousePresent && input.Cursor.LockState != CursorLockMode.Locked)
        {
            var p = new Vector2(frame.MousePosition.X, h - frame.MousePosition.Y);
            bool down = frame.IsButtonDown(MouseButton.Left);
            // A click quicker than a frame still presses, then releases.
            if (!down && frame.WasButtonPressed(MouseButton.Left) && frame.WasButtonReleased(MouseButton.Left)) SubmitPointer(0, p, true);
            SubmitPointer(0, p, down);
        }
        else PointerGone(0);
        foreach (var t in frame.Touches)
        {
            var p = new Vector2(t.Position.X, h - t.Position.Y);
            if (t.IsActive) SubmitPointer(t.Id + 1, p, true);
            else
            {
                SubmitPointer(t.Id + 1, p, false);
                PointerGone(t.Id + 1);
            }
        }
    }

    void IWorldSystem.OnWorldDisposed()
    {
        documents.Clear();
        ordered.Clear();
        pointerOwner.Clear();
    }

    /// <summary>The UI pass of every live document.</summary>
    public void UpdateDocuments()
    {
        double now = NowMs;
        // A copy, as a document's handlers may enable or disable documents; reused, as this runs every frame.
        var pass = updating ?? new List<UIDocument>();
        updating = null;
        pass.AddRange(documents);
        foreach (var doc in pass)
        {
            if (doc == null) continue;
            try { doc.UpdatePanel(now); }
            catch (Exception e) { Log.Error($"[UIDocumentSystem] Updating \"{doc.GameObject.Name}\" failed: {e}"); }
        }
        pass.Clear();
        updating = pass;
    }

    /// <summary>
    /// Reports a pointer this frame: its position in screen pixels (origin top-left) and whether it is pressed.
    /// Moves, presses, releases and clicks are derived from the change since the last report.
    /// </summary>
    public void SubmitPointer(int pointerId, Vector2 screenPosition, bool pressed)
    {
        bool wasDown = pointersDown.Contains(pointerId);
        // A pressed pointer stays with the document it went down on.
        UIDocument? target = wasDown && pointerOwner.TryGetValue(pointerId, out var owner) ? owner : TopmostAt(screenPosition);
        if (pointerOwner.TryGetValue(pointerId, out var previous) && !ReferenceEquals(previous, target))
            previous.Panel?.PointerLeave(pointerId);
        if (target?.Panel is { } panel)
        {
            pointerOwner[pointerId] = target;
            var p = target.OutputToPanel(screenPosition);
            // A pointer that sits still sends no move events, only its presses and releases.
            bool moved = !lastPositions.TryGetValue(pointerId, out var last) || last != screenPosition || !ReferenceEquals(previous, target);
            if (moved) panel.PointerMove(pointerId, p);
            if (pressed && !wasDown) panel.PointerDown(pointerId, p);
            else if (!pressed && wasDown) panel.PointerUp(pointerId, p);
        }
        else pointerOwner.Remove(pointerId);
        if (pressed) pointersDown.Add(pointerId); else pointersDown.Remove(pointerId);
        lastPositions[pointerId] = screenPosition;
    }

    /// <summary>A touch ended or the mouse left the window.</summary>
    public void PointerGone(int pointerId)
    {
        if (pointerOwner.Remove(pointerId, out var doc)) doc.Panel?.PointerLeave(pointerId);
        pointersDown.Remove(pointerId);
        lastPositions.Remove(pointerId);
    }

    /// <summary>The screen document with the highest sorting order that has a pickable element at the point.</summary>
    public UIDocument? TopmostAt(Vector2 screenPosition)
    {
        var list = DocumentsBySortOrder;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var doc = list[i];
            if (doc == null || doc.Panel is null || doc.RootVisualElement is null) continue;
            if (doc.PanelSettings?.TargetTexture is not null) continue;
            if (doc.Panel.Pick(doc.OutputToPanel(screenPosition)) is not null) return doc;
        }
        return null;
    }
}

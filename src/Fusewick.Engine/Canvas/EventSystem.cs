using System.Numerics;

namespace Fusewick.Engine.Canvas;

/// <summary>
/// Routes the pointers (the input system's mouse and touches, or those fed to <see cref="CanvasInput"/>) to the canvases: enter and exit as a pointer
/// moves over objects, down on press, up and click on release over the pressed object. Each
/// pointer is tracked on its own, so several fingers can press at once. Runs before other updates.
/// </summary>
[ExecutionOrder(-1000)]
public sealed partial class EventSystem : Behaviour
{
    readonly Dictionary<int, PointerEventData> pointers = new();

    /// <summary>The event system of the running world, or null.</summary>
    public static EventSystem? Current => CanvasSystem.Current?.EventSystem;

    /// <summary>Whether any tracked pointer is over a canvas graphic that takes input.</summary>
    public bool IsPointerOverGameObject(int pointerId = CanvasInput.MousePointerId) =>
        pointers.TryGetValue(pointerId, out var d) && d.PointerCurrentRaycast is not null;

    public PointerEventData? GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var d) ? d : null;

    protected override void OnEnable()
    {
        var system = CanvasSystem.Ensure();
        if (system.EventSystem is null || !system.EventSystem.IsActiveAndEnabled) system.EventSystem = this;
    }

    protected override void OnDisable()
    {
        foreach (var data in pointers.Values) Leave(data);
        pointers.Clear();
        var system = CanvasSystem.Current;
        if (system is not null && ReferenceEquals(system.EventSystem, this))
            system.EventSystem = FindObjectsOfType<EventSystem>().FirstOrDefault(e => !ReferenceEquals(e, this) && e.IsActiveAndEnabled);
    }

    protected override void Update()
    {
        var system = CanvasSystem.Current;
        if (system is null || !ReferenceEquals(system.EventSystem, this)) return;
        Process(system, CurrentPointers());
    }

    /// <summary>The pointers fed to <see cref="CanvasInput"/> when any are; otherwise the input system's mouse and touches.</summary>
    IReadOnlyList<PointerSample> CurrentPointers()
    {
        var fed = CanvasInput.Current.Pointers;
        if (fed.Count > 0) return fed;
        var input = InputSystem.Current;
        if (input is null) return fed;
        var frame = input.Frame;
        var list = sampled;
        list.Clear();
        // A locked mouse only turns the view: where the backend keeps it is no place on the screen.
        if (frame.MousePresent && input.Cursor.LockState != CursorLockMode.Locked)
        {
            bool left = frame.IsButtonDown(MouseButton.Left), right = frame.IsButtonDown(MouseButton.Right);
            var button = right && !left ? PointerButton.Right : PointerButton.Left;
            // A click quicker than a frame still presses, then releases.
            if (!left && frame.WasButtonPressed(MouseButton.Left) && frame.WasButtonReleased(MouseButton.Left))
                list.Add(new PointerSample(CanvasInput.MousePointerId, frame.MousePosition, true));
            list.Add(new PointerSample(CanvasInput.MousePointerId, frame.MousePosition, left || right, button));
        }
        foreach (var touch in frame.Touches)
            if (touch.Phase != TouchPhase.Canceled)
                list.Add(new PointerSample(touch.Id, touch.Position, touch.IsActive));
        return list;
    }

    // Kept from frame to frame: pointer routing runs every frame.
    readonly List<PointerSample> sampled = new(), processing = new();
    readonly HashSet<int> seen = new();
    readonly List<int> goneIds = new();

    internal void Process(CanvasSystem system, IReadOnlyList<PointerSample> samples)
    {
        seen.Clear();
        // Handlers may feed or clear pointers while these are routed.
        processing.Clear();
        for (int i = 0; i < samples.Count; i++) processing.Add(samples[i]);
        foreach (var sample in processing)
        {
            seen.Add(sample.Id);
            bool isNew = !pointers.TryGetValue(sample.Id, out var data);
            if (data is null)
            {
                data = new PointerEventData { PointerId = sample.Id };
                pointers[sample.Id] = data;
            }
            data.Delta = isNew ? Vector2.Zero : sample.Position - data.Position;
            data.Position = sample.Position;
            // A release is reported with no button down: it stays the press's button (a right-button
            // zoom let go over a button must not click it).
            if (sample.Pressed || !data.IsPressed) data.Button = sample.Button;
            var hit = system.Raycast(sample.Position)?.GameObject;
            data.PointerCurrentRaycast = hit;
            UpdateHover(data, hit);
            if (data.Delta != Vector2.Zero && hit is not null) SendMove(data, hit);
            if (sample.Pressed && !data.IsPressed)
            {
                Press(data, hit);
                InitializeDrag(data, hit);
            }
            else if (data.IsPressed)
            {
                ProcessDrag(data);
                if (!sample.Pressed) Release(data, hit);
            }
        }
        processing.Clear();
        goneIds.Clear();
        foreach (var id in pointers.Keys)
            if (!seen.Contains(id)) goneIds.Add(id);
        foreach (var id in goneIds)
        {
            Leave(pointers[id]);
            pointers.Remove(id);
        }
    }

    static void SendMove(PointerEventData data, GameObject hit) =>
        ExecuteEvents.ExecuteHierarchy<IPointerMoveHandler>(hit, h => h.OnPointerMove(data));

    static void Leave(PointerEventData data)
    {
        if (data.IsPressed) Release(data, null);
        UpdateHover(data, null);
    }

    static void UpdateHover(PointerEventData data, GameObject? hit)
    {
        if (HoversAlready(data, hit)) return;
        ChangeHover(data, hit);
    }

    /// <summary>Whether the pointer is over just what it was over last frame (most frames): nothing to send.</summary>
    static bool HoversAlready(PointerEventData data, GameObject? hit)
    {
        var hovered = data.hovered;
        int n = 0;
        for (var t = hit?.Transform; t is not null; t = t.Parent, n++)
            if (n >= hovered.Count || !ReferenceEquals(hovered[n], t.GameObject)) return false;
        return n == hovered.Count;
    }

    static void ChangeHover(PointerEventData data, GameObject? hit)
    {
        var chain = new List<GameObject>();
        for (var t = hit?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        foreach (var old in data.hovered.ToArray())
            if (!chain.Contains(old)) ExecuteEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        foreach (var go in chain)
            if (!data.hovered.Contains(go)) ExecuteEvents.Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(data));
        data.hovered.Clear();
        data.hovered.AddRange(chain);
    }

    static void Press(PointerEventData data, GameObject? hit)
    {
        data.Reset();
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.RawPointerPress = hit;
        var downTarget = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data));
        data.PointerPress = downTarget ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
    }

    static void Release(PointerEventData data, GameObject? hit)
    {
        data.Reset();
        data.IsPressed = false;
        var pressed = data.PointerPress;
        if (pressed is not null) ExecuteEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (pressed is not null && clickTarget is not null && ReferenceEquals(pressed, clickTarget))
        {
            data.ClickCount++;
            ExecuteEvents.Execute<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(data));
        }
        EndDrag(data, hit);
        data.PointerPress = null;
        data.RawPointerPress = null;
    }
}

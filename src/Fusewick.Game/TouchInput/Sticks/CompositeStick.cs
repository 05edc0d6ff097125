using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>
/// A stick that is not registered itself: it builds child inputs when created and feeds them its
/// position every frame it is held. Build it inactive, set its keys, background and handle, then
/// activate it (or call <c>ApplySettings</c> after changing keys).
/// </summary>
[ExecutionOrder(-1000000)]
public abstract class CompositeStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [CopiedPerInstance] internal readonly StickModel stick = new();

    public RectTransform? Background { get => stick.background; set => stick.background = value; }
    public RectTransform? Handle { get => stick.handle; set => stick.handle = value; }
    public float HandleRange { get => stick.HandleRange; set => stick.HandleRange = value; }
    public float DeadZone { get => stick.DeadZone; set => stick.DeadZone = value; }
    public AxisOptions AxisOptions { get => stick.axisOptions; set => stick.axisOptions = value; }
    public bool SnapX { get => stick.snapX; set => stick.snapX = value; }
    public bool SnapY { get => stick.snapY; set => stick.snapY = value; }

    public float Horizontal => stick.Horizontal;
    public float Vertical => stick.Vertical;
    public Vector2 Direction => stick.Direction;

    protected override void Awake() => CreateChildren();

    /// <summary>Makes the child inputs, each on its own object named after its key.</summary>
    protected abstract void CreateChildren();

    /// <summary>Hands the stick's position to every child, in order.</summary>
    protected abstract void UpdateChildren(Vector2 input);

    protected static T CreateChild<T>(Transform parent, string key) where T : InputBase, new()
    {
        var go = new GameObject(key);
        go.Transform.SetParent(parent, true);
        var child = go.AddComponent<T>();
        child.InputKey = key;
        return child;
    }

    protected override void Start() => stick.Start(this);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!stick.Ready) return;
        OnDrag(eventData);
        stick.processing = true;
    }

    public virtual void OnDrag(PointerEventData eventData) => stick.Drag(eventData, HandleInput);

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        Release();
        stick.CentreHandle();
    }

    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam) =>
        stick.ApplyDeadZone(magnitude, normalised);

    protected override void LateUpdate()
    {
        if (stick.processing) UpdateChildren(stick.input);
    }

    protected override void OnDisable() => Release();

    /// <summary>Lets go: the children post their zero values with <see cref="InputState.Input"/>.</summary>
    public void Release()
    {
        if (stick.Release()) UpdateChildren(Vector2.Zero);
    }

    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition) => stick.ScreenPointToAnchoredPosition(screenPosition);
}

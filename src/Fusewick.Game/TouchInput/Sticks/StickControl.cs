using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>
/// The base of the on-screen sticks: the stick's settings and readings, and the pointer handling that
/// moves its handle. A subclass says what a held frame and letting go post.
/// </summary>
[ExecutionOrder(-1000000)]
public abstract class StickControl : InputBase, IPointerDownHandler, IDragHandler, IPointerUpHandler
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

    /// <summary>Every frame the stick is held, with its (unsnapped) position.</summary>
    protected abstract void OnHeld(Vector2 input);

    /// <summary>Once when a held stick is let go.</summary>
    protected abstract void OnLetGo();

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
        if (stick.processing) OnHeld(stick.input);
    }

    public sealed override void Release()
    {
        if (stick.Release()) OnLetGo();
    }

    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition) => stick.ScreenPointToAnchoredPosition(screenPosition);
}

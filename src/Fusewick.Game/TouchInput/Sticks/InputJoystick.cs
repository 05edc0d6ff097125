using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>
/// An on-screen stick posting its position (a 2D vector) under its key every frame it is held,
/// and (0, 0) with <see cref="InputState.Release"/> when let go. Build it inactive, set its
/// background and handle, then activate it.
/// </summary>
[ExecutionOrder(-1000000)]
public class InputJoystick : InputBase, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public string key = "Move";
    [CopiedPerInstance] internal readonly StickModel stick = new();

    public override string InputKey { get => key; set => key = value; }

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
        // The posted position is never snapped; snapping shapes only the readings.
        if (stick.processing) PostValue(InputState.Input, stick.input);
    }

    public override void Release()
    {
        if (stick.Release()) PostValue(InputState.Release, Vector2.Zero);
    }

    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition) => stick.ScreenPointToAnchoredPosition(screenPosition);
}

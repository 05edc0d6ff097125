using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>
/// The drag model the three sticks share: a background picture with a handle that follows the
/// finger within half the background's size. Positions are normally within [-1, 1] per axis.
/// </summary>
internal sealed class StickModel
{
    float handleRange = 1f;
    float deadZone;

    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX, snapY;
    public RectTransform? background, handle;
    public RectTransform? baseRect;
    public Fusewick.Engine.Canvas.Canvas? canvas;
    public Camera? cam;
    public Vector2 input;
    public bool processing;

    public float HandleRange
    {
        get => handleRange;
        set => handleRange = Math.Abs(value);
    }

    public float DeadZone
    {
        get => deadZone;
        set => deadZone = Math.Abs(value);
    }

    public float Horizontal => snapX ? Snap(input.X, horizontal: true) : input.X;
    public float Vertical => snapY ? Snap(input.Y, horizontal: false) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>Whether the stick can take pointers (it found its canvas at start).</summary>
    public bool Ready => canvas is not null && background is not null && handle is not null;

    public void Start(Component owner)
    {
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = RectTransform.On(owner.GameObject);
        canvas = owner.GetComponentInParent<Fusewick.Engine.Canvas.Canvas>(includeInactive: true);
        if (canvas is null) Log.Error("The Joystick is not placed inside a canvas");
        if (background is not null) background.Pivot = new Vector2(0.5f, 0.5f);
        if (handle is not null)
        {
            handle.AnchorMin = handle.AnchorMax = handle.Pivot = new Vector2(0.5f, 0.5f);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    public delegate void DeadZoneRule(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam);

    /// <summary>Follows the pointer; <paramref name="handleInput"/> applies the dead zone to <see cref="input"/>.</summary>
    public void Drag(PointerEventData data, DeadZoneRule handleInput)
    {
        if (!Ready) return;
        cam = canvas!.RenderMode == RenderMode.ScreenSpaceCamera ? canvas.WorldCamera : null;
        var centre = RectTransformUtility.WorldToScreenPoint(cam, RectTransformUtility.WorldPosition(background!));
        var radius = background!.LocalRect.Size * 0.5f;
        var scaled = radius * canvas.ScaleFactor;
        input = new Vector2(
            scaled.X > 0f ? (data.Position.X - centre.X) / scaled.X : 0f,
            scaled.Y > 0f ? (data.Position.Y - centre.Y) / scaled.Y : 0f);
        if (axisOptions == AxisOptions.Vertical) input.X = 0f;
        else if (axisOptions == AxisOptions.Horizontal) input.Y = 0f;
        float magnitude = input.Length();
        handleInput(magnitude, magnitude > 0.00001f ? input / magnitude : Vector2.Zero, radius, cam);
        handle!.AnchoredPosition = input * radius * handleRange;
    }

    /// <summary>The dead zone: short pushes count as the centre, long ones are cut to length 1.</summary>
    public void ApplyDeadZone(float magnitude, Vector2 normalised)
    {
        if (magnitude <= deadZone) input = Vector2.Zero;
        else if (magnitude > 1f) input = normalised;
    }

    /// <summary>Lets go; true when the stick was held.</summary>
    public bool Release()
    {
        if (!processing) return false;
        processing = false;
        input = Vector2.Zero;
        return true;
    }

    public void CentreHandle()
    {
        if (handle is not null) handle.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A point inside the stick's rectangle, measured as the background's anchored position would be.</summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect is null || background is null) return Vector2.Zero;
        if (!RectTransformUtility.RectangleContainsScreenPoint(baseRect, screenPosition, cam)) return Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(baseRect, screenPosition, cam, out var local);
        var size = baseRect.LocalRect.Size;
        return local - background.AnchorMax * size + baseRect.Pivot * size;
    }

    // Eight-way snapping around the up vector; the boundaries themselves give a full step.
    float Snap(float value, bool horizontal)
    {
        if (value == 0f) return 0f;
        if (axisOptions != AxisOptions.Both) return value > 0f ? 1f : -1f;
        double angle = AngleFromUp(input);
        if (horizontal && (angle < 22.5 || angle > 157.5)) return 0f;
        if (!horizontal && angle > 67.5 && angle < 112.5) return 0f;
        return value > 0f ? 1f : -1f;
    }

    static double AngleFromUp(Vector2 v)
    {
        double length = Math.Sqrt((double)v.X * v.X + (double)v.Y * v.Y);
        if (length * 1.0 < 1e-15) return 0.0;
        double cos = Math.Clamp(v.Y / length, -1.0, 1.0);
        return Math.Acos(cos) * 180.0 / Math.PI;
    }
}

using System.Numerics;

namespace Fusewick.Engine.Canvas;

/// <summary>
/// A rectangle laid out inside its parent rectangle: anchors (0..1 of the parent), a pivot (0..1 of
/// itself), an anchored position and a size delta in canvas units. Screen rectangles have their
/// origin at the bottom-left, y up. It lives next to the object's <see cref="Transform"/>, whose
/// hierarchy it follows; a root canvas's rectangle is the whole screen.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>Stretches over the whole parent: anchors 0 to 1 on both axes, zero offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The root canvas this rectangle is drawn with, or null outside any canvas.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The nearest ancestor rectangle, or null for a root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<RectTransform>() is { } r) return r;
            return null;
        }
    }

    /// <summary>This rectangle on the screen, in pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = RootCanvas;
            var screen = CanvasSystem.Current?.ScreenSize ?? CanvasSystem.DefaultScreenSize;
            if (canvas is not null && ReferenceEquals(canvas.GameObject, GameObject))
                return new Rect(0f, 0f, screen.X, screen.Y);
            var parent = ParentRect;
            var parentRect = parent is null ? new Rect(0f, 0f, screen.X, screen.Y) : parent.ScreenRect;
            float scale = canvas?.ScaleFactor ?? 1f;
            var anchorLow = parentRect.Position + AnchorMin * parentRect.Size;
            var anchorHigh = parentRect.Position + AnchorMax * parentRect.Size;
            var size = anchorHigh - anchorLow + SizeDelta * scale;
            var pivotPoint = anchorLow + (anchorHigh - anchorLow) * Pivot + AnchoredPosition * scale;
            var min = pivotPoint - size * Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    float Scale => RootCanvas?.ScaleFactor is { } s && s > 0f ? s : 1f;

    /// <summary>The rectangle in its own canvas units, relative to the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var r = ScreenRect;
            var size = r.Size / Scale;
            var min = -size * Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>A screen point (pixels) as a point relative to the pivot, in canvas units.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var r = ScreenRect;
        var pivotPoint = r.Position + r.Size * Pivot;
        return (screenPoint - pivotPoint) / Scale;
    }

    public Vector2 LocalToScreen(Vector2 localPoint)
    {
        var r = ScreenRect;
        return r.Position + r.Size * Pivot + localPoint * Scale;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The rectangle on the object, added when missing.</summary>
    public static RectTransform On(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}

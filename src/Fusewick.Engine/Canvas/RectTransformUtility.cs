using System.Numerics;

namespace Fusewick.Engine.Canvas;

/// <summary>
/// Conversions between canvas rectangles, screen points and rectangle-local points. Canvases are
/// screen-space here (a camera canvas is drawn as an overlay too), so a canvas point's world
/// position is its screen position in pixels; the camera arguments keep call sites honest about
/// which canvas they convert for.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The rectangle's pivot in the canvas world: screen pixels, z = 0.</summary>
    public static Vector3 WorldPosition(RectTransform rect)
    {
        var r = rect.ScreenRect;
        var p = r.Position + r.Size * rect.Pivot;
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>A point of a canvas's world as a screen point.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    /// <summary>A screen point relative to the rectangle's pivot, in its canvas units.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = rect.ScreenToLocal(screenPoint);
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    /// <summary>A screen point as a point of the canvas world on the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, 0f);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        rect.ContainsScreenPoint(screenPoint);
}

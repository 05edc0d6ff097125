using System.Numerics;

namespace Fusewick.Engine;

/// <summary>An axis-aligned rectangle: X, Y is the minimum corner (bottom-left in screen points).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// The whole pixels that cover x0..x1, y0..y1 (rounded outwards), kept within a picture of
    /// <paramref name="width"/> by <paramref name="height"/>; empty where nothing of it is inside.
    /// </summary>
    public static Rect WholePixelsWithin(float x0, float y0, float x1, float y1, float width, float height)
    {
        x0 = Math.Clamp(MathF.Floor(x0), 0f, width);
        y0 = Math.Clamp(MathF.Floor(y0), 0f, height);
        return MinMaxRect(x0, y0, Math.Clamp(MathF.Ceiling(x1), x0, width), Math.Clamp(MathF.Ceiling(y1), y0, height));
    }

    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public float XMin => MathF.Min(X, X + Width);
    public float YMin => MathF.Min(Y, Y + Height);
    public float XMax => MathF.Max(X, X + Width);
    public float YMax => MathF.Max(Y, Y + Height);
    public Vector2 Min => new(XMin, YMin);
    public Vector2 Max => new(XMax, YMax);

    /// <summary>Inside or on the minimum edges; the maximum edges are outside, so tiled rectangles never share a point.</summary>
    public bool Contains(Vector2 point) => point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    public bool Overlaps(Rect other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The point with coordinates 0..1 inside the rectangle mapped to its own space.</summary>
    public Vector2 NormalizedToPoint(Vector2 normalized) =>
        new(Mathx.LerpUnclamped(X, X + Width, normalized.X), Mathx.LerpUnclamped(Y, Y + Height, normalized.Y));

    public Vector2 PointToNormalized(Vector2 point) =>
        new(Width == 0f ? 0f : (point.X - X) / Width, Height == 0f ? 0f : (point.Y - Y) / Height);
}

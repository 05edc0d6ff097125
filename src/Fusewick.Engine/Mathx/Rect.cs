using System.Numerics;

namespace Fusewick.Engine;

/// <summary>An axis-aligned rectangle: X, Y is the minimum corner (bottom-left in screen points).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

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

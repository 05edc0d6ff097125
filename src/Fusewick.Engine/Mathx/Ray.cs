/*
 * Pairs an origin with a direction normalized on construction, so GetPoint's distance is in world
 * units; a near-zero direction is stored as zero.
 */
using System.Numerics;

namespace Fusewick.Engine;

/// <summary>A half-line; the direction is kept at unit length.</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized;
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin}, {Direction})";
}

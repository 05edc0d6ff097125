/*
 * Stores a box as centre and half-size and derives its corners on demand, so Min and Max are
 * recomputed at each use. Growing the box goes through SetMinMax, which turns corners back into
 * centre and half-size. The containment, overlap, distance and ray queries work on the corners and
 * expect Extents that are not negative; nothing here enforces that.
 */
using System.Numerics;

namespace Fusewick.Engine;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    /// <summary>
    /// Takes the full size, not the half-size: a size of 4 on an axis stores an extent of 2.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size / 2f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = value / 2f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) / 2f;
        Extents = (max - min) / 2f;
    }

    /// <summary>
    /// A default box is the single point at the origin, so growing one keeps the origin inside;
    /// start from the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>
    /// The amount is added to the full size, so Expand(2) moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount / 2f);

    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>
    /// Boxes overlap only if their ranges meet on all three axes; the inclusive comparisons make
    /// touching faces count.
    /// </summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, oMin = other.Min, oMax = other.Max;
        return min.X <= oMax.X && max.X >= oMin.X && min.Y <= oMax.Y && max.Y >= oMin.Y && min.Z <= oMax.Z && max.Z >= oMin.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>
    /// Zero for a point inside or on the box, since clamping then returns the point itself.
    /// </summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>Slab test. A ray starting inside hits at distance 0.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        var hit = IntersectRay(ray, out distance, out _);
        return hit;
    }

    /// <summary>Slab test that also gives the entry face's outward normal (zero when the ray starts inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        Vector3 min = Min, max = Max;
        // The ray is inside the box between tNear, the latest entry so far, and tFar, the earliest
        // exit.
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        normal = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            // A ray parallel to this slab never crosses its faces, and dividing by d would give
            // infinities or NaN. It misses if the origin is outside the slab; otherwise this axis
            // sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            // With d positive the ray enters by the min face, whose outward normal is negative.
            // For a slab 1..3, origin 0 and d = 1, t1 is 1 and t2 is 3; from origin 4 with d = -1
            // they come out as 3 and 1, so they swap and the sign flips.
            var entrySign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                entrySign = 1f;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                normal = Vector3.Zero;
                normal[axis] = entrySign;
            }
            tFar = MathF.Min(tFar, t2);
            // Entry after exit means the slabs share no stretch of the ray; a negative exit puts
            // the box behind the origin.
            if (tNear > tFar || tFar < 0f)
            {
                distance = 0f;
                return false;
            }
        }
        if (tNear < 0f)
        {
            distance = 0f;
            normal = Vector3.Zero;
            return true;
        }
        distance = tNear;
        return true;
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, extents {Extents})";
}

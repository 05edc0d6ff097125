using System.Numerics;

namespace Fusewick.Engine;

/// <summary>
/// A shape rays can hit, carried by its transform (position, rotation and scale, non-uniform
/// included). Disabled colliders and colliders on inactive objects are not hit; a ray that
/// starts inside a box or sphere does not hit it.
/// </summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    public bool IsHittable => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The first hit of the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsHittable || maxDistance <= 0f) return false;
        return RaycastShape(ray, maxDistance, out hit);
    }

    protected abstract bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>
    /// The ray carried into the collider's local space. The direction is deliberately left
    /// unnormalised so that a local parameter t is still the world distance along the ray.
    /// </summary>
    protected (Vector3 Origin, Vector3 Direction) ToLocal(Ray ray)
    {
        var worldToLocal = Transform.WorldToLocal;
        return (Vector3.Transform(ray.Origin, worldToLocal), Vector3.TransformNormal(ray.Direction, worldToLocal));
    }

    /// <summary>A local normal turned into a world normal (through the inverse transpose, so scale bends it right).</summary>
    protected Vector3 NormalToWorld(Vector3 localNormal) =>
        Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(Transform.WorldToLocal)).Normalized;
}

/// <summary>A box centred at <see cref="Center"/> with <see cref="Size"/>, both in local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => Geometry.TransformBounds(new Bounds(Center, Size), Transform.LocalToWorld);

    protected override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var (o, d) = ToLocal(ray);
        // The local direction carries the scale: a distance along it in unit steps is len times the world's.
        var len = d.Length();
        if (len < 1e-12f) return false;
        // A ray that starts inside the box (no entry face) does not hit it.
        if (!new Bounds(Center, Size).IntersectRay(new Ray(o, d / len), out var localDistance, out var normal) || normal == Vector3.Zero)
            return false;
        var tNear = localDistance / len;
        if (tNear < 0f || tNear > maxDistance) return false;
        hit = new RaycastHit(ray.GetPoint(tNear), NormalToWorld(normal), tNear, this);
        return true;
    }
}

/// <summary>A sphere; a scaled transform scales the radius by its largest axis, as spheres stay round.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    protected override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        var r = WorldRadius;
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var cc = Vector3.Dot(oc, oc) - r * r;
        if (cc <= 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit(point, (point - c).Normalized, t, this);
        return true;
    }
}

/// <summary>
/// Hits the triangles of a mesh. Triangles are hit from either side, and the normal faces the
/// ray, so a wrongly wound face never lets a pointer fall through it.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh { get; set; }

    public override Bounds Bounds => SharedMesh is null
        ? new Bounds(Transform.Position, Vector3.Zero)
        : Geometry.TransformBounds(SharedMesh.Bounds, Transform.LocalToWorld);

    protected override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = SharedMesh;
        if (mesh is null || mesh.VertexCount == 0) return false;
        var (o, d) = ToLocal(ray);
        var box = mesh.Bounds;
        box.Expand(1e-4f);
        if (!box.Contains(o) && !LocalBoxHit(box, o, d, maxDistance)) return false;

        var vertices = mesh.VertexData;
        var best = maxDistance;
        var bestTriangle = -1;
        var bestNormal = Vector3.Zero;
        var triangleBase = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangleData(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = vertices[tris[i]], b = vertices[tris[i + 1]], c = vertices[tris[i + 2]];
                if (IntersectTriangle(o, d, a, b, c, out var t) && t >= 0f && t <= best)
                {
                    best = t;
                    bestTriangle = triangleBase + i / 3;
                    bestNormal = Mesh.FaceNormal(a, b, c);
                }
            }
            triangleBase += tris.Length / 3;
        }
        if (bestTriangle < 0) return false;
        var normal = NormalToWorld(bestNormal);
        if (Vector3.Dot(normal, ray.Direction) > 0f) normal = -normal;
        hit = new RaycastHit(ray.GetPoint(best), normal, best, this, bestTriangle);
        return true;
    }

    static bool LocalBoxHit(Bounds box, Vector3 o, Vector3 d, float maxDistance)
    {
        Vector3 min = box.Min, max = box.Max;
        float tNear = 0f, tFar = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(d[axis]) < 1e-12f)
            {
                if (o[axis] < min[axis] || o[axis] > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o[axis]) / d[axis];
            var t2 = (max[axis] - o[axis]) / d[axis];
            if (t1 > t2) (t1, t2) = (t2, t1);
            tNear = MathF.Max(tNear, t1);
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar) return false;
        }
        return true;
    }

    // Möller–Trumbore, both faces.
    static bool IntersectTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return true;
    }
}

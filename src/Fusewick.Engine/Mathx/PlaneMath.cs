using System.Numerics;

namespace Fusewick.Engine;

/// <summary>Game operations on System.Numerics.Plane (points p with Dot(Normal, p) + D = 0).</summary>
public static class PlaneMath
{
    extension(Plane)
    {
        public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
        {
            var n = normal.Normalized;
            return new Plane(n, -Vector3.Dot(n, point));
        }

        public static Plane FromPoints(Vector3 a, Vector3 b, Vector3 c) => Plane.CreateFromVertices(a, b, c);
    }

    extension(Plane plane)
    {
        /// <summary>Signed distance: positive on the side the normal points to.</summary>
        public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

        public bool GetSide(Vector3 point) => plane.GetDistanceToPoint(point) > 0f;

        public Vector3 ClosestPointOnPlane(Vector3 point) => point - plane.Normal * plane.GetDistanceToPoint(point);

        /// <summary>
        /// Where the ray meets the plane. False when parallel or when the plane lies behind the origin;
        /// then <paramref name="enter"/> is 0 (parallel) or the negative distance behind.
        /// </summary>
        public bool Raycast(Ray ray, out float enter)
        {
            var along = Vector3.Dot(ray.Direction, plane.Normal);
            var distance = -plane.GetDistanceToPoint(ray.Origin);
            if (MathF.Abs(along) < Mathx.Epsilon)
            {
                enter = 0f;
                return false;
            }
            enter = distance / along;
            return enter > 0f;
        }
    }
}

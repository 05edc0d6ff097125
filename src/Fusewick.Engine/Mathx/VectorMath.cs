/*
 * Adds direction constants, stepping, angle, projection and smoothing helpers to the
 * System.Numerics vectors as extension members, called as Vector3.Up or v.Normalized. They keep no
 * state; SmoothDamp hands its velocity back to the caller through a ref parameter. Very short
 * vectors are caught before a division, so Angle, ProjectOnPlane and Normalized return a defined
 * result where they would otherwise give NaN. Ray and PlaneMath rely on Normalized for this.
 */
using System.Numerics;

namespace Fusewick.Engine;

/// <summary>Vector helpers in the game's frame (left-handed, y up, +z forward).</summary>
public static class VectorMath
{
    extension(Vector3)
    {
        public static Vector3 Forward => Vector3.UnitZ;
        public static Vector3 Back => -Vector3.UnitZ;
        public static Vector3 Right => Vector3.UnitX;
        public static Vector3 Left => -Vector3.UnitX;
        public static Vector3 Up => Vector3.UnitY;
        public static Vector3 Down => -Vector3.UnitY;

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
        {
            var delta = target - current;
            var length = delta.Length();
            // Returning the target itself lands on it exactly, without rounding or overshoot. The
            // zero test matters when maxDistance is negative, where the division below would
            // otherwise be 0 / 0.
            if (length <= maxDistance || length == 0f) return target;
            return current + delta / length * maxDistance;
        }

        /// <summary>The unsigned angle in degrees between two directions; 0 when either is zero.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors slightly past 1, where Acos gives
            // NaN, hence the clamp.
            return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * Mathx.Rad2Deg;
        }

        /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/>, positive when turning about <paramref name="axis"/> as the game's rotations do.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            var angle = Vector3.Angle(from, to);
            // The cross product gives the turning direction and the axis decides its sign: from +x
            // to +y about +z is +90, about -z it is -90. A zero dot product leaves the angle
            // positive.
            return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
        }

        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
        {
            var sq = planeNormal.LengthSquared();
            if (sq < 1e-15f) return vector;
            // Dividing by the squared length lets the normal have any length: (1, 2, 0) with
            // normal (0, 2, 0) gives a factor of 4 / 4 = 1 and leaves (1, 0, 0).
            return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sq);
        }

        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            var sq = vector.LengthSquared();
            // Comparing squares saves the square root for vectors already short enough, and a zero
            // vector returns here before the division.
            if (sq <= maxLength * maxLength) return vector;
            return vector / MathF.Sqrt(sq) * maxLength;
        }

        // Runs one independent spring per axis, so each axis stops at its own target. The caller
        // must keep velocity between calls and pass it back in.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var result = new Vector3(
                Mathx.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
                Mathx.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
                Mathx.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return result;
        }
    }

    extension(Vector3 v)
    {
        /// <summary>The unit vector along v, or zero for a (near) zero vector instead of NaN.</summary>
        public Vector3 Normalized => v.LengthSquared() < 1e-15f ? Vector3.Zero : Vector3.Normalize(v);
    }

    extension(Vector2)
    {
        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
        {
            var delta = target - current;
            var length = delta.Length();
            if (length <= maxDistance || length == 0f) return target;
            return current + delta / length * maxDistance;
        }
    }

    extension(Vector2 v)
    {
        // The limit applies to the squared length, so vectors shorter than about 3e-8 become zero.
        public Vector2 Normalized => v.LengthSquared() < 1e-15f ? Vector2.Zero : Vector2.Normalize(v);
    }
}

/*
 * Converts between Euler degrees and quaternions, reading the angles back from the entries of the
 * equivalent rotation matrix and wrapping them to run from 0 up to 360.
 */
using System.Numerics;

namespace Fusewick.Engine;

/// <summary>Euler degrees applied Z, then X, then Y: q = qY * qX * qZ.</summary>
internal static class TransformEuler
{
    const float Deg = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 e)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * Deg);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * Deg);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * Deg);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m13 = 2 * (x * z + w * y);
        float m21 = 2 * (x * y + w * z);
        float m22 = 1 - 2 * (x * x + z * z);
        float m23 = 2 * (y * z - w * x);
        float m33 = 1 - 2 * (x * x + y * y);
        float m11 = 1 - 2 * (y * y + z * z);
        float m31 = 2 * (x * z - w * y);
        // Entry m23 equals -sin(x); clamping keeps rounding past 1 from making Asin return NaN.
        float sx = Math.Clamp(-m23, -1f, 1f);
        float ax = MathF.Asin(sx);
        float ay, az;
        // Near x = 90 or -90 the Y and Z turns share an axis, so Z is set to 0 and Y takes both:
        // (90, 30, 10) reads back as about (90, 20, 0).
        if (MathF.Abs(sx) < 0.99999f)
        {
            ay = MathF.Atan2(m13, m33);
            az = MathF.Atan2(m21, m22);
        }
        else
        {
            ay = MathF.Atan2(-m31, m11);
            az = 0;
        }
        return new Vector3(Wrap(ax / Deg), Wrap(ay / Deg), Wrap(az / Deg));
    }

    static float Wrap(float d)
    {
        d %= 360f;
        if (d < 0) d += 360f;
        // Turns a hair below a full circle into 0; -30 becomes 330.
        if (d >= 359.9999f) d = 0;
        return d;
    }
}

using System.Numerics;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// The one boundary between the engine's left-handed y-up world and OpenGL's right-handed one:
/// z is negated. Matrices come in System.Numerics' row-vector form and leave in Raylib's layout
/// (column-major, so transposed).
/// </summary>
public static class GlFrame
{
    static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>An engine matrix re-expressed in the GL frame (still row-vector form).</summary>
    public static Matrix4x4 Matrix(Matrix4x4 engine) => Flip * engine * Flip;

    /// <summary>An engine model matrix, ready for Raylib.</summary>
    public static Matrix4x4 Model(Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(Matrix(engineLocalToWorld));

    /// <summary>The view matrix of a camera at a pose (scale ignored), ready for Raylib.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(Matrix(pose), out var view);
        return Matrix4x4.Transpose(view);
    }

    /// <summary>An OpenGL perspective projection (depth to -1..1), ready for Raylib.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var m = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
        return Matrix4x4.Transpose(m);
    }

    /// <summary>An OpenGL orthographic projection of the given half height, ready for Raylib.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        var m = new Matrix4x4(
            1 / halfWidth, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        return Matrix4x4.Transpose(m);
    }
}

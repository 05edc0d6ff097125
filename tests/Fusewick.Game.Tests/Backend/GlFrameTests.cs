/*
 * Checks the matrices GlFrame makes for Raylib against the engine's own transforms. The engine
 * looks along +z and GL along -z, so GlFrame.Point carries a point from one frame to the other,
 * and a matrix is right when converting before or after the transform gives the same place. Apply
 * does the column-vector multiplication that Raylib's matrices expect.
 */
using System.Numerics;
using Fusewick.Engine.Raylib;

namespace Fusewick.Game.Tests.Backend;

public class GlFrameTests
{
    // Raylib's matrices are column-major: multiply a column vector.
    static Vector3 Apply(Matrix4x4 raylib, Vector3 p)
    {
        // Vector4.Transform multiplies a row vector, so the transpose turns it into matrix times
        // column vector.
        var v = Vector4.Transform(new Vector4(p, 1), Matrix4x4.Transpose(raylib));
        // The divide matters only for the projection; a model matrix leaves w at 1.
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(30f, -45f, 10f, -2f, 0.5f, 4f)]
    public void A_model_matrix_moves_points_as_the_engine_does_with_z_negated(float x, float y, float z, float px, float py, float pz)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180, x * MathF.PI / 180, z * MathF.PI / 180);
        // System.Numerics applies the leftmost factor first: scale, rotate, then move. In the
        // first case (1, 2, 3) becomes (2, 2, 1.5) and then (5, 1, 8.5), so (5, 1, -8.5) is
        // expected in the GL frame.
        var engine = Matrix4x4.CreateScale(2, 1, 0.5f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(3, -1, 7);
        var p = new Vector3(px, py, pz);

        var expected = GlFrame.Point(Vector3.Transform(p, engine));
        Near(expected, Apply(GlFrame.Model(engine), GlFrame.Point(p)));
    }

    [Fact]
    public void A_point_in_front_of_the_camera_lands_in_the_middle_of_the_screen_with_up_and_right_kept()
    {
        var cameraPos = new Vector3(0, 1.6f, -4);
        var look = Quaternion.Identity; // the engine camera looks along +z
        var view = GlFrame.View(cameraPos, look);
        var proj = GlFrame.Perspective(60, 16f / 9f, 0.1f, 100);
        // Column-major composition: projection after view.
        Vector3 Ndc(Vector3 world) => Apply(proj * view, GlFrame.Point(world));

        var ahead = Ndc(new Vector3(0, 1.6f, 0));
        // Only x and y are really tested, since the depth is compared with itself; the range check
        // below covers it.
        Near(new Vector3(0, 0, ahead.Z), ahead);
        Assert.InRange(ahead.Z, -1f, 1f);
        Assert.True(Ndc(new Vector3(1, 1.6f, 0)).X > 0, "right of the camera is right on the screen");
        Assert.True(Ndc(new Vector3(0, 2.6f, 0)).Y > 0, "above the camera is up on the screen");
        Assert.True(Ndc(new Vector3(0, 1.6f, 10)).Z > ahead.Z, "farther is deeper");
        // This point is 4 units behind the camera, where w is negative, so the divide can push the
        // depth past either end of the visible range.
        Assert.True(Ndc(new Vector3(0, 1.6f, -8)).Z > 1f || Ndc(new Vector3(0, 1.6f, -8)).Z < -1f, "behind is clipped");
    }
}

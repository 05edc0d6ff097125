/*
 * Pins down the rotation and parenting conventions of Transform: which way each Euler angle turns
 * an object, in what order the angles apply, and what reparenting keeps. Expected values are
 * worked out by hand or with System.Numerics and compared through Near.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Allows a distance just under 1e-4, since sines and cosines in single precision rarely give
    /// exact zeros and ones.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right: forward turns to +X
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y_and_reads_back()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").Transform;
        // Three different non-zero angles, so applying them in another order would give a
        // different right vector.
        t.EulerAngles = new Vector3(30, 45, 60);
        // Z first: right (+X) rolls to (cos60, sin60, 0) before pitch and yaw act on it.
        var manual = Vector3.Transform(Vector3.Transform(Vector3.Transform(Vector3.UnitX,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        Near(manual, t.Right);
        Near(new Vector3(30, 45, 60), t.EulerAngles);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P").Transform;
        var child = new GameObject("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        // A yaw of 90 turns the child's local offset of 2 along Z to +X, giving 10 + 2 = 12.
        Near(new Vector3(12, 0, 0), child.Position);
        // With true the world pose is kept, so the local values must change: left at (0, 0, 2),
        // the child would jump there once it has no parent.
        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
    }
}

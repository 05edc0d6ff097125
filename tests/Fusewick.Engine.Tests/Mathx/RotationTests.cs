/*
 * Fixes the rotation conventions: Euler angles in degrees, turned about Z, then X, then Y, with
 * positive yaw taking forward to right. Most tests build a quaternion and then either turn a known
 * axis with it or compare it through MathAssert.SameRotation, which ignores the sign of the
 * quaternion. Others read the angles back, which needs care because several angle triples can
 * describe one rotation.
 */
using System.Numerics;

namespace Fusewick.Engine.Tests.Mathx;

public class RotationTests
{
    static readonly Vector3 Right = Vector3.UnitX, Up = Vector3.UnitY, Forward = Vector3.UnitZ;

    // Single-axis turns in the left-handed frame, and mixed turns whose result depends on the Z, X, Y order.
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]     // yaw right: forward becomes right
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]    // pitch 90: forward looks down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]     // roll 90: right becomes up
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]    // X before Y: up -> forward -> right
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]    // Z before Y: right -> up, yaw leaves up alone
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]    // Z before X: right -> up -> forward
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    public void Euler_turns_vectors_as_the_game_expects(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var q = Quaternion.Euler(x, y, z);
        MathAssert.Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Fact]
    public void Euler_matches_yaw_pitch_roll_composition()
    {
        var q = Quaternion.Euler(new Vector3(20, 130, -45));
        // CreateFromYawPitchRoll takes radians in the order yaw, pitch, roll, so the y angle goes
        // first.
        var reference = Quaternion.CreateFromYawPitchRoll(130 * Engine.Mathx.Deg2Rad, 20 * Engine.Mathx.Deg2Rad, -45 * Engine.Mathx.Deg2Rad);
        MathAssert.SameRotation(reference, q);
    }

    /// <summary>
    /// Angles are compared as plain numbers, so pitch stays within 90 degrees of level here; beyond
    /// that the same rotation has another triple, and a correct result could differ from the input.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 370, -10, 10, 10, 350)]
    [InlineData(89, 200, 15, 89, 200, 15)]
    public void Euler_angles_come_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        MathAssert.Near(new Vector3(ex, ey, ez), Quaternion.Euler(x, y, z).ToEulerAngles(), 2e-3f);
    }

    [Fact]
    public void Euler_round_trip_holds_for_many_rotations_including_gimbal_lock()
    {
        // This makes 11 * 11 * 11 = 1331 rotations. At pitch 90 or -90 yaw and roll turn about the
        // same line, so the angles are not unique and only the rebuilt rotation is compared.
        var angles = new[] { -179f, -135f, -90f, -60f, -1f, 0f, 0.5f, 45f, 90f, 120f, 179f };
        foreach (var x in angles)
        foreach (var y in angles)
        foreach (var z in angles)
        {
            var q = Quaternion.Euler(x, y, z);
            MathAssert.SameRotation(q, Quaternion.Euler(q.ToEulerAngles()), 1e-5f);
        }
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        var q = Quaternion.LookRotation(new Vector3(1, 0, 0));
        MathAssert.Near(Right, Vector3.Transform(Forward, q));
        MathAssert.Near(Up, Vector3.Transform(Up, q));
        MathAssert.Near(new Vector3(0, 90, 0), q.ToEulerAngles(), 1e-3f);

        // Looking straight down is parallel to the usual up, so forward is given as the up hint to
        // settle the heading.
        var down = Quaternion.LookRotation(-Up, Forward);
        MathAssert.Near(new Vector3(90, 0, 0), down.ToEulerAngles(), 1e-3f);

        var tilted = Quaternion.LookRotation(new Vector3(0, 1, 1), Up);
        MathAssert.Near(Vector3.Normalize(new Vector3(0, 1, 1)), Vector3.Transform(Forward, tilted));
        // A level right axis shows that tilting the view added no roll.
        Assert.Equal(0f, Vector3.Transform(Right, tilted).Y, 4);
    }

    [Fact]
    public void Look_rotation_along_up_still_points_forward()
    {
        // With forward parallel to up their cross product is zero, and normalising it would give
        // NaN. The roll is left open; only the forward direction is checked.
        var q = Quaternion.LookRotation(Up, Up);
        MathAssert.Near(Up, Vector3.Transform(Forward, q));
        Assert.False(float.IsNaN(q.W));
    }

    /// <summary>
    /// The second case is a half turn between opposite directions, where any perpendicular axis
    /// will do, so the test checks where the vector lands and not the quaternion. Lengths may
    /// differ, hence the normalising.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(1, 1, 0, -1, 2, 3)]
    public void From_to_rotation_takes_one_direction_to_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        var q = Quaternion.FromToRotation(from, to);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
    }

    [Fact]
    public void Angle_and_rotate_towards_step_by_degrees()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.Euler(0, 90, 0);
        MathAssert.Near(90f, Quaternion.Angle(a, b), 1e-2f);
        MathAssert.Near(0f, Quaternion.Angle(b, b));
        var step = Quaternion.RotateTowards(a, b, 30f);
        MathAssert.Near(30f, Quaternion.Angle(a, step), 1e-2f);
        // A step larger than the remaining 90 degrees stops at the target.
        MathAssert.SameRotation(b, Quaternion.RotateTowards(a, b, 500f));
    }

    [Fact]
    public void Angle_axis_ignores_axis_length()
    {
        MathAssert.SameRotation(Quaternion.Euler(0, 45, 0), Quaternion.AngleAxis(45, new Vector3(0, 7, 0)));
        // A zero axis has no direction to turn about, so the result is no rotation.
        Assert.Equal(Quaternion.Identity, Quaternion.AngleAxis(45, Vector3.Zero));
    }
}

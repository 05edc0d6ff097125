/*
 * Pins down the scalar helpers for angles, stepping, clamping and damping, and a few vector
 * helpers, mostly at wrap-around points and degenerate inputs. Angles are in degrees. The alias M
 * is needed because the simple name Mathx resolves to this test namespace here.
 */
using System.Numerics;
using M = Fusewick.Engine.Mathx;

namespace Fusewick.Engine.Tests.Mathx;

public class MathxTests
{
    /// <summary>
    /// Results lie above -180 and up to +180. Exactly half a turn comes out as +180 whichever way
    /// the target is written, so -180 and 540 both give 180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(720, 45, 45)]
    [InlineData(-90, 90, 180)]
    [InlineData(30, 30, 0)]
    public void Delta_angle_is_the_short_way_round(float current, float target, float expected)
    {
        MathAssert.Near(expected, M.DeltaAngle(current, target));
    }

    /// <summary>
    /// The result is a plus t times the short way and is not wrapped: 350 + 0.5 * 20 gives 360, not
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(0, 90, 2f, 90)]
    [InlineData(0, 90, -1f, 0)]
    public void Lerp_angle_crosses_zero_and_clamps_t(float a, float b, float t, float expected)
    {
        MathAssert.Near(expected, M.LerpAngle(a, b, t));
    }

    [Theory]
    [InlineData(0, 10, 3, 3)]
    [InlineData(0, 10, 30, 10)]
    [InlineData(10, 0, 4, 6)]
    [InlineData(5, 5, 1, 5)]
    public void Move_towards_never_passes_the_target(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, M.MoveTowards(current, target, step));
    }

    /// <summary>
    /// When the step covers the remaining turn the target itself comes back, so 350 towards 10 by
    /// 50 gives 10 and not 370.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 5, 355)]
    [InlineData(350, 10, 50, 10)]
    [InlineData(10, 350, 5, 5)]
    public void Move_towards_angle_turns_the_short_way(float current, float target, float step, float expected)
    {
        MathAssert.Near(expected, M.MoveTowardsAngle(current, target, step));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3, 1)]
    public void Clamp01_clamps(float value, float expected) => Assert.Equal(expected, M.Clamp01(value));

    [Fact]
    public void Inverse_lerp_handles_equal_ends_and_reversed_ranges()
    {
        // Equal ends would divide by zero, so the answer is defined as 0.
        Assert.Equal(0f, M.InverseLerp(2, 2, 5));
        Assert.Equal(0.25f, M.InverseLerp(10, 0, 7.5f));
        Assert.Equal(1f, M.InverseLerp(0, 10, 20));
    }

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshoot_at_any_frame_rate()
    {
        float Run(int fps, float seconds)
        {
            // Velocity is carried from call to call by reference; resetting it inside the loop
            // would lose the motion built up so far.
            float value = 0f, velocity = 0f;
            for (var i = 0; i < fps * seconds; i++)
            {
                value = M.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / fps);
                Assert.True(value <= 10f, $"overshot to {value}");
            }
            return value;
        }

        // Both runs cover half a second, in 15 and in 60 steps, and must land within 0.001 of each
        // other.
        MathAssert.Near(Run(30, 0.5f), Run(120, 0.5f), 1e-3f);
        MathAssert.Near(10f, Run(60, 5f), 1e-3f);
    }

    [Fact]
    public void Smooth_damp_respects_max_speed()
    {
        float velocity = 0f, value = 0f;
        // Ten steps of 0.1 s at 5 units per second allow about 5 units, so the bound of 10 leaves
        // slack.
        for (var i = 0; i < 10; i++) value = M.SmoothDamp(value, 1000f, ref velocity, 0.1f, 0.1f, maxSpeed: 5f);
        Assert.True(value < 10f, $"moved {value} in one second at max speed 5");
    }

    [Fact]
    public void Vector_helpers_handle_zero_vectors()
    {
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized);
        Assert.Equal(0f, Vector3.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(new Vector3(0, 0, 3), Vector3.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 3));
        // The normal is not unit length, so the projection must divide by its squared length to
        // get (3, 0, 0).
        Assert.Equal(new Vector3(3, 0, 0), Vector3.ProjectOnPlane(new Vector3(3, 4, 0), new Vector3(0, 2, 0)));
        MathAssert.Near(new Vector3(0, 2, 0), Vector3.ClampMagnitude(new Vector3(0, 9, 0), 2));
    }

    [Fact]
    public void Signed_angle_follows_the_rotation_sense()
    {
        // A positive yaw takes forward to right, so forward -> right is +90 about up.
        MathAssert.Near(90f, Vector3.SignedAngle(Vector3.Forward, Vector3.Right, Vector3.Up), 1e-3f);
        MathAssert.Near(-90f, Vector3.SignedAngle(Vector3.Right, Vector3.Forward, Vector3.Up), 1e-3f);
    }
}

/*
 * Checks two controls that report how far a finger moved in a frame: the scroll wheel, which also
 * rolls its picture through a shader, and the invisible touch pad. Helpers build each control
 * inactive, activate it and run a frame before the first touch. In each test the first touch only
 * starts the press; later ones give a movement measured from the previous position. The wheel
 * posts 0.2 per pixel and the pad 0.1.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Tandrel;

namespace Fusewick.Game.Tests.TouchInput;

public class WheelAndPadTests
{
    static readonly Rect Area = new(0, 0, 200, 200);

    static InputScrollWheel Wheel(TouchUi ui, AxisOptions axis)
    {
        var go = ui.Box("Wheel", Area);
        var wheel = go.AddComponent<InputScrollWheel>();
        wheel.axis = axis;
        go.SetActive(true);
        ui.Host.RunFrame();
        return wheel;
    }

    /// <summary>
    /// The share grows ever more slowly: ten times the drag, from 10 to 100 pixels, gives less than
    /// five times the share. The sign follows the drag.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.0725f)]
    [InlineData(50f, 0.2528f)]
    [InlineData(100f, 0.3459f)]
    [InlineData(-20f, -0.1319f)]
    [InlineData(0f, 0f)]
    public void A_drag_moves_the_picture_by_less_than_four_tenths_of_its_period(float pixels, float share)
    {
        Assert.Equal(share, InputScrollWheel.Shrink(pixels), 4);
    }

    [Fact]
    public void A_vertical_wheel_posts_the_scaled_drag_and_rolls_its_picture()
    {
        using var ui = new TouchUi();
        var wheel = Wheel(ui, AxisOptions.Vertical);
        ui.Touch(0, 100, 100);
        // The movement is (5, -20). A vertical wheel drops the 5 and posts -20 x 0.2 = -4, while
        // the picture moves the opposite way by the shrunk share, 0.1319.
        ui.Touch(0, 105, 80);

        Assert.Equal(-4f, InputCtrl.GetValue<float>("ScrollWheel"), 5);
        Assert.Equal(0.1319f, wheel.CurrentValue.Y, 4);
        Assert.Equal(0f, wheel.CurrentValue.X);
        var material = wheel.GetComponent<Image>()!.MaterialForRendering!;
        Assert.Equal("Hidden/InputScrollView", material.Shader.Name);
        Assert.Equal(new Vector4(0, wheel.CurrentValue.Y, 0, 0), material.GetVector("_ScrollValue"));

        ui.Touch(0, 105, 140);   // rolled back past the start: the picture wraps round
        Assert.Equal(12f, InputCtrl.GetValue<float>("ScrollWheel"), 5);
        // A drag of +60 takes 0.2795 off: 0.1319 - 0.2795 is below 0, so 1 is added and the value
        // ends near 0.852.
        Assert.Equal(1f + 0.1319f - 0.2795f, wheel.CurrentValue.Y, 3);
    }

    [Fact]
    public void A_two_axis_wheel_posts_a_vector_and_a_horizontal_one_a_float()
    {
        using var ui = new TouchUi();
        var wheel = Wheel(ui, AxisOptions.Both);
        ui.Touch(0, 100, 100);
        ui.Touch(0, 120, 50);
        Assert.Equal(new Vector2(4f, -10f), InputCtrl.GetAxis2D("ScrollWheel"));

        // Changed in the middle of a drag: the next movement of (30, 0) is posted as the float 30
        // x 0.2 = 6, no longer as a vector.
        wheel.axis = AxisOptions.Horizontal;
        ui.Touch(0, 150, 50);
        Assert.Equal(6f, InputCtrl.GetValue<float>("ScrollWheel"), 5);

        // The finger is still down, so switching the object off must itself let go of the key.
        wheel.GameObject.SetActive(false);
        ui.Host.RunFrame();
        Assert.False(InputCtrl.IsPressed("ScrollWheel"));
    }

    [Fact]
    public void Without_its_shader_the_wheel_still_posts_but_cannot_roll_its_picture()
    {
        using var ui = new TouchUi();
        // Set before the wheel is made, so its search for the shader meets the empty library.
        ui.Host.World.Services.Set(new ShaderLibrary());   // the game's shaders are not there
        var wheel = Wheel(ui, AxisOptions.Vertical);
        ui.Touch(0, 100, 100);
        ui.Touch(0, 100, 150);

        Assert.Equal(10f, InputCtrl.GetValue<float>("ScrollWheel"), 5);
        Assert.Null(wheel.GetComponent<Image>()!.MaterialForRendering);
        Assert.Contains(ui.Host.Warnings, w => w.Contains("Hidden/InputScrollView"));
    }

    static InputTouchPad Pad(TouchUi ui)
    {
        var go = ui.Box("Pad", Area);
        var pad = go.AddComponent<InputTouchPad>();
        go.SetActive(true);
        ui.Host.RunFrame();
        return pad;
    }

    [Fact]
    public void A_touch_pad_is_invisible_posts_each_held_frame_and_lets_go_once()
    {
        using var ui = new TouchUi();
        var pad = Pad(ui);
        Assert.Equal(0f, pad.GetComponent<Image>()!.Color.A);
        ui.Host.RunFrame();
        Assert.False(InputCtrl.WasPressedThisFrame("Rotate"));   // idle: nothing

        ui.Touch(0, 100, 100);
        Assert.Equal(Vector2.Zero, InputCtrl.GetAxis2D("Rotate"));
        Assert.True(InputCtrl.WasPressedThisFrame("Rotate"));
        ui.Touch(0, 130, 60);
        // (30, -40) x 0.1 = (3, -4).
        Assert.Equal(new Vector2(3f, -4f), InputCtrl.GetAxis2D("Rotate"));
        ui.Host.RunFrame();                                       // a still finger posts (0, 0)
        Assert.Equal(Vector2.Zero, InputCtrl.GetAxis2D("Rotate"));
        Assert.True(InputCtrl.WasPressedThisFrame("Rotate"));

        ui.Touch(0, 130, 60, down: false);
        Assert.True(InputCtrl.WasReleasedThisFrame("Rotate"));
        // Disabling comes after the finger's let-go, and must not post a second one.
        pad.Enabled = false;
        ui.Host.RunFrame();
        Assert.False(InputCtrl.WasReleasedThisFrame("Rotate"));  // the let-go was posted only once
    }
}

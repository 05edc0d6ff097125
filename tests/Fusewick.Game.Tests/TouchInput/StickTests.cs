/*
 * Drives on-screen sticks with simulated fingers and checks the values they post under their keys,
 * the handle's position and the snapped direction. TouchUi places each stick on a canvas where one
 * unit is one pixel, so an expected value is the finger's offset from the centre (200, 200)
 * divided by the radius 100. Each Touch call sets the finger and runs one frame, after which the
 * posted value is read through InputCtrl. Only the last test feeds the touchscreen's own list of
 * touches, and the one without a canvas calls the stick directly.
 */
using System.Numerics;
using Fusewick.Engine;
using Tandrel;

namespace Fusewick.Game.Tests.TouchInput;

public class StickTests
{
    // The stick's background spans (100, 100) to (300, 300): centre (200, 200), radius 100 px.
    static readonly Rect Area = new(100, 100, 200, 200);

    [Fact]
    public void A_stick_follows_the_finger_within_its_radius_and_posts_every_held_frame()
    {
        using var ui = new TouchUi();
        var stick = ui.Stick<InputJoystick>(Area, j => j.HandleRange = 0.5f);
        ui.Host.RunFrame();

        // A press on the exact centre gives a zero vector, yet the key counts as pressed: the two
        // are separate facts.
        ui.Touch(0, 200, 200);
        Assert.Equal(Vector2.Zero, InputCtrl.GetAxis2D("Move"));
        Assert.True(InputCtrl.IsPressed("Move"));

        // The offset of 200 px is 2 radii and is cut to length 1. The handle moves 1 x 0.5 x 100 =
        // 50 px.
        ui.Touch(0, 400, 200);   // past the edge: a unit vector, the handle stops at half the radius
        Assert.Equal(new Vector2(1, 0), InputCtrl.GetAxis2D("Move"));
        Assert.Equal(new Vector2(50, 0), stick.Handle!.AnchoredPosition);

        // (50, -60) / 100 = (0.5, -0.6). Its length is about 0.78, below 1, so nothing is cut.
        ui.Touch(0, 250, 140);
        Assert.Equal(new Vector2(0.5f, -0.6f), InputCtrl.GetAxis2D("Move"));

        ui.Touch(0, 250, 140, down: false);
        Assert.Equal(Vector2.Zero, InputCtrl.GetAxis2D("Move"));
        Assert.False(InputCtrl.IsPressed("Move"));
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
        ui.Host.RunFrame();
        Assert.False(InputCtrl.WasPressedThisFrame("Move"));   // nothing posted while idle
    }

    /// <summary>
    /// An offset of 20 px is 0.2, which equals the dead zone and still reads as 0. At 21 px the
    /// value is the plain 0.21, not rescaled to start from the zone's edge.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.2f, 0f)]
    [InlineData(21f, 0.2f, 0.21f)]
    [InlineData(50f, 0f, 0.5f)]
    public void Positions_not_longer_than_the_dead_zone_count_as_the_centre(float offset, float deadZone, float expected)
    {
        using var ui = new TouchUi();
        ui.Stick<InputJoystick>(Area, j => j.DeadZone = deadZone);
        ui.Host.RunFrame();
        ui.Touch(0, 200 + offset, 200);

        Assert.Equal(expected, InputCtrl.GetAxis2D("Move").X, 5);
    }

    [Fact]
    public void A_horizontal_stick_ignores_the_vertical_drag_and_settings_store_absolute_values()
    {
        using var ui = new TouchUi();
        var stick = ui.Stick<InputJoystick>(Area, j =>
        {
            j.AxisOptions = AxisOptions.Horizontal;
            j.HandleRange = -2f;
            j.DeadZone = -0.1f;
        });
        ui.Host.RunFrame();
        // The offset (30, 90) gives (0.3, 0.9), and the horizontal option drops the 0.9. The 0.3
        // lies outside the dead zone, which -0.1 has set to 0.1.
        ui.Touch(0, 230, 290);

        Assert.Equal(new Vector2(0.3f, 0), InputCtrl.GetAxis2D("Move"));
        Assert.Equal((2f, 0.1f), (stick.HandleRange, stick.DeadZone));
    }

    /// <summary>
    /// Angles run clockwise from straight up. 20 and 30 degrees lie on either side of the change
    /// from up to the up-right diagonal.
    /// </summary>
    [Theory]
    [InlineData(30.0, 1f, 1f)]
    [InlineData(20.0, 0f, 1f)]
    [InlineData(80.0, 1f, 0f)]
    [InlineData(180.0, 0f, -1f)]
    public void Snapping_reads_eight_directions_around_straight_up(double degreesRight, float x, float y)
    {
        using var ui = new TouchUi();
        var stick = ui.Stick<InputJoystick>(Area, j => j.SnapX = j.SnapY = true);
        ui.Host.RunFrame();
        double rad = degreesRight * Math.PI / 180;
        // Half the radius keeps the raw value away from the snapped one: at 30 degrees the post is
        // about (0.25, 0.43), while Direction reads (1, 1).
        ui.Touch(0, 200 + (float)(Math.Sin(rad) * 50), 200 + (float)(Math.Cos(rad) * 50));

        Assert.Equal(new Vector2(x, y), stick.Direction);
        Assert.NotEqual(stick.Direction, InputCtrl.GetAxis2D("Move"));   // the post is never snapped
    }

    [Fact]
    public void A_four_way_stick_posts_how_far_it_points_each_way_and_zeros_when_let_go()
    {
        using var ui = new TouchUi();
        ui.Stick<InputJoystickFourDirect>(Area);
        ui.Host.RunFrame();

        ui.Touch(0, 200, 200);
        // Past the edge, so the stick points straight up with length 1, and Up reads 0.7071 of
        // that.
        ui.Touch(0, 200, 350);
        Assert.Equal(0.70710677f, InputCtrl.GetValue<float>("Up"), 6);
        Assert.Equal(0, InputCtrl.GetValue<object>("Down"));    // the integer 0 for the other ways
        Assert.Equal(0f, InputCtrl.GetValue<float>("Left"));

        // The diagonal is cut to (0.7071, 0.7071). Times the same 0.7071, each of the two ways
        // reads 0.5.
        ui.Touch(0, 400, 400);
        Assert.Equal(0.5f, InputCtrl.GetValue<float>("Up"), 5);
        Assert.Equal(0.5f, InputCtrl.GetValue<float>("Right"), 5);

        // Takes the finger away altogether instead of reporting it as up; the stick has to let go
        // in this case too.
        ui.Lift(0);
        Assert.Equal(0f, InputCtrl.GetValue<float>("Up"));
        Assert.True(InputCtrl.IsPressed("Up"));   // the let-go posts zeros as operated values
    }

    [Fact]
    public void A_two_axis_stick_posts_its_plain_projections_under_renamed_keys()
    {
        using var ui = new TouchUi();
        // The keys are renamed while the stick is still inactive. The new key also names a game
        // object, which the last assertion looks up.
        ui.Stick<InputJoystickTwoAxis>(Area, s =>
        {
            s.verticalKey = "Pitch";
            s.horizontalKey = "Yaw";
        });
        ui.Host.RunFrame();
        ui.Touch(0, 200, 200);
        // (-60, 80) / 100 = (-0.6, 0.8) has length 1, so it is not cut, and the parts are posted
        // without the four-way stick's factor.
        ui.Touch(0, 140, 280);

        Assert.Equal(-0.6f, InputCtrl.GetValue<float>("Yaw"), 5);
        Assert.Equal(0.8f, InputCtrl.GetValue<float>("Pitch"), 5);
        Assert.NotNull(GameObject.Find("Pitch"));
    }

    [Fact]
    public void A_stick_outside_any_canvas_logs_the_error_and_takes_no_pointer()
    {
        using var ui = new TouchUi();
        var go = new GameObject("Loose");
        // Kept inactive until Background and Handle are set, so the stick does not come to life
        // half assembled.
        go.SetActive(false);
        var stick = go.AddComponent<InputJoystick>();
        stick.Background = Fusewick.Engine.Canvas.RectTransform.On(go);
        stick.Handle = Fusewick.Engine.Canvas.RectTransform.On(new GameObject("Handle", go.Transform));
        go.SetActive(true);
        ui.Host.RunFrame();

        Assert.Contains("The Joystick is not placed inside a canvas", ui.Host.Errors);
        // Called by hand, since without a canvas no raycast would bring a pointer here.
        stick.OnPointerDown(new Fusewick.Engine.Canvas.PointerEventData());
        ui.Host.RunFrame();
        Assert.False(InputCtrl.IsPressed("Move"));
    }

    [Fact]
    public void Fingers_on_the_touchscreen_drive_two_sticks_at_once()
    {
        using var ui = new TouchUi();
        ui.Stick<InputJoystick>(Area);
        var right = ui.Stick<InputJoystick>(new Rect(500, 100, 200, 200), j => j.key = "Look");
        ui.Host.RunFrame();
        // The touchscreen's own input, so this path also covers how the canvas tells fingers apart
        // by their ids, here 4 and 9.
        var touches = InputSystem.Of(ui.Host.World).Pending.Touches;
        void Fingers(params Touch[] now)
        {
            // The list holds the whole state of the screen for one frame, so every call must name
            // each finger still down.
            touches.Clear();
            touches.AddRange(now);
            ui.Host.RunFrame();
        }

        Fingers(new Touch(4, new Vector2(200, 200), Vector2.Zero, TouchPhase.Began),
                new Touch(9, new Vector2(600, 200), Vector2.Zero, TouchPhase.Began));
        Fingers(new Touch(4, new Vector2(200, 260), new Vector2(0, 60), TouchPhase.Moved),
                new Touch(9, new Vector2(560, 200), new Vector2(-40, 0), TouchPhase.Moved));
        Assert.Equal(new Vector2(0, 0.6f), InputCtrl.GetAxis2D("Move"));
        Assert.Equal(new Vector2(-0.4f, 0), InputCtrl.GetAxis2D("Look"));

        // Finger 4 lifts while finger 9 rests: one stick lets go, and the other keeps its -0.4
        // without any movement.
        Fingers(new Touch(4, new Vector2(200, 260), Vector2.Zero, TouchPhase.Ended),
                new Touch(9, new Vector2(560, 200), Vector2.Zero, TouchPhase.Stationary));
        Assert.False(InputCtrl.IsPressed("Move"));
        Assert.True(InputCtrl.IsPressed("Look"));
        Assert.Equal(-0.4f, right.Horizontal, 5);
    }
}

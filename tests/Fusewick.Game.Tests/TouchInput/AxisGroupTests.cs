/*
 * Drives the groups that turn several held touch buttons into one axis value. Buttons lays out the
 * hit areas, a group is given entries pairing a button with a direction, and touches placed on the
 * areas feed the sum that InputCtrl then returns under the group's key. The two-axis group
 * normalises its sum, while the one-axis group posts the sum as it is, zero included.
 */
using System.Numerics;
using Fusewick.Engine;
using Tandrel;

namespace Fusewick.Game.Tests.TouchInput;

public class AxisGroupTests
{
    /// <summary>Four held-buttons side by side, 100 px wide each, feeding a group made after them.</summary>
    static ButtonInput[] Buttons(TouchUi ui, int count)
    {
        var list = new ButtonInput[count];
        for (int i = 0; i < count; i++)
        {
            var go = ui.Box($"Button{i}", new Rect(i * 100, 0, 100, 100));
            list[i] = go.AddComponent<ButtonInput>();
            go.SetActive(true);
        }
        return list;
    }

    static InputTwoAxis TwoAxis(TouchUi ui, params (ButtonInput button, Vector2 direct)[] entries)
    {
        // The object stays inactive until its entries are assigned, so the group starts with its
        // buttons already in place.
        var go = new GameObject("Pad", ui.Canvas.Transform);
        go.SetActive(false);
        var axis = go.AddComponent<InputTwoAxis>();
        axis.buttons = entries.Select(e => new InputTwoAxis.Entry { button = e.button, direct = e.direct }).ToArray();
        go.SetActive(true);
        return axis;
    }

    /// <summary>
    /// (1,0) and (0,1) sum to (1,1), which normalises to 0.7071 each way. Opposite directions
    /// cancel to zero and must stay zero, not become NaN from dividing by a zero length. (0,2)
    /// shrinks to length 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(1f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData(0f, 2f, 0f, 0f, 0f, 1f)]
    public void Two_held_buttons_post_their_summed_direction_normalised(float ax, float ay, float bx, float by, float x, float y)
    {
        using var ui = new TouchUi();
        var b = Buttons(ui, 2);
        TwoAxis(ui, (b[0], new Vector2(ax, ay)), (b[1], new Vector2(bx, by)));
        ui.Input.SetTouch(0, new Vector2(50, 50));
        ui.Input.SetTouch(1, new Vector2(150, 50));
        ui.Host.RunFrames(3);

        var value = InputCtrl.GetAxis2D("Move");
        Assert.Equal(x, value.X, 5);
        Assert.Equal(y, value.Y, 5);
    }

    [Fact]
    public void A_one_axis_group_posts_zero_while_idle_and_its_buttons_sum_while_held()
    {
        using var ui = new TouchUi();
        var b = Buttons(ui, 2);
        var go = new GameObject("Throttle", ui.Canvas.Transform);
        go.SetActive(false);
        var axis = go.AddComponent<InputOneAxis>();
        axis.key = "Throttle";
        axis.buttons = new[]
        {
            new InputOneAxis.Entry { button = b[0], direct = -1f },
            new InputOneAxis.Entry { button = b[1], direct = 0.5f },
        };
        go.SetActive(true);
        ui.Host.RunFrames(2);
        Assert.Equal(0f, InputCtrl.GetValue<float>("Throttle"));
        Assert.True(InputCtrl.IsPressed("Throttle"));   // idle, yet operated: it posts every frame

        ui.Touch(0, 150, 50);
        ui.Host.RunFrames(2);
        Assert.Equal(0.5f, InputCtrl.GetValue<float>("Throttle"));

        // Both buttons are now held, so the value is -1 + 0.5 = -0.5.
        ui.Touch(1, 50, 50);
        ui.Host.RunFrame();
        Assert.Equal(-0.5f, InputCtrl.GetValue<float>("Throttle"));

        // Switching the group off ends its posting and leaves the key released at zero, though
        // both touches are still down.
        go.SetActive(false);
        ui.Host.RunFrame();
        Assert.False(InputCtrl.IsPressed("Throttle"));
        Assert.Equal(0f, InputCtrl.GetValue<float>("Throttle"));
    }

    [Fact]
    public void A_held_button_reports_every_frame_and_its_let_go_once()
    {
        using var ui = new TouchUi();
        var button = Buttons(ui, 1)[0];
        int held = 0, released = 0;
        button.OnHeld.AddListener(() => held++);
        button.OnReleased.AddListener(() => released++);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Touch(0, 50, 50);
        ui.Host.RunFrames(2);
        ui.Touch(0, 50, 50, down: false);
        button.Enabled = false;

        // Three holds come from the two plain frames and the frame in which the touch lifts.
        // Disabling the button afterwards adds no second release.
        Assert.Equal((3, 1, 1), (held, released, clicks));   // still a button: the click came through
    }
}

/*
 * Follows InputButton from touch, submit or disabling to what the InputCtrl queries answer for the
 * key "Button". The button posts only when its state changes: true from its update after a press,
 * false directly on the let-go. A post counts as news for one frame, while IsPressed keeps the
 * last state, so the tests run frames one at a time and read the five answers through Seen.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Tandrel;

namespace Fusewick.Game.Tests.TouchInput;

public class ButtonTests
{
    static readonly Rect Area = new(0, 0, 100, 100);

    /// <summary>
    /// The settings are applied before the object is activated, and one frame runs so that the
    /// button is in place before the first touch.
    /// </summary>
    static InputButton Button(TouchUi ui, Action<InputButton>? setUp = null)
    {
        var go = ui.Box("Fire", Area);
        var button = go.AddComponent<InputButton>();
        setUp?.Invoke(button);
        go.SetActive(true);
        ui.Host.RunFrame();
        return button;
    }

    /// <summary>What the game would see of "Button" in the frame after the last one ran.</summary>
    static string Seen() => string.Concat(
        InputCtrl.GetButtonDown("Button") ? "D" : "-",
        InputCtrl.GetButton("Button") ? "B" : "-",
        InputCtrl.IsPressed("Button") ? "P" : "-",
        InputCtrl.GetButtonUp("Button") ? "U" : "-",
        InputCtrl.WasReleasedThisFrame("Button") ? "R" : "-");

    /// <summary>
    /// The let-go shows R without U because GetButtonUp also needs a true post in the frame just
    /// before, and a quietly held button posts none.
    /// </summary>
    [Fact]
    public void A_tap_posts_the_press_in_the_frame_after_the_down_and_the_let_go_at_once()
    {
        using var ui = new TouchUi();
        Button(ui);
        var seen = new List<string>();
        ui.Touch(0, 50, 50);                 // down: nothing posted yet
        seen.Add(Seen());
        ui.Host.RunFrame();                  // the button's update posts true
        seen.Add(Seen());
        ui.Host.RunFrame();                  // held: nothing more is posted
        seen.Add(Seen());
        ui.Touch(0, 50, 50, down: false);    // the let-go posts false at once
        seen.Add(Seen());
        ui.Host.RunFrame();
        seen.Add(Seen());

        Assert.Equal(new[] { "-----", "DBP--", "--P--", "----R", "-----" }, seen);
    }

    /// <summary>
    /// The first post of a key in a frame wins. The update posts true before the let-go posts
    /// false, so the false is lost and no later frame posts again.
    /// </summary>
    [Fact]
    public void A_let_go_in_the_frame_right_after_the_press_is_dropped_so_the_press_stays()
    {
        using var ui = new TouchUi();
        Button(ui);
        ui.Touch(0, 50, 50);
        ui.Touch(0, 50, 50, down: false);    // press post and let-go post fall into one frame
        ui.Host.RunFrames(3);

        Assert.True(InputCtrl.IsPressed("Button"));
        Assert.False(InputCtrl.GetButton("Button"));
    }

    [Fact]
    public void An_inactive_button_swallows_the_press_but_posts_a_let_go_once_active_again()
    {
        using var ui = new TouchUi();
        var button = Button(ui, b => b.Interactable = false);
        ui.Touch(0, 50, 50);
        ui.Host.RunFrame();
        Assert.Equal("-----", Seen());

        button.Interactable = true;
        ui.Touch(0, 50, 50, down: false);
        // Asking for object tells a posted false from a key with no entry, which would give null.
        Assert.Equal(false, InputCtrl.GetValue<object>("Button"));   // the let-go did post
        Assert.False(InputCtrl.IsPressed("Button"));
    }

    /// <summary>
    /// The press uses touch 1 because a fresh PointerEventData carries id 0 and so counts as a
    /// different pointer.
    /// </summary>
    [Fact]
    public void Only_the_pointer_that_pressed_can_let_go()
    {
        using var ui = new TouchUi();
        var button = Button(ui);
        ui.Touch(1, 50, 50);
        ui.Host.RunFrame();
        button.OnPointerUp(new PointerEventData());   // another pointer's up (id 0)
        ui.Host.RunFrame();
        Assert.True(InputCtrl.IsPressed("Button"));

        ui.Touch(1, 50, 50, down: false);
        Assert.False(InputCtrl.IsPressed("Button"));
    }

    /// <summary>
    /// A submit has no matching up event, so the state stays true until a pointer goes down and up
    /// on the button. The touch's down changes nothing but makes that pointer the one that may let
    /// go.
    /// </summary>
    [Fact]
    public void A_submit_bound_on_a_trigger_presses_until_the_next_let_go()
    {
        using var ui = new TouchUi();
        var button = Button(ui);
        var trigger = button.GameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.Submit, button.OnSubmit);
        EventSystem.Current!.SetSelectedGameObject(button.GameObject);
        EventSystem.Current.Submit();
        ui.Host.RunFrame();
        Assert.Equal("DBP--", Seen());

        ui.Touch(0, 50, 50);                 // already true: the down posts nothing
        ui.Host.RunFrame();
        Assert.Equal("--P--", Seen());
        ui.Touch(0, 50, 50, down: false);
        Assert.Equal("----R", Seen());
    }

    [Fact]
    public void Disabling_a_held_button_posts_its_let_go()
    {
        using var ui = new TouchUi();
        var button = Button(ui);
        ui.Touch(0, 50, 50);
        ui.Host.RunFrame();
        button.Enabled = false;
        ui.Host.RunFrame();

        Assert.False(InputCtrl.IsPressed("Button"));
        Assert.True(InputCtrl.WasReleasedThisFrame("Button"));
    }

    /// <summary>
    /// AddComponent still hands back the refused component, so the test checks that this reference
    /// is destroyed and that one button remains.
    /// </summary>
    [Fact]
    public void An_object_keeps_one_button_a_second_one_is_removed()
    {
        using var ui = new TouchUi();
        var button = Button(ui);
        var second = button.GameObject.AddComponent<InputButton>();

        Assert.True(second.IsDestroyed);
        Assert.Single(button.GameObject.GetComponents<InputButton>());
        Assert.Contains(ui.Host.Warnings, w => w.Contains("already has an InputButton"));
    }
}

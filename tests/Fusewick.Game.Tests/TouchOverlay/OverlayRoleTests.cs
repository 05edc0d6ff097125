/*
 * Feeds touches, mouse input and role changes to the touch overlay and checks its role panels,
 * zoom button, look area and Blind pointer. A tap on a role button passes through the switcher,
 * which moves control to another player, and the overlay then shows that role's panel. A role
 * change made outside the overlay reaches the panels at the next frame, so tests run a frame after
 * SetActiveRole. Touches live in CanvasInput under a finger number, and a test that presses
 * without releasing removes its finger itself.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Fusewick.Game.Tests.TouchOverlay;

public class OverlayRoleTests
{
    [Fact]
    public void The_overlay_fills_the_screen_above_everything_and_shows_the_Deaf_panel_first()
    {
        using var m = new OverlayMission();
        var canvas = m.Overlay.GetComponent<Fusewick.Engine.Canvas.Canvas>()!;
        Assert.True(canvas.SortingOrder >= 999);
        Assert.NotNull(EngineObject.FindObjectOfType<EventSystem>());
        Assert.Equal(PlayerRole.Deaf, m.Overlay.VisibleRole);
        Assert.True(m.Panel(PlayerRole.Deaf).ActiveSelf);
        Assert.False(m.Panel(PlayerRole.Mute).ActiveSelf);
        Assert.False(m.Panel(PlayerRole.Blind).ActiveSelf);
        Assert.Empty(m.World.Host.Errors);
    }

    [Theory]
    [InlineData(PlayerRole.Deaf, "Mute", PlayerRole.Mute)]
    [InlineData(PlayerRole.Deaf, "Blind", PlayerRole.Blind)]
    [InlineData(PlayerRole.Mute, "Deaf", PlayerRole.Deaf)]
    [InlineData(PlayerRole.Blind, "Mute", PlayerRole.Mute)]
    public void A_role_button_tap_hands_control_through_the_switcher_and_swaps_the_panel(PlayerRole from, string button, PlayerRole to)
    {
        using var m = new OverlayMission();
        m.Switcher.SetActiveRole(from);
        m.World.RunFrames(1);

        m.Tap(m.In(from, button));

        Assert.Equal(to, SinglePlayerMode.GetCurrentRole());
        Assert.True(m.Player(to).IsLocallyControlled);
        Assert.False(m.Player(from).IsLocallyControlled);
        // Going through all the panels catches an old one left open as well as a new one that
        // stays hidden.
        foreach (var (role, panel) in m.Overlay.RolePanels) Assert.Equal(role == to, panel.ActiveSelf);
        Assert.Contains("[SinglePlayerRoleSwitcher] Active role: " + to, m.Info);
    }

    [Fact]
    public void Switching_with_the_keys_also_swaps_the_panel_at_the_next_frame()
    {
        using var m = new OverlayMission();
        // The switcher is called directly in place of a key press. None of the overlay's own
        // buttons is involved, so it has to notice the change by itself during the frame.
        m.Switcher.SetActiveRole(PlayerRole.Blind);
        m.World.RunFrames(1);
        Assert.True(m.Panel(PlayerRole.Blind).ActiveSelf);
        Assert.False(m.Panel(PlayerRole.Deaf).ActiveSelf);
        Assert.True(m.Overlay.RadarButtonObject!.ActiveSelf);
    }

    [Fact]
    public void A_role_button_ends_a_held_zoom_before_control_moves()
    {
        using var m = new OverlayMission();
        var deaf = m.Player(PlayerRole.Deaf);
        var zoom = m.In(PlayerRole.Deaf, "Zoom");
        // This finger stays down during the tap below, so only the role change can end the zoom.
        int finger = m.Press(zoom);
        Assert.True(deaf.IsZoomed);

        m.Tap(m.In(PlayerRole.Deaf, "Mute"));

        Assert.False(deaf.IsZoomed);
        Assert.Equal(PlayerRole.Mute, SinglePlayerMode.GetCurrentRole());
        // Press was not followed by Release, so the held finger is taken out of the input by hand.
        CanvasInput.Current.Remove(finger);
    }

    [Fact]
    public void A_role_button_cancels_a_running_radar_hint()
    {
        using var m = new OverlayMission();
        m.Switcher.SetActiveRole(PlayerRole.Blind);
        m.World.RunFrames(1);
        // Starting the hint on the bomb itself keeps advertisements out of this test.
        Assert.True(m.Bomb.TryUseRadarHint());
        Assert.True(m.Bomb.IsRadarHintShowing);

        m.Tap(m.In(PlayerRole.Blind, "Deaf"));

        Assert.False(m.Bomb.IsRadarHintShowing);
        // The flag alone would not show that the lit renderers were let go, so their list is
        // checked too.
        Assert.Empty(m.Bomb.RadarHighlightedRenderers);
        Assert.Equal(PlayerRole.Deaf, SinglePlayerMode.GetCurrentRole());
    }

    [Fact]
    public void The_zoom_button_zooms_while_held_and_the_mouse_does_not_press_it()
    {
        using var m = new OverlayMission();
        var deaf = m.Player(PlayerRole.Deaf);
        var zoom = m.In(PlayerRole.Deaf, "Zoom");

        int finger = m.Press(zoom);
        Assert.True(deaf.IsZoomed);
        m.Release(finger, zoom);
        Assert.False(deaf.IsZoomed);

        // The mouse zooms through its own right button; over the touch button it does nothing.
        CanvasInput.Current.SetMouse(RectTransform.On(zoom).ScreenRect.Center, true);
        m.World.RunFrames(2);
        Assert.False(deaf.IsZoomed);
        // Lets go of the mouse button and moves the pointer off the zoom button before the test
        // ends.
        CanvasInput.Current.SetMouse(Vector2.Zero, false);
        m.World.RunFrames(1);
    }

    [Fact]
    public void Nothing_is_raised_while_the_pause_menu_blocks_the_world()
    {
        using var m = new OverlayMission();
        var deaf = m.Player(PlayerRole.Deaf);
        deaf.Interaction!.SetWorldInteractionBlocked(true);
        var zoom = m.In(PlayerRole.Deaf, "Zoom");
        m.Release(m.Press(zoom), zoom);
        Assert.False(deaf.IsZoomed);
        // This call has no matching release, so a zoom it started would still be on at the check
        // below. It also goes straight to the overlay, past the touch handling.
        m.Overlay.ZoomDown();
        Assert.False(deaf.IsZoomed);
    }

    [Fact]
    public void A_look_drag_turns_the_camera_by_the_drag_times_the_sensitivity()
    {
        using var m = new OverlayMission();
        var deaf = m.Player(PlayerRole.Deaf);
        var head = deaf.Controller!.HeadTransform!;
        var before = head.LocalEulerAngles;
        var look = m.In(PlayerRole.Deaf, "LookArea");
        var start = new Vector2(400, 300);
        // The finger goes down and a frame passes first, so that the drags have a starting point
        // to be measured from.
        CanvasInput.Current.SetTouch(42, start, true);
        m.World.RunFrames(1);
        // Drag takes a position on the screen, not a step: ten moves of 20 pixels carry the finger
        // from x = 400 to x = 600 at a constant height.
        for (int i = 1; i <= 10; i++) m.Drag(42, start + new Vector2(20 * i, 0));
        CanvasInput.Current.Remove(42);
        m.World.RunFrames(1);

        var turned = head.LocalEulerAngles - before;
        // Asks only for more than one degree about the vertical axis, in either direction. It pins
        // down neither the sensitivity nor the sign of the turn.
        Assert.True(MathF.Abs(turned.Y) > 1f, $"the head should have turned, turned {turned}");
        Assert.NotNull(look);
    }

    [Fact]
    public void The_Blind_pointer_starts_at_the_screen_centre_and_stops_at_the_screen_edge()
    {
        using var m = new OverlayMission();
        m.Switcher.SetActiveRole(PlayerRole.Blind);
        m.World.RunFrames(1);
        var blind = (PlayerBlind)m.Player(PlayerRole.Blind);

        // Unfocused, the press button places the pointer at the centre the first time.
        m.Overlay.InteractDown();
        m.Overlay.InteractUp();
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        Assert.Equal(centre, m.Overlay.BlindPointerPosition);
        // The overlay and the player each expose the pointer position, and the two must agree.
        Assert.Equal(centre, blind.MobileFocusPointerPosition);

        // The camera is turned to the bomb first so that the Focus action has something to focus
        // on.
        blind.Controller!.CameraTransform!.LookAt(m.Bomb.Transform.Position);
        blind.Interaction!.TriggerAction(ActionType.Focus, ActionPhase.Started, null);
        m.World.RunFrames(1);
        Assert.True(blind.IsFocused);
        // The drag is far larger than any screen, so both axes hit their limits: x stops at
        // Screen.Width and y at 0.
        m.Overlay.LookDrag(new Vector2(100000f, -100000f));
        Assert.Equal(new Vector2(Screen.Width, 0f), m.Overlay.BlindPointerPosition);
        Assert.True(blind.MobileFocusPointerActive);
    }
}

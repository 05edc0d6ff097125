/*
 * Drives the player camera's look, zoom and bomb focus inside a running level-1 mission. Each test
 * builds its own PlayerWorld, switches role by key where it needs to, feeds mouse state and counts
 * 0.05 s frames against the 0.3 s transitions. The role switch has to come before the input meant
 * for that role, because input acts for the player in control. The Blind tests also read global
 * shader values, which follow the focused view.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Players;

public class CameraRigTests
{
    [Theory]
    [InlineData(0f, -1e6f, 90f, 0f)]
    [InlineData(0f, 1e6f, -90f, 0f)]
    [InlineData(1e6f, 0f, 0f, 90f)]
    [InlineData(-1e6f, 0f, 0f, -90f)]
    public void Look_stops_at_exactly_ninety_degrees(float dx, float dy, float pitch, float yaw)
    {
        using var w = new PlayerWorld();
        var c = w.Player(PlayerRole.Deaf).Controller!;
        c.ApplyLookDelta(new Vector2(dx, dy));
        // The second push starts at the limit, so an angle that creeps past 90 would show here.
        // The cases also fix the signs: a negative dy raises the pitch and a positive dx raises
        // the yaw.
        c.ApplyLookDelta(new Vector2(dx, dy));
        Assert.Equal((pitch, yaw), (c.Pitch, c.Yaw));
        Assert.Equal(c.HeadTransform!.LocalRotation, c.CameraTransform!.LocalRotation);
    }

    [Theory]
    [InlineData(PlayerRole.Deaf)]
    [InlineData(PlayerRole.Mute)]
    public void Holding_focus_zooms_to_35_over_0_3_s_and_letting_go_returns_to_70(PlayerRole role)
    {
        using var w = new PlayerWorld();
        // Deaf has control from the start, so Mute alone needs a key before its camera answers the
        // mouse.
        if (role == PlayerRole.Mute) w.Tap(Key.F2);
        var camera = w.Player(role).Controller!.Camera!;
        Assert.Equal(70f, camera.FieldOfView);
        w.Press(MouseButton.Right, true);
        // Press has already run one frame, so these three bring the hold to about 0.2 s, part-way
        // through the zoom. The next four pass 0.3 s and the view rests at 35.
        w.Host.RunFrames(3);
        Assert.InRange(camera.FieldOfView, 35.5f, 69.5f);
        w.Host.RunFrames(4);
        Assert.Equal(35f, camera.FieldOfView, 3);
        w.Press(MouseButton.Right, false);
        w.Host.RunFrames(7);
        Assert.Equal(70f, camera.FieldOfView, 3);
        // A number key must leave the field of view alone.
        w.Tap(Key.Digit1);
        Assert.Equal(70f, camera.FieldOfView, 3);
    }

    [Fact]
    public void A_map_disabled_while_its_button_is_held_raises_canceled()
    {
        using var w = new PlayerWorld();
        var events = new List<(ActionType, ActionPhase)>();
        var deaf = w.Player(PlayerRole.Deaf);
        deaf.Interaction!.OnActionEvent += (t, p, _) => events.Add((t, p));
        w.Press(MouseButton.Left, true);
        // Disabling the map raises the cancel within this call. No frame runs before the check.
        deaf.Interaction.Actions!.Player.Disable();
        Assert.Equal(new[] { (ActionType.Interact, ActionPhase.Started), (ActionType.Interact, ActionPhase.Canceled) }, events);

        // Losing control lets go even behind a pause menu.
        events.Clear();
        // The block is set first to show that it does not swallow the cancel sent when input goes
        // inactive. The left button is still held in the input state.
        deaf.Interaction.SetWorldInteractionBlocked(true);
        deaf.Interaction.SetInputActive(false);
        Assert.Equal(new[] { (ActionType.Interact, ActionPhase.Canceled) }, events);
    }

    [Fact]
    public void The_Blind_player_focuses_the_bomb_in_0_3_s_and_leaving_focus_puts_the_camera_back_at_once()
    {
        using var w = new PlayerWorld();
        w.Tap(Key.F3);
        var blind = (PlayerBlind)w.Player(PlayerRole.Blind);
        var c = blind.Controller!;
        PlayerWorld.LookAt(c, w.Bomb.Transform.Position + new Vector3(0, 0.07f, 0));
        var seatPose = c.CameraTransform!.Position;
        // One press and release toggles focus, so the same pair further down leaves it again.
        w.Press(MouseButton.Right, true);
        w.Press(MouseButton.Right, false);
        Assert.True(blind.IsFocused);
        Assert.True(Shader.GetGlobalFloat("_BlindFocusActive") == 1f);
        // With the two frames of the press and release, the camera has had about 0.4 s for its 0.3
        // s move.
        w.Host.RunFrames(6);
        Assert.True(Vector3.Distance(w.Bomb.FocusedPosition(), c.CameraTransform.Position) < 1e-4f);

        w.Press(MouseButton.Right, true);
        w.Press(MouseButton.Right, false);
        Assert.False(blind.IsFocused);
        // Only the press and release frames have run since leaving focus, too few for a 0.3 s move
        // back, so the camera must have jumped to its seat pose.
        Assert.True(Vector3.Distance(seatPose, c.CameraTransform.Position) < 1e-4f);
        Assert.Equal(0f, Shader.GetGlobalFloat("_MaskRadius"));
        Assert.Equal(0f, Shader.GetGlobalFloat("_BlindFocusActive"));
    }

    [Fact]
    public void Focused_the_pointer_whitens_the_cable_under_it_and_cutting_the_right_one_defuses_level_1()
    {
        using var w = new PlayerWorld();
        w.Tap(Key.F3);
        var blind = (PlayerBlind)w.Player(PlayerRole.Blind);
        PlayerWorld.LookAt(blind.Controller!, w.Bomb.Transform.Position + new Vector3(0, 0.07f, 0));
        w.Press(MouseButton.Right, true);
        w.Press(MouseButton.Right, false);
        // The camera has to be at rest before the cable is projected to the screen, or the pointer
        // would be placed for a pose that has passed.
        w.Host.RunFrames(8);

        var cable = w.Bomb.ActiveModules.OfType<BombCableModule>().First();
        var answer = Fusewick.Game.Tests.Mission.MissionDriver.Answer(cable);
        // The answer is a cable colour. The uncut model of the first cable with that colour
        // becomes the target.
        var target = cable.Cables.First(p => p.color == answer).normal!;
        var screen = blind.Controller!.Camera!.WorldToScreenPoint(target.Position);
        w.Input.MousePosition = new Vector2(screen.X, screen.Y);
        w.Host.RunFrame();
        var renderer = target.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Contains(renderer, blind.TransientHighlights);
        // The layer mask may hold other bits, so just the overlay bit is tested.
        Assert.True((renderer.RenderingLayerMask & RenderingLayers.WhiteOverlay) != 0);
        Assert.Equal(PlayerBlind.HandDetailRadius, Shader.GetGlobalFloat("_MaskRadius"));
        Assert.True(blind.HandPointing!.GameObject.ActiveSelf);

        w.Press(MouseButton.Left, true);
        w.Press(MouseButton.Left, false);
        Assert.Equal(BombEnd.Defused, w.Bomb.End);
        w.World.RunUntilState(GameState.Report, 600);
        Assert.Equal("A", MissionHandler.Report.Grade.ToString());
    }
}

public class BlindFocusTests
{
    [Fact]
    public void A_switch_away_and_back_keeps_the_focused_view_and_focuses_the_bomb_again()
    {
        using var w = new PlayerWorld();
        var blind = w.FocusBlind();
        // The case collider is off while the Blind player is focused and in control. It comes back
        // when another role takes over, even though IsFocused stays true.
        var caseCollider = w.Bomb.Transform.Find("Case")!.GameObject.GetComponent<Collider>()!;
        Assert.False(caseCollider.Enabled);
        var pose = blind.Controller!.CameraTransform!.Position;

        w.Tap(Key.F1);
        Assert.True(blind.IsFocused);
        Assert.True(caseCollider.Enabled);
        Assert.Equal(0f, Shader.GetGlobalFloat("_BlindFocusActive"));

        w.Tap(Key.F3);
        Assert.True(blind.IsFocused);
        Assert.False(caseCollider.Enabled);
        // The pose is compared exactly, so the camera has to return to the stored focused view and
        // not drift or replay its move.
        Assert.Equal(pose, blind.Controller.CameraTransform.Position);
        Assert.Equal(1f, Shader.GetGlobalFloat("_BlindFocusActive"));
        Assert.True(blind.Hud!.OnVirtualMouse);
    }

    [Fact]
    public void Without_a_mouse_entering_focus_puts_the_touch_pointer_at_the_screen_centre()
    {
        using var w = new PlayerWorld();
        w.Tap(Key.F3);
        var blind = (PlayerBlind)w.Player(PlayerRole.Blind);
        PlayerWorld.LookAt(blind.Controller!, w.Bomb.Transform.Position + new Vector3(0, 0.07f, 0));
        w.Input.MousePresent = false;
        w.Host.RunFrame();
        // With no mouse present, an Interact start aimed at the bomb enters focus, where the mouse
        // tests use the right button. It carries no control data, hence the null.
        blind.Interaction!.TriggerAction(ActionType.Interact, ActionPhase.Started, null);
        Assert.True(blind.IsFocused);
        Assert.True(blind.MobileFocusPointerActive);
        Assert.Equal(new Vector2(Screen.Width / 2f, Screen.Height / 2f), blind.MobileFocusPointerPosition);
    }
}

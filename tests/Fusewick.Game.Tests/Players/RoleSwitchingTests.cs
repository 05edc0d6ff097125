/*
 * Checks what changes hands when the single player switches between the Deaf, Mute and Blind
 * roles: control, camera, HUD, audio listener, mouse motion, cursor, zoom, and how lamps, lights
 * and the Blind player's hand look. Most tests drive a PlayerWorld with key taps and run frames,
 * since a key acts only when a frame is run; the refresh and hand tests call the switcher's
 * SetActiveRole directly. Mute or Blind has to be chosen first where a test starts from it, as a
 * new world begins with Deaf.
 */
using Fusewick.Engine;
using Fusewick.Engine.Audio;

namespace Fusewick.Game.Tests.Players;

public class RoleSwitchingTests
{
    /// <summary>
    /// Walks through every player, so it fails both when the wanted role lacks something and when
    /// another role still keeps its camera, HUD, listener or control. The role reported by
    /// SinglePlayerMode must agree as well.
    /// </summary>
    static void AssertOnlyLive(PlayerWorld w, PlayerRole role)
    {
        foreach (var p in w.Switcher.Players)
        {
            bool live = p.Role == role;
            Assert.Equal(live, p.IsLocallyControlled);
            Assert.Equal(live, p.Controller!.Camera!.Enabled);
            Assert.Equal(live, p.Controller.HUD!.GameObject.ActiveSelf);
            Assert.Equal(live, p.Controller.CameraTransform!.GameObject.GetComponent<AudioListener>()!.Enabled);
        }
        Assert.Equal(role, SinglePlayerMode.GetCurrentRole());
    }

    [Fact]
    public void Players_are_kept_Deaf_Mute_Blind_and_the_keys_give_control_to_exactly_one()
    {
        using var w = new PlayerWorld();
        // The order matters as well as the members: Tab steps through it and wraps from Blind back
        // to Deaf, as the taps below show.
        Assert.Equal(new[] { PlayerRole.Deaf, PlayerRole.Mute, PlayerRole.Blind }, w.Switcher.Players.Select(p => p.Role));
        AssertOnlyLive(w, PlayerRole.Deaf);

        w.Tap(Key.Tab);
        AssertOnlyLive(w, PlayerRole.Mute);
        w.Tap(Key.Tab);
        AssertOnlyLive(w, PlayerRole.Blind);
        w.Tap(Key.Tab);
        AssertOnlyLive(w, PlayerRole.Deaf);
        w.Tap(Key.F3);
        AssertOnlyLive(w, PlayerRole.Blind);
        w.Tap(Key.F2);
        AssertOnlyLive(w, PlayerRole.Mute);

        // Mute is already active here, so a second F2 must not log another activation; the count
        // is compared before and after.
        int lines = w.Host.LogLines.Count(l => l.Text.StartsWith("[SinglePlayerRoleSwitcher] Active role: "));
        w.Tap(Key.F2);
        Assert.Equal(lines, w.Host.LogLines.Count(l => l.Text.StartsWith("[SinglePlayerRoleSwitcher] Active role: ")));
        Assert.Empty(w.Host.Errors);
        // The role letting go goes first: two listeners are never live together, even within a switch.
        Assert.DoesNotContain(w.Host.Warnings, l => l.Contains("audio listeners", StringComparison.Ordinal));
    }

    [Fact]
    public void F1_and_Tab_in_the_same_frame_only_F1_acts()
    {
        using var w = new PlayerWorld();
        // Starting from Mute tells the outcomes apart: F1 leads to Deaf, Tab alone would lead to
        // Blind, and F1 followed by Tab would come back to Mute.
        w.Tap(Key.F2);
        w.Input.SetKey(Key.F1, true);
        w.Input.SetKey(Key.Tab, true);
        w.Host.RunFrame();
        AssertOnlyLive(w, PlayerRole.Deaf);
    }

    [Theory]
    [InlineData(PlayerRole.Deaf, Key.F2, PlayerRole.Mute)]
    [InlineData(PlayerRole.Mute, Key.F1, PlayerRole.Deaf)]
    [InlineData(PlayerRole.Deaf, Key.F3, PlayerRole.Blind)]
    [InlineData(PlayerRole.Blind, Key.F1, PlayerRole.Deaf)]
    [InlineData(PlayerRole.Blind, Key.Tab, PlayerRole.Deaf)]
    [InlineData(PlayerRole.Deaf, Key.Tab, PlayerRole.Mute)]
    public void Motion_made_while_one_role_plays_does_not_turn_the_next_roles_view(PlayerRole from, Key key, PlayerRole to)
    {
        using var w = new PlayerWorld();
        if (from != PlayerRole.Deaf) w.Tap(from == PlayerRole.Mute ? Key.F2 : Key.F3);
        var next = w.Player(to).Controller!;
        // Taken before the mouse moves, while the next role is still idle, so any turn caused by
        // the old role's motion shows as a difference.
        var before = (next.Pitch, next.Yaw);

        // The mouse moved while the old role played, and the key came in the same frame.
        w.Input.AddMouseDelta(new System.Numerics.Vector2(120, -40));
        w.Input.SetKey(key, true);
        w.Host.RunFrame();
        w.Input.SetKey(key, false);
        // Three more frames, so that motion carried over and applied late would be caught too.
        w.Host.RunFrames(3);
        Assert.Equal(to, SinglePlayerMode.GetCurrentRole());
        Assert.Equal(before, (next.Pitch, next.Yaw));

        // What the mouse does from then on is the new role's.
        w.Input.AddMouseDelta(new System.Numerics.Vector2(30, 0));
        // The motion is purely horizontal, so only the yaw is expected to change. This also shows
        // that the view was not simply left frozen by the switch.
        w.Host.RunFrame();
        Assert.NotEqual(before.Yaw, next.Yaw);
    }

    [Theory]
    [InlineData(Key.F2, PlayerRole.Mute, true)]
    [InlineData(Key.F3, PlayerRole.Blind, false)]
    public void The_cursor_after_a_switch_is_the_new_roles(Key key, PlayerRole role, bool locked)
    {
        using var w = new PlayerWorld();
        var blind = (PlayerBlind)w.Player(PlayerRole.Blind);
        // The flag picks the setup as well as the expected lock: only the Blind row needs a player
        // who was left focused.
        if (!locked)
        {
            // A Blind player left focused steers its own pointer when it comes back: free and hidden.
            w.Tap(Key.F3);
            PlayerWorld.LookAt(blind.Controller!, w.Bomb.Transform.Position);
            blind.Interaction!.TriggerAction(ActionType.Focus, ActionPhase.Started, null);
            Assert.True(blind.IsFocused);
            // Leaves Blind again, so that the tap below is a real switch back to a focused player
            // and not a press of the role already active.
            w.Tap(Key.F1);
        }
        w.Tap(key);
        Assert.Equal(role, SinglePlayerMode.GetCurrentRole());
        Assert.Equal(locked ? CursorLockMode.Locked : CursorLockMode.None, Cursor.LockState);
        Assert.False(Cursor.Visible);
    }

    [Fact]
    public void A_role_key_ends_a_held_zoom_before_control_moves()
    {
        using var w = new PlayerWorld();
        var deaf = w.Player(PlayerRole.Deaf);
        w.Press(MouseButton.Right, true);
        w.Host.RunFrames(10);
        Assert.Equal(35f, deaf.Controller!.Camera!.FieldOfView, 2);
        // The role key comes while the right button is still down, and the button goes up only
        // once control has moved. The 10 frames after that let the view widen from 35 back to 70.
        w.Tap(Key.F2);
        w.Input.SetMouseButton(MouseButton.Right, false);
        w.Host.RunFrames(10);
        Assert.False(deaf.IsZoomed);
        Assert.Equal(70f, deaf.Controller.Camera.FieldOfView, 2);
    }

    [Fact]
    public void Step_lamps_stay_white_while_Blind_plays_and_catch_up_on_a_switch()
    {
        using var w = new PlayerWorld();
        var cable = w.Bomb.ActiveModules.OfType<BombCableModule>().First();
        var lamp = cable.StepLeds[0].GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        w.Tap(Key.F3);
        // The step is counted at once, but the lamp must not have turned green while Blind plays.
        Fusewick.Game.Tests.Mission.MissionDriver.CutRight(cable);
        Assert.Equal(1u, cable.Step);
        Assert.NotSame(cable.LedGreenMaterial, lamp.SharedMaterial);
        w.Input.SetKey(Key.F1, true);
        // One frame only: the lamp has to be green by the end of the same frame in which F1 is
        // seen.
        w.Host.RunFrame();
        Assert.Same(cable.LedGreenMaterial, lamp.SharedMaterial);
    }
}

public class DeafRefreshTests
{
    [Fact]
    public void Every_switch_to_Deaf_refreshes_the_lights_on_four_frames_and_a_quick_return_restarts_them()
    {
        using var w = new PlayerWorld();
        var s = w.Switcher;
        s.SetActiveRole(PlayerRole.Mute);
        // Five frames outlast a four-frame refresh, so none is left running from before and the
        // count below starts clean.
        w.Host.RunFrames(5);
        Assert.False(s.IsRefreshingDeafVisuals);
        s.SetActiveRole(PlayerRole.Deaf);
        w.Host.RunFrames(2);
        s.SetActiveRole(PlayerRole.Blind);
        // Leaving and returning with no frame in between starts the count afresh. Two frames of
        // the first refresh were already used, so without a restart it would end two frames from
        // here; instead it is still running after three and over after the fourth.
        s.SetActiveRole(PlayerRole.Deaf);
        w.Host.RunFrames(3);
        Assert.True(s.IsRefreshingDeafVisuals);
        w.Host.RunFrame();
        Assert.False(s.IsRefreshingDeafVisuals);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void The_other_roles_see_the_Blind_players_resting_hand_in_its_own_colours_and_the_Blind_player_sees_it_white()
    {
        using var w = new PlayerWorld();
        var blind = w.FocusBlind();
        // Passing true takes in renderers on inactive objects too, so the whole hand is checked
        // whatever is shown at the moment.
        var hand = blind.HandPointing!.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(hand.Length >= 3, "a palm with its curled fingers, an index and a thumb");
        Assert.True(blind.HandPointing.GameObject.ActiveSelf);
        Assert.All(hand, r => Assert.NotEqual(0u, r.RenderingLayerMask & RenderingLayers.WhiteOverlay));
        // The first renderer's material serves as the reference: all parts must share this one
        // instance, and it must be the same instance again after the other roles have played.
        var white = hand[0].SharedMaterial!;
        Assert.Equal(Color.White, white.Color);
        Assert.All(hand, r => Assert.Same(white, r.SharedMaterial));

        foreach (var role in new[] { PlayerRole.Deaf, PlayerRole.Mute })
        {
            w.Switcher.SetActiveRole(role);
            w.Host.RunFrames(2);
            // The hand stays shown, resting off the bomb, as a hand.
            Assert.True(blind.HandPointing.GameObject.ActiveSelf);
            // Both halves of the white look must go: the overlay bit in the layer mask and the
            // shared white material.
            Assert.All(hand, r => Assert.Equal(0u, r.RenderingLayerMask & RenderingLayers.WhiteOverlay));
            Assert.All(hand, r => Assert.NotSame(white, r.SharedMaterial));
        }
        w.Switcher.SetActiveRole(PlayerRole.Blind);
        w.Host.RunFrames(2);
        Assert.All(hand, r => Assert.Same(white, r.SharedMaterial));
        Assert.All(hand, r => Assert.NotEqual(0u, r.RenderingLayerMask & RenderingLayers.WhiteOverlay));
        Assert.Empty(w.Host.Errors);
    }
}

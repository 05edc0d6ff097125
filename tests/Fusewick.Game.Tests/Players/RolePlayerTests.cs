/*
 * Covers what each role does with control: Mute's emotes and manual, Blind's vision effect, Deaf's
 * pause menu, and the state left when a player is destroyed. The tests switch roles with keys in a
 * PlayerWorld, act on the player in control and then read animators, renderers, the HUD or the
 * cursor. SinglePlayerMode holds the current role apart from the switcher, so both are checked
 * where they can differ.
 */
using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick.Game.Tests.Players;

public class RolePlayerTests
{
    /// <summary>
    /// The right hand's two states are required, while the left hand's default to blank and the
    /// emote to one-handed.
    /// </summary>
    static Emote Emote(string fingers, string pose, bool twoHanded = false, string left = "", string leftPose = "") => new()
    {
        identifier = "test", animation = fingers, rightHandParentAnimation = pose,
        twoHanded = twoHanded, twoHandAnimation = left, leftHandParentAnimation = leftPose,
    };

    [Fact]
    public void An_emote_resets_the_hands_to_idle_then_plays_on_the_next_frame_and_a_one_handed_one_leaves_the_left_hand_idle()
    {
        using var w = new PlayerWorld();
        w.Tap(Key.F2);
        var mute = (PlayerMute)w.Player(PlayerRole.Mute);
        mute.Callback_EmotePerformed(Emote("Right Hand|R_ThumbsUp", "Right_Hand_Raised"));
        // No frame has run since the call, so the reset to idle is immediate and the emote itself
        // still waits.
        Assert.Equal(PlayerMute.RightHandIdleState, mute.rightHandAnimator!.GetCurrentStateName(0));
        w.Host.RunFrame();
        Assert.Equal("Right Hand|R_ThumbsUp", mute.rightHandAnimator.GetCurrentStateName(0));
        Assert.Equal("Right_Hand_Raised", mute.rightHandParentAnimator!.GetCurrentStateName(0));
        Assert.Equal(PlayerMute.LeftHandIdleState, mute.leftHandAnimator!.GetCurrentStateName(0));
        Assert.Equal(PlayerMute.LeftHandParentIdleState, mute.leftHandParentAnimator!.GetCurrentStateName(0));

        // A new emote during the wait replaces the old one; all-blank states only reset the hands.
        mute.Callback_EmotePerformed(Emote("Right Hand|R_Point", ""));
        // The first emote is still waiting when this one arrives, so R_Point must never play. A
        // state made of just a space counts as blank: it plays nothing and logs no warning.
        mute.Callback_EmotePerformed(Emote(" ", ""));
        w.Host.RunFrames(2);
        Assert.Equal(PlayerMute.RightHandIdleState, mute.rightHandAnimator.GetCurrentStateName(0));
        Assert.Equal(PlayerMute.RightHandParentIdleState, mute.rightHandParentAnimator.GetCurrentStateName(0));
        Assert.DoesNotContain(w.Host.Warnings, l => l.StartsWith("[PlayerMute]"));

        // The right state does not exist, so it is logged with the animator's object name. The
        // left hand must still play, since one missing state may not stop the rest.
        mute.Callback_EmotePerformed(Emote("Right Hand|R_Missing", "", twoHanded: true, left: "L_ThumbsUp"));
        w.Host.RunFrame();
        Assert.Contains(w.Host.Warnings, l => l == "[PlayerMute] Animator state 'Right Hand|R_Missing' not found on 'Fingers'.");
        Assert.Equal("L_ThumbsUp", mute.leftHandAnimator.GetCurrentStateName(0));
    }

    [Fact]
    public void Regaining_control_hides_the_head_again_but_runs_the_roles_own_set_up_once()
    {
        using var w = new PlayerWorld();
        var mute = w.Player(PlayerRole.Mute);
        var head = mute.Controller!.HeadTransform!.GameObject.GetComponent<MeshRenderer>()!;
        // Another role has control, so Mute's head is drawn for it. Mute's own view hides the
        // head.
        Assert.True(head.Enabled);
        w.Tap(Key.F2);
        Assert.False(head.Enabled);
        Assert.True(mute.LocalGameplayInitialized);
        w.Tap(Key.F1);
        Assert.True(head.Enabled);
        // The counter is attached while Deaf has control, so Mute's next switch would expose
        // events raised by the switch itself.
        int events = 0;
        mute.Interaction!.OnActionEvent += (_, _, _) => events++;
        w.Tap(Key.F2);
        Assert.False(head.Enabled);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        // The own set-up subscribed once: one press gives one event to each subscriber.
        w.Press(MouseButton.Left, true);
        Assert.Equal(1, events);
    }

    [Fact]
    public void The_blind_vision_is_on_exactly_while_the_Blind_player_has_control()
    {
        using var w = new PlayerWorld();
        // Passing true includes inactive objects, so the volume is found whatever its state.
        var volume = EngineObject.FindObjectOfType<Volume>(true);
        Assert.NotNull(volume);
        Assert.True(volume.Profile.TryGet<BlindnessVolume>(out var blindness));
        Assert.False(blindness.Active);
        w.Tap(Key.F3);
        Assert.True(blindness.Active);
        // Tab steps on from Blind, the last role, and wraps round to Deaf.
        w.Tap(Key.Tab);
        Assert.False(blindness.Active);
        Assert.Equal(PlayerRole.Deaf, SinglePlayerMode.GetCurrentRole());
    }

    [Fact]
    public void The_pause_key_blocks_the_world_and_stops_the_look_until_pressed_again()
    {
        using var w = new PlayerWorld();
        var deaf = w.Player(PlayerRole.Deaf);
        w.Tap(Key.Escape);
        Assert.True(deaf.Hud!.isPaused);
        Assert.True(deaf.Interaction!.BlocksWorldInteraction);
        // Without the pause this movement would turn the player, so a yaw of exactly 0 shows that
        // the look is stopped.
        w.Input.AddMouseDelta(new System.Numerics.Vector2(200, 0));
        w.Host.RunFrame();
        Assert.Equal(0f, deaf.Controller!.Yaw);
        w.Press(MouseButton.Right, true);
        // The button is held for nine frames in all, 0.45 s, longer than a full zoom takes. A
        // field of view still at 70 means the zoom never began.
        w.Host.RunFrames(8);
        Assert.Equal(70f, deaf.Controller.Camera!.FieldOfView);
        w.Press(MouseButton.Right, false);

        // Switching away closes the menu of the player losing control and lifts its block.
        w.Tap(Key.F2);
        Assert.False(deaf.Hud.isPaused);
        Assert.False(deaf.Interaction.BlocksWorldInteraction);
    }

    [Fact]
    public void When_the_active_player_is_destroyed_nobody_is_given_control_and_the_last_role_stays()
    {
        using var w = new PlayerWorld();
        w.Tap(Key.F2);
        EngineObject.Destroy(w.Player(PlayerRole.Mute).GameObject);
        // The frames give the destruction time to take effect and the switcher time to drop the
        // player.
        w.Host.RunFrames(2);
        // An index of 0 does not mean that someone has control here. Mute stood at index 1, and
        // after its removal neither remaining player is locally controlled, so check
        // IsLocallyControlled as well.
        Assert.Equal(0, w.Switcher.ActiveIndex);
        Assert.Equal(2, w.Switcher.Players.Count);
        Assert.All(w.Switcher.Players, p => Assert.False(p.IsLocallyControlled));
        Assert.Equal(PlayerRole.Mute, SinglePlayerMode.GetCurrentRole());
    }
}

public class MuteBookTests
{
    [Fact]
    public void The_Mute_player_opens_the_book_it_looks_at_and_pressing_the_bomb_does_nothing()
    {
        using var w = new PlayerWorld();
        w.Tap(Key.F2);
        var mute = w.Player(PlayerRole.Mute);
        var book = EngineObject.FindObjectOfType<ManualInteractable>()!;
        PlayerWorld.LookAt(mute.Controller!, book.Transform.Position);
        // The ray and the look-up are checked before the click, so a badly aimed camera fails here
        // and is not mistaken for a book that will not open.
        Assert.True(mute.Interaction!.RaycastCamera(out var hit));
        Assert.True(mute.Interaction.TryGetInteractable(hit.Transform, out var found));
        Assert.Same(book, found);
        w.Press(MouseButton.Left, true);
        w.Press(MouseButton.Left, false);
        Assert.True(book.IsOpen);

        PlayerWorld.LookAt(mute.Controller!, w.Bomb.Transform.Position + new System.Numerics.Vector3(0, 0.07f, 0));
        // Health is read just before the click. An unchanged value and a bomb still active show
        // that Mute's press neither damaged nor ended it.
        var health = w.Bomb.Health;
        w.Press(MouseButton.Left, true);
        w.Press(MouseButton.Left, false);
        Assert.Equal(health, w.Bomb.Health);
        Assert.True(w.Bomb.Active);
    }
}

/*
 * Plays missions with the desktop's mouse and keys and checks how the touch overlay behaves there:
 * which key presses which button, when a click counts, and what is drawn. Most tests use
 * OverlayMission, which starts a mission and supplies the input helpers; the hand test uses
 * PlayerWorld to watch the player's actions. F1, F2 and F3 turn to the Deaf, Mute and Blind
 * player, and many checks depend on that role. Results are read from the game's state, from the
 * log and from the skin that draws the overlay.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Hud;
using Fusewick.Game.Tests.Manual;
using Fusewick.Game.Tests.Mission;
using Fusewick.Game.Tests.Players;
using Key = Fusewick.Engine.Key;

namespace Fusewick.Game.Tests.TouchOverlay;

/// <summary>The overlay on a desktop: mouse and keyboard, the pointer locked while a player looks around.</summary>
public class OverlayDesktopTests
{
    const string TimeGiven = "[MobileInputCanvas] Reward applied: add 30 seconds.";
    const string MistakeForgiven = "[MobileInputCanvas] Reward applied: clear one mistake.";

    static MobileInputSkin Skin(OverlayMission m) => m.Overlay.GetComponent<MobileInputSkin>()!;
    /// <summary>
    /// Asks the skin whether the object's face is shown. That says nothing about pressing: a box
    /// that is not drawn can still take a touch.
    /// </summary>
    static bool Drawn(OverlayMission m, GameObject go) => HudDriver.Shown(Skin(m).FaceOf(go));

    [Theory]
    [InlineData("Continue", "Enter")]
    [InlineData("AddTimeBtn", "F5")]
    [InlineData("ClearMistakeOnceBtn", "F6")]
    [InlineData("RadarBtn", "F7")]
    public void Each_overlay_button_shows_the_key_that_presses_it(string button, string key)
    {
        using var m = new OverlayMission();
        var go = MobileInputCanvas.FindInside(m.Overlay.Transform, button)!.GameObject;
        // The hint may carry more text after the key's name, so only its start is compared.
        Assert.StartsWith(key, go.GetComponent<MobileInputLabel>()!.hint);
        Assert.Equal(key, MobileInputCanvas.KeyOf(button).ToString());
    }

    [Fact]
    public void The_help_keys_give_what_their_buttons_give_and_only_while_the_button_can_be_pressed()
    {
        using var m = new OverlayMission(bootedAds: true);
        uint before = m.Bomb.Timer;
        m.Key(Key.F5);
        // The bomb's clock runs on during the key press, so up to one second of the 30 may already
        // be gone.
        Assert.InRange((int)m.Bomb.Timer - (int)before, 29, 30);
        Assert.Single(m.Info, l => l == TimeGiven);

        // No mistake has been made yet, so there is nothing to forgive and the key must do
        // nothing.
        m.Key(Key.F6);
        Assert.DoesNotContain(MistakeForgiven, m.Info);
        var cable = m.Bomb.Cable();
        // A wrong cable makes the mistake that lets the clear button be pressed.
        cable.Cut(cable.VisibleWrongCables().First());
        m.World.RunFrames(2);
        m.Key(Key.F6);
        Assert.Equal(m.Bomb.MaxHealth, m.Bomb.Health);
        Assert.Single(m.Info, l => l == MistakeForgiven);

        // The radar is the Blind player's help: its key does nothing while its button is hidden.
        m.Key(Key.F7);
        Assert.DoesNotContain(m.Info, l => l.StartsWith("[RadarReward] Button clicked", StringComparison.Ordinal));
        // Turns to the Blind player, whose panel holds the radar button; the same F7 then works.
        m.Key(Key.F3);
        m.Key(Key.F7);
        Assert.True(m.Bomb.IsRadarHintShowing);
        Assert.Contains("[RadarReward] Button clicked role=Blind", m.Info);
    }

    [Fact]
    public void A_locked_mouse_presses_no_overlay_button_wherever_it_was_left_and_a_freed_one_does()
    {
        using var m = new OverlayMission(bootedAds: true);
        m.Key(Key.F2);
        Assert.False(CursorWrapper.IsPointerFree);

        // Had the click counted, this button would have turned the view to the Blind player, so an
        // unchanged role proves it was ignored.
        m.MouseClick(m.In(PlayerRole.Mute, "Blind"));
        Assert.Equal(PlayerRole.Mute, SinglePlayerMode.GetCurrentRole());
        m.MouseClick(m.Overlay.AddTimeButton!.GameObject);
        Assert.DoesNotContain(TimeGiven, m.Info);

        // The pause menu frees the pointer: then the help can be clicked.
        m.Key(Key.Escape);
        Assert.True(CursorWrapper.IsPointerFree);
        m.MouseClick(m.Overlay.AddTimeButton.GameObject);
        Assert.Single(m.Info, l => l == TimeGiven);
        Assert.Empty(m.World.Host.Errors);
    }

    [Fact]
    public void A_click_of_the_Blind_hand_on_an_overlay_button_presses_the_button_and_not_the_world_behind_it()
    {
        using var w = new PlayerWorld();
        var blind = w.FocusBlind();
        Assert.True(CursorWrapper.IsPointerFree);
        var presses = new List<ActionPhase>();
        // Records each phase of the interact action, so a press that leaks through to the world
        // shows up as Started.
        blind.Interaction!.OnActionEvent += (type, phase, _) => { if (type == ActionType.Interact) presses.Add(phase); };
        var radar = EngineObject.FindObjectOfType<MobileInputCanvas>()!.RadarButton!;
        int clicks = 0;
        radar.OnClick.AddListener(() => clicks++);

        w.Input.MousePosition = Engine.Canvas.RectTransform.On(radar.GameObject).ScreenRect.Center;
        // A frame with the pointer in its new place comes before the press, so the button is
        // already under the mouse when it goes down.
        w.Host.RunFrame();
        w.Press(MouseButton.Left, true);
        w.Press(MouseButton.Left, false);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain(ActionPhase.Started, presses);

        // The counter-check, away from the button: here the same click does reach the world, so
        // the missing Started above was not just a deaf listener.
        w.Input.MousePosition = new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f);
        w.Host.RunFrame();
        w.Press(MouseButton.Left, true);
        w.Press(MouseButton.Left, false);
        Assert.Contains(ActionPhase.Started, presses);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_touch_only_boxes_draw_nothing_until_a_finger_touches_the_screen_and_work_all_the_same()
    {
        using var m = new OverlayMission();
        m.Key(Key.F2);
        var interact = m.In(PlayerRole.Mute, "InteractBtn");
        var zoom = m.In(PlayerRole.Mute, "Zoom");
        Assert.False(m.Overlay.TouchSeen);
        Assert.False(Drawn(m, interact));
        Assert.False(Drawn(m, zoom));
        // The role and help buttons are of use to a mouse as well, so they are drawn before any
        // touch.
        Assert.True(Drawn(m, m.In(PlayerRole.Mute, "Blind")));
        Assert.True(Drawn(m, m.Overlay.AddTimeButton!.GameObject));

        // The first touch lands on the unseen zoom box: it zooms, and from then on the boxes show.
        int finger = m.Press(zoom);
        // Zoom lasts as long as the finger stays on the box, hence the held finger and the check
        // after its release.
        Assert.True(m.Player(PlayerRole.Mute).IsZoomed);
        m.World.RunFrames(1);
        Assert.True(m.Overlay.TouchSeen);
        Assert.True(Drawn(m, interact));
        Assert.True(Drawn(m, zoom));
        m.Release(finger, zoom);
        Assert.False(m.Player(PlayerRole.Mute).IsZoomed);
    }

    static Label WheelHint() =>
        EngineObject.FindObjectOfType<EmotesWheelSkin>()!.GetComponent<UIDocument>()!.RootVisualElement!.Q<Label>("WheelHint")!;

    [Fact]
    public void The_wheel_hint_shows_only_while_E_would_open_the_wheel()
    {
        using var m = new OverlayMission();
        Assert.False(HudDriver.Shown(WheelHint()));
        // The hint belongs to the Mute player's view, so it appears only after the turn to that
        // role.
        m.Key(Key.F2);
        Assert.True(HudDriver.Shown(WheelHint()));
        // Behind the pause menu the wheel stays shut, so the hint would only cover the menu.
        m.Key(Key.Escape);
        Assert.False(HudDriver.Shown(WheelHint()));
        m.Key(Key.Escape);
        Assert.True(HudDriver.Shown(WheelHint()));
    }

    [Fact]
    public void While_the_Mute_player_zooms_on_the_open_manual_nothing_is_drawn_over_its_page()
    {
        // The tutorial must not count as shown, since its panel is one of the things that have to
        // vanish.
        using var m = new OverlayMission(tutorialAlreadyShown: false);
        m.World.Host.RunUntil(() => m.Overlay.TutorialStepIndex == 0, 60 * 5, "the tutorial's first step");
        m.Key(Key.F2);
        var wheelHint = WheelHint();
        // One sample of each kind of cover: the tutorial, a help button and a role button. The
        // wheel hint is drawn by another document and is checked separately.
        var covers = new[] { m.Overlay.TutorialPanel!, m.Overlay.AddTimeButton!.GameObject, m.In(PlayerRole.Mute, "Deaf") };
        var input = InputSystem.Of(m.World.Host.World).Pending;
        void Zoom(bool down)
        {
            // The right button is held, not clicked, so the zoom stays on until Zoom(false).
            input.SetMouseButton(MouseButton.Right, down);
            m.World.RunFrames(2);
        }
        void AssertCovered(bool covered)
        {
            foreach (var go in covers) Assert.Equal(covered, Drawn(m, go));
            Assert.Equal(covered, HudDriver.Shown(wheelHint));
        }

        // Zooming with the book on the table, or holding it without zooming, hides nothing.
        Zoom(true);
        // The three steps up to the next AssertCovered(true) take each condition alone: zoom
        // without the open book, then the open book without zoom.
        AssertCovered(true);
        Zoom(false);
        var book = EngineObject.FindObjectOfType<ManualInteractable>()!;
        book.Press(BookFixture.RightPage);
        Assert.True(book.IsOpen);
        m.World.RunFrames(1);
        AssertCovered(true);

        Zoom(true);
        AssertCovered(false);
        // Keys still work behind the bare page.
        m.Key(Key.Enter);
        Assert.Equal(1, m.Overlay.TutorialStepIndex);
        Zoom(false);
        AssertCovered(true);

        // Another role's view is not the page: the overlay comes back with it.
        Zoom(true);
        // The right button is still down here, so the change of role alone brings the overlay
        // back.
        m.Key(Key.F1);
        Assert.True(Drawn(m, m.Overlay.TutorialPanel!));
        Assert.True(Drawn(m, m.In(PlayerRole.Deaf, "Mute")));
    }
}

/*
 * Runs a mission into each of eleven named states and checks exactly which pointers are then on
 * screen. Each row of States names a state, which the theory's switch turns into input through the
 * helpers; the theory then reads the software cursor, the Blind player's hand and the active
 * player's crosshair and compares them with the row. The helpers that set up a state assert that
 * it was reached, so a failed setup is not mistaken for a wrong pointer. In the pause menu rows
 * the arrow is expected together with the pointer beneath it.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Game.Tests.Hud;
using Fusewick.Game.Tests.TouchOverlay;

namespace Fusewick.Game.Tests.Players;

/// <summary>One pointer at a time, where the player needs one: the arrow, the Blind player's hand or the crosshair.</summary>
public class PointerShownTests
{
    public enum Pointer { None, Arrow, Hand, Crosshair }

    /// <summary>
    /// Changes one button and runs a single frame, so a press and its release take two calls and
    /// land in separate frames. A call with true alone leaves the button held, which the zoom
    /// states rely on.
    /// </summary>
    static void Mouse(OverlayMission m, MouseButton button, bool down)
    {
        InputSystem.Of(m.World.Host.World).Pending.SetMouseButton(button, down);
        m.World.RunFrames(1);
    }

    /// <summary>
    /// F3 and LookAt come before the click, so that the Blind player has control and faces the bomb
    /// when it arrives. Focus is checked 8 frames after the button is up, so it has to outlast the
    /// click.
    /// </summary>
    static void FocusBlind(OverlayMission m)
    {
        m.Key(Key.F3);
        var blind = (PlayerBlind)m.Player(PlayerRole.Blind);
        blind.Controller!.LookAt(m.Bomb.Transform.Position + new Vector3(0, 0.07f, 0));
        Mouse(m, MouseButton.Right, true);
        Mouse(m, MouseButton.Right, false);
        m.World.RunFrames(8);
        Assert.True(blind.IsFocused);
    }

    static void OpenManualAsMute(OverlayMission m)
    {
        m.Key(Key.F2);
        var book = EngineObject.FindObjectOfType<ManualInteractable>()!;
        m.Player(PlayerRole.Mute).Controller!.LookAt(book.Transform.Position);
        Mouse(m, MouseButton.Left, true);
        Mouse(m, MouseButton.Left, false);
        Assert.True(book.IsOpen);
    }

    /// <summary>
    /// The right button is not released here, so the manual is still being read zoomed when the
    /// caller goes on.
    /// </summary>
    static void ReadManualZoomed(OverlayMission m)
    {
        OpenManualAsMute(m);
        Mouse(m, MouseButton.Right, true);
        m.World.RunFrames(10);
        Assert.True(PlayerMute.ReadingManual());
    }

    // The tutorial's sixth step asks for 继续 while the Mute player has the manual open.
    static void TutorialWaitsOnTheOpenManual(OverlayMission m)
    {
        // The loop below ends only at an index of 6 or more and runs no frames itself, so the
        // tutorial must have begun before it is advanced.
        m.World.Host.RunUntil(() => m.Overlay.TutorialStepIndex == 0, 60 * 5, "the tutorial's first step");
        while (m.Overlay.TutorialStepIndex < 6) m.Overlay.AdvanceTutorial();
        m.World.RunFrames(1);
        Assert.True(m.Overlay.TutorialWaitsOnOverlay);
    }

    /// <summary>
    /// The text is the key into the theory's switch: a new row needs a case with the same words, or
    /// the default throws. Expected pointers are listed in the order arrow, hand, crosshair.
    /// </summary>
    public static readonly TheoryData<string, bool, Pointer[]> States = new()
    {
        { "the Deaf player looks around", true, new[] { Pointer.Crosshair } },
        { "the Deaf player zooms", true, Array.Empty<Pointer>() },
        { "the Blind player looks around", true, new[] { Pointer.Crosshair } },
        { "the Blind player's hand is on the bomb", true, new[] { Pointer.Hand } },
        { "the pause menu is over the Blind player's hand", true, new[] { Pointer.Arrow, Pointer.Hand } },
        { "the Mute player reads the open manual zoomed", true, new[] { Pointer.Crosshair } },
        { "the pause menu is over the zoomed manual", true, new[] { Pointer.Arrow, Pointer.Crosshair } },
        { "the tutorial waits for a click", false, new[] { Pointer.Arrow, Pointer.Crosshair } },
        { "the tutorial waits for a click with the Blind player's hand on the bomb", false, new[] { Pointer.Hand } },
        { "the tutorial waits for a click on the open manual", false, new[] { Pointer.Arrow, Pointer.Crosshair } },
        { "the tutorial waits while the Mute player reads the manual zoomed", false, new[] { Pointer.Crosshair } },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Only_the_pointer_the_player_needs_is_drawn(string state, bool tutorialAlreadyShown, Pointer[] expected)
    {
        using var m = new OverlayMission(tutorialAlreadyShown: tutorialAlreadyShown);
        m.World.RunFrames(1);
        switch (state)
        {
            case "the Deaf player looks around": break;
            case "the Deaf player zooms": Mouse(m, MouseButton.Right, true); m.World.RunFrames(10); break;
            case "the Blind player looks around": m.Key(Key.F3); break;
            case "the Blind player's hand is on the bomb": FocusBlind(m); break;
            case "the pause menu is over the Blind player's hand": FocusBlind(m); m.Key(Key.Escape); break;
            case "the Mute player reads the open manual zoomed": ReadManualZoomed(m); break;
            case "the pause menu is over the zoomed manual": ReadManualZoomed(m); m.Key(Key.Escape); break;
            case "the tutorial waits for a click":
                m.World.Host.RunUntil(() => m.Overlay.TutorialWaitsOnOverlay, 60 * 5, "the tutorial's Continue");
                m.World.RunFrames(1);
                break;
            case "the tutorial waits for a click with the Blind player's hand on the bomb":
                m.World.Host.RunUntil(() => m.Overlay.TutorialWaitsOnOverlay, 60 * 5, "the tutorial's Continue");
                FocusBlind(m);
                break;
            case "the tutorial waits for a click on the open manual": TutorialWaitsOnTheOpenManual(m); OpenManualAsMute(m); m.World.RunFrames(1); break;
            case "the tutorial waits while the Mute player reads the manual zoomed": TutorialWaitsOnTheOpenManual(m); ReadManualZoomed(m); break;
            default: throw new ArgumentException(state);
        }

        // Filled in a fixed order, because Assert.Equal compares the lists element by element; an
        // extra pointer fails as a missing one does.
        var shown = new List<Pointer>();
        if (SoftwareCursor.Visible) shown.Add(Pointer.Arrow);
        // A hand that exists but is inactive, itself or through a parent, does not count as shown.
        if (((PlayerBlind)m.Player(PlayerRole.Blind)).HandPointing is { } hand && hand.GameObject.ActiveInHierarchy) shown.Add(Pointer.Hand);
        if (m.Switcher.GetActivePlayer()!.Hud!.CrosshairVisible) shown.Add(Pointer.Crosshair);
        Assert.Equal(expected, shown);
        Assert.Empty(m.World.Host.Errors);
    }
}

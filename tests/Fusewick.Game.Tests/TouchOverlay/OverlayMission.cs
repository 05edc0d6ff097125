/*
 * Puts a mission on one device in front of its touch overlay and plays the player's hands for the
 * tests. The constructor hosts a lobby, starts a level and waits until the overlay exists. From
 * then on a test finds its target through the lookups and presses it by touch or by mouse. The
 * input helpers run frames after each change, because the game reacts to input only as frames
 * pass. Press returns the finger number that Drag and Release need, and Dispose takes the world
 * down.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.TouchOverlay;

/// <summary>A running mission on the one device with its touch overlay, and fingers to press it.</summary>
sealed class OverlayMission : IDisposable
{
    public const string RewardEventId = "2406060107436";

    public readonly GameWorld World;
    public readonly Bomb Bomb;
    /// <summary>
    /// Counts up and is not reused, so a second press cannot be taken for a finger that is still
    /// down.
    /// </summary>
    int nextFinger = 1;

    public OverlayMission(int level = 0, bool tutorialAlreadyShown = true, bool bootedAds = false)
    {
        World = new GameWorld();
        if (bootedAds)
        {
            World.StartFromBoot();
            World.Game.HostLobby();
            World.RunUntilState(GameState.Lobby, 30);
        }
        else World.HostLobby();
        // Written before the level starts, so that the overlay already finds it when it decides
        // whether to run the tutorial.
        if (tutorialAlreadyShown) PlayerPrefs.SetInt(MobileInputCanvas.FirstMissionTutorialShownKey, 1);
        World.StartLevel(level);
        Bomb = World.RunToMission();
        World.Host.RunUntil(() => EngineObject.FindObjectOfType<MobileInputCanvas>() != null, 30, "the touch overlay");
        World.RunFrames(2);
    }

    /// <summary>
    /// Looked up on each access, so after a second mission starts this gives the new overlay, while
    /// Bomb stays the one from the constructor.
    /// </summary>
    public MobileInputCanvas Overlay => EngineObject.FindObjectOfType<MobileInputCanvas>()!;
    public SinglePlayerRoleSwitcher Switcher => MissionHandler.Handler!.GetComponent<SinglePlayerRoleSwitcher>()!;
    public PlayerBase Player(PlayerRole role) => Switcher.Players.Single(p => p.Role == role);
    public GameObject Panel(PlayerRole role) => Overlay.RolePanels[role];

    /// <summary>
    /// Throws with the name and the panel when nothing is found, so a renamed button fails here and
    /// not later on a null.
    /// </summary>
    public GameObject In(PlayerRole panel, string name) =>
        MobileInputCanvas.FindInside(Panel(panel).Transform, name)?.GameObject ?? throw new InvalidOperationException($"no {name} in the {panel} panel");

    /// <summary>Puts a finger down on the object's rectangle and keeps it there for a frame.</summary>
    public int Press(GameObject target)
    {
        int finger = nextFinger++;
        CanvasInput.Current.SetTouch(finger, RectTransform.On(target).ScreenRect.Center, true);
        World.RunFrames(1);
        return finger;
    }

    public void Release(int finger, GameObject target)
    {
        // The lifted finger is reported for one frame before it is removed; removed at once, no
        // frame would see it go up.
        CanvasInput.Current.SetTouch(finger, RectTransform.On(target).ScreenRect.Center, false);
        World.RunFrames(1);
        CanvasInput.Current.Remove(finger);
        World.RunFrames(1);
    }

    public void Tap(GameObject target) => Release(Press(target), target);

    /// <summary>A left click of the desktop mouse over the object's rectangle, wherever the cursor rule keeps the pointer.</summary>
    public void MouseClick(GameObject target)
    {
        var input = InputSystem.Of(World.Host.World).Pending;
        // Moving, pressing and letting go take a frame each, so one click costs three frames.
        input.MousePosition = RectTransform.On(target).ScreenRect.Center;
        World.RunFrames(1);
        input.SetMouseButton(MouseButton.Left, true);
        World.RunFrames(1);
        input.SetMouseButton(MouseButton.Left, false);
        World.RunFrames(1);
    }

    public void Drag(int finger, Vector2 to)
    {
        CanvasInput.Current.SetTouch(finger, to, true);
        World.RunFrames(1);
    }

    /// <summary>The phone reports a watched rewarded video.</summary>
    public static void RewardSuccess() => Messaging.SendMessage("Brackwater", "OnRewardedVideoAdSuccess", RewardEventId);

    public IEnumerable<string> Info => World.Host.LogLines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    public void Dispose() => World.Dispose();
}

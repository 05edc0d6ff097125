/*
 * Feeds key and mouse input to a mission's HUD through the input system's pending state, so tests
 * take the same path as a real player. Each change is followed by a frame, because input is read
 * once a frame.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.TouchOverlay;

namespace Fusewick.Game.Tests.Hud;

/// <summary>Keys and clicks on the live player's HUD, as a desktop player gives them.</summary>
static class HudDriver
{
    public static PlayerHUD Hud(this OverlayMission m, PlayerRole role) => m.Player(role).Hud!;

    /// <summary>
    /// Releases the key as well, so the same key can be pressed again in the next call.
    /// </summary>
    public static void Key(this OverlayMission m, Key key)
    {
        var input = InputSystem.Of(m.World.Host.World);
        input.Pending.SetKey(key, true);
        m.World.RunFrames(1);
        input.Pending.SetKey(key, false);
        m.World.RunFrames(1);
    }

    /// <summary>A left click with the mouse over the element's centre.</summary>
    public static void Click(this OverlayMission m, UIDocument document, VisualElement element)
    {
        var input = InputSystem.Of(m.World.Host.World);
        var centre = element.WorldBound.Center * document.ScaleFactor;
        float height = UIDocumentSystem.Of(m.World.Host.World).ScreenSize.Y;
        // UI coordinates run down from the top and the mouse's run up from the bottom: at height
        // 1080 a centre at 200 becomes 880.
        input.Pending.MousePosition = new Vector2(centre.X, height - centre.Y);
        m.World.RunFrames(1);
        input.Pending.SetMouseButton(MouseButton.Left, true);
        m.World.RunFrames(1);
        input.Pending.SetMouseButton(MouseButton.Left, false);
        m.World.RunFrames(1);
    }

    public static void Click(this OverlayMission m, PlayerHUD hud, string button) =>
        m.Click(hud.Document!, hud.PauseMenu!.Q<Button>(button) ?? throw new InvalidOperationException("no " + button));

    /// <summary>
    /// Walks up the parents, since a hidden ancestor hides an element whose own style still
    /// displays; null counts as not shown.
    /// </summary>
    public static bool Shown(VisualElement? e)
    {
        for (var at = e; at is not null; at = at.Parent)
            if (at.ResolvedStyle.Display == DisplayStyle.None) return false;
        return e is not null;
    }
}

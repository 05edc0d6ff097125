/*
 * Follows the HUD's crosshair and the emote wheel's hint through zooming, role switches and the
 * explosion in a running mission. Each check of something hidden comes after one that saw it
 * shown, so a crosshair or hint that never appears cannot pass.
 */
using Fusewick.Engine;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Players;

/// <summary>The crosshair and the emote hint show only where they help: never over a zoomed read, never over the explosion.</summary>
public class CrosshairTests
{
    static PlayerHUD Hud(PlayerWorld w, PlayerRole role) => w.Player(role).Hud!;

    [Fact]
    public void The_Deaf_player_loses_the_crosshair_while_zoomed_and_the_Mute_player_keeps_it()
    {
        using var w = new PlayerWorld();
        // The right button acts on the active player, so the test first makes sure that this is
        // the Deaf one.
        Assert.Equal(PlayerRole.Deaf, w.Active.Role);
        Assert.True(Hud(w, PlayerRole.Deaf).CrosshairVisible);
        w.Press(MouseButton.Right, true);
        w.Host.RunFrames(2);
        Assert.False(Hud(w, PlayerRole.Deaf).CrosshairVisible, "zoomed, the crosshair sits on the digit the Deaf player reads");
        // Zoom lasts only while the button is held, so letting go must bring the crosshair back.
        w.Press(MouseButton.Right, false);
        w.Host.RunFrames(2);
        Assert.True(Hud(w, PlayerRole.Deaf).CrosshairVisible);

        // The Mute player aims page turns with it, zoomed or not.
        w.Tap(Key.F2);
        w.Press(MouseButton.Right, true);
        w.Host.RunFrames(2);
        Assert.True(Hud(w, PlayerRole.Mute).CrosshairVisible);
    }

    [Fact]
    public void Once_the_bomb_has_gone_off_neither_the_crosshair_nor_the_emote_hint_is_drawn_over_the_explosion()
    {
        // With one health, the single wrong cut below is enough to set the bomb off.
        using var w = new PlayerWorld(health: 1);
        w.Tap(Key.F2);
        w.Host.RunFrames(2);
        var hint = EngineObject.FindObjectOfType<EmotesWheelSkin>()!.GetComponent<Engine.UI.UIDocument>()!.RootVisualElement!.Q<Engine.UI.Label>("WheelHint")!;
        Assert.True(Hud(w, PlayerRole.Mute).CrosshairVisible);
        Assert.NotEqual("", hint.Text);
        var cable = w.Bomb.Cable();
        cable.Cut(cable.VisibleWrongCables().First());
        var explosion = EngineObject.FindObjectOfType<Explosion>()!;
        // The cut does not show the explosion at once, so the test runs on until it has played.
        w.Host.RunUntil(() => explosion.PlayCount > 0, 200, "the explosion");
        Assert.False(Hud(w, PlayerRole.Mute).CrosshairVisible);
        Assert.Equal("", hint.Text);
    }
}

/*
 * Checks where the Blind player's pointing hand, the detail mask and the white highlights go as
 * the mouse moves over a focused bomb. The tests build a PlayerWorld, call FocusBlind, and then
 * steer through PointAt, which turns a world position into a mouse position and runs a frame.
 * FocusBlind has to come first, because it switches to the Blind player and aims the camera that
 * PointAt projects through. The mask is read back from global shader values, which outlive a
 * single frame, so the tests compare them before and after an input.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Players;

public class BlindPointerTests
{
    /// <summary>
    /// The mouse stays where this leaves it, so later frames keep pointing at the same pixel until
    /// the next call. The point has to be in front of the camera for the projection to mean
    /// anything.
    /// </summary>
    static void PointAt(PlayerWorld w, PlayerBlind blind, Vector3 world)
    {
        var screen = blind.Controller!.Camera!.WorldToScreenPoint(world);
        w.Input.MousePosition = new Vector2(screen.X, screen.Y);
        w.Host.RunFrame();
    }

    /// <summary>
    /// A spot on the bomb's case away from anything pressable. The offset is added along the world
    /// axes, so it does not turn with the bomb.
    /// </summary>
    static Vector3 CaseCorner(PlayerWorld w) => w.Bomb.Transform.Position + new Vector3(0.2f, 0.06f, -0.12f);

    /// <summary>
    /// Gives a cable that is on show and wrong to cut; First throws if the bomb has no cable
    /// module.
    /// </summary>
    static BombCableModule.CablePair WrongCable(PlayerWorld w)
    {
        var cable = w.Bomb.ActiveModules.OfType<BombCableModule>().First();
        // A module of three cables hides its fourth.
        return Fusewick.Game.Tests.Mission.MissionDriver.VisibleWrongCables(cable).First();
    }

    [Fact]
    public void A_pointing_hand_in_the_way_of_the_ray_is_looked_through()
    {
        using var w = new PlayerWorld();
        var blind = w.FocusBlind();
        // The bare case: nothing to press there, so a hand in the way would be the nearest hit.
        PointAt(w, blind, CaseCorner(w));
        // Noted before the hand gets a collider, as the place it must keep.
        var handAt = blind.HandPointing!.Position;

        // A hand that catches rays: it sits on the surface the ray met, in the way of the next ray.
        blind.HandPointing.GameObject.AddComponent<SphereCollider>().Radius = 0.05f;
        // If the ray stopped at the hand, the hand would be placed on its own sphere and shift
        // from frame to frame. Three frames give such a drift time to show.
        w.Host.RunFrames(3);
        Assert.True(Vector3.Distance(handAt, blind.HandPointing.Position) < 1e-4f);
    }

    [Fact]
    public void Pointing_at_the_case_places_the_hand_and_the_mask_there_and_pressing_it_does_nothing()
    {
        using var w = new PlayerWorld();
        var blind = w.FocusBlind();
        // Read before the press, so the check at the end compares against the real starting value.
        int health = w.Bomb.Health;
        var corner = CaseCorner(w);
        PointAt(w, blind, corner);
        Assert.True(blind.HandPointing!.GameObject.ActiveSelf);
        var cam = blind.Controller!.CameraTransform!;
        // The place in front of the camera, a little down and to the right, where the hand would
        // hang if the ray met nothing. Being more than 0.05 away from it shows that the case was
        // really hit.
        var fallback = cam.Position + cam.Forward * PlayerBlind.FallbackHandDistance - cam.Up * 0.28f + cam.Right * 0.12f;
        Assert.True(Vector3.Distance(blind.HandPointing.Position, fallback) > 0.05f);
        Assert.True(Vector3.Distance(blind.HandPointing.Position, corner) < 0.1f);
        Assert.Equal(PlayerBlind.HandDetailRadius, Shader.GetGlobalFloat("_MaskRadius"));
        Assert.Empty(blind.TransientHighlights);

        w.Press(MouseButton.Left, true);
        w.Press(MouseButton.Left, false);
        Assert.Equal(health, w.Bomb.Health);
        Assert.Equal(BombEnd.None, w.Bomb.End);
    }

    [Fact]
    public void Switching_away_rests_the_pointing_hand_off_the_bomb_and_coming_back_puts_it_on_the_pointer()
    {
        using var w = new PlayerWorld();
        var blind = w.FocusBlind();
        var wire = WrongCable(w).normal!.Position;
        PointAt(w, blind, wire);
        var hand = blind.HandPointing!;
        Assert.True(Vector3.Distance(hand.Position, wire) < 0.05f);

        foreach (var key in new[] { Key.F1, Key.F2 })
        {
            // Neither switch moves the mouse, so the pointer still lies on the wire when the Blind
            // player returns.
            w.Tap(key);
            w.Host.RunFrames(2);
            // Still shown while the focus lasts, but lying with the Blind player's other hand, over no module.
            Assert.True(hand.GameObject.ActiveSelf);
            Assert.True(Vector3.Distance(hand.Position, blind.Hand!.Position) < 1e-3f, $"after {key} the hand is at {hand.Position}");
            foreach (var module in w.Bomb.ActiveModules)
                Assert.True(Vector3.Distance(hand.Position, module.Transform.Position) > 0.3f, $"after {key} the hand is over {module.GameObject.Name}");
        }

        // No right click is needed here: the focus has lasted through both switches, and the hand
        // finds the wire again from the unchanged mouse position.
        w.Tap(Key.F3);
        w.Host.RunFrames(2);
        Assert.True(blind.IsFocused);
        Assert.True(Vector3.Distance(hand.Position, wire) < 0.05f);
        Assert.Empty(w.Host.Errors);
    }

    /// <summary>
    /// Inactive renderers count too, and one without the WhiteOverlay bit makes the whole part not
    /// white.
    /// </summary>
    static bool White(Transform part) =>
        part.GameObject.GetComponentsInChildren<MeshRenderer>(true).All(r => (r.RenderingLayerMask & RenderingLayers.WhiteOverlay) != 0);

    [Fact]
    public void Two_cable_modules_lit_at_once_each_keep_their_own_white_as_the_pointer_moves_on()
    {
        using var w = new PlayerWorld(health: 9, modules: [Fusewick.Content.Mission.CableModuleTemplate.Path, Fusewick.Content.Mission.CableModuleTemplate.Path]);
        var blind = w.FocusBlind();
        var modules = w.Bomb.ActiveModules.OfType<BombCableModule>().ToArray();
        Assert.Equal(2, modules.Length);
        // A wrong cable cut on the first module, and the cable of the same colour on the second.
        var cut = Fusewick.Game.Tests.Mission.MissionDriver.VisibleWrongCables(modules[0])
            .First(p => modules[1].Cables.Any(q => q.color == p.color && q.normal!.GameObject.ActiveInHierarchy));
        // The cut was chosen so that its colour is also on show here, so First finds a match.
        var twin = modules[1].Cables.First(q => q.color == cut.color);

        PointAt(w, blind, cut.normal!.Position);
        w.Press(MouseButton.Left, true);
        w.Press(MouseButton.Left, false);
        Assert.True(cut.cut!.GameObject.ActiveInHierarchy);
        Assert.True(White(cut.cut), "the cut cable is not white");

        // Moving on must light the new cable without taking the white from the one already cut.
        PointAt(w, blind, twin.normal!.Position);
        Assert.True(White(twin.normal), "the second module's cable under the pointer is not white");
        Assert.True(White(cut.cut), "the first module's cut went dark when the second lit");

        // The white under the pointer goes when the pointer leaves, while the white of a cut stays
        // until the focus ends.
        PointAt(w, blind, CaseCorner(w));
        Assert.False(White(twin.normal), "the second module's cable stays white after the pointer left it");
        Assert.True(White(cut.cut), "the first module's cut went dark when the second did");

        w.Press(MouseButton.Right, true);
        w.Press(MouseButton.Right, false);
        Assert.False(White(cut.cut), "the cut stays white after the focus ended");
        Assert.Empty(blind.PersistentHighlights);
    }

    [Fact]
    public void Leaving_focus_clears_the_radii_but_keeps_the_mask_screen_position()
    {
        using var w = new PlayerWorld();
        var blind = w.FocusBlind();
        PointAt(w, blind, WrongCable(w).normal!.Position);
        var screenPosition = Shader.GetGlobalVector("_MaskScreenPosition");
        // Without this, the equality at the end could hold merely because the position was never
        // set.
        Assert.NotEqual(Vector4.Zero, screenPosition);
        Assert.Equal(PlayerBlind.MaskScreenRadius, Shader.GetGlobalFloat("_MaskScreenRadius"));

        // The right button that started the focus also ends it.
        w.Press(MouseButton.Right, true);
        w.Press(MouseButton.Right, false);
        Assert.Equal(0f, Shader.GetGlobalFloat("_MaskRadius"));
        Assert.Equal(0f, Shader.GetGlobalFloat("_MaskScreenRadius"));
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_MaskPosition"));
        Assert.Equal(screenPosition, Shader.GetGlobalVector("_MaskScreenPosition"));
    }
}

/*
 * Covers the path from a digit to its braille pattern, to the dot objects of a cell, and to the
 * popup that shows the digit as text. The tests build a cell and a popup by hand inside a
 * GameWorld, which must exist before any object is made. Hovering links the two: while a cell is
 * hovered, generating a new number also rewrites the popup. The second class checks the popup's
 * text style and its place on the screen.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Fixtures;

namespace Fusewick.Game.Tests.Braille;

public class BrailleTests
{
    /// <summary>
    /// The pattern is a bit set in which bit i stands for dot i: digit 4 has 13 = 1 + 4 + 8, so the
    /// dots are 0, 2 and 3. The last two rows lie outside 1 to 9 and must give the pattern of 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new[] { 3 })]
    [InlineData(2, 10, new[] { 1, 3 })]
    [InlineData(3, 12, new[] { 2, 3 })]
    [InlineData(4, 13, new[] { 0, 2, 3 })]
    [InlineData(5, 9, new[] { 0, 3 })]
    [InlineData(6, 14, new[] { 1, 2, 3 })]
    [InlineData(7, 15, new[] { 0, 1, 2, 3 })]
    [InlineData(8, 11, new[] { 0, 1, 3 })]
    [InlineData(9, 6, new[] { 1, 2 })]
    [InlineData(0, 7, new[] { 0, 1, 2 })]
    [InlineData(10, 7, new[] { 0, 1, 2 })]
    [InlineData(-1, 7, new[] { 0, 1, 2 })]
    public void Each_digit_has_its_dots_and_anything_outside_one_to_nine_reads_as_zero(int digit, int pattern, int[] bits)
    {
        using var world = new GameWorld();
        var n = BrailleNumber.Of(digit);
        Assert.Equal(pattern, n.Pattern);
        Assert.Equal(digit is >= 1 and <= 9 ? digit : 0, n.Value);

        var (cell, _) = Cell();
        cell.GenerateNumber(n);
        const float g = 0.02f;
        var positions = cell.generatedDots.Select(d => d.Transform.LocalPosition).ToArray();
        // Compares in order, so the dots have to be generated from the lowest bit to the highest.
        Assert.Equal(bits.Select(b => BrailleObject.DotPosition(b, g)), positions);
        Assert.All(cell.generatedDots, d => Assert.True((d.GetComponent<MeshRenderer>()!.RenderingLayerMask & 512) != 0));
    }

    [Fact]
    public void Dot_positions_sit_on_a_two_by_two_grid()
    {
        const float g = 0.02f;
        // The low bit of the index picks the side in X and the next bit the row in Z, with
        // positive Z first. A gap of 0.02 puts the dots 0.01 from the centre on both axes.
        Assert.Equal(new Vector3(-g / 2, 0, g / 2), BrailleObject.DotPosition(0, g));
        Assert.Equal(new Vector3(g / 2, 0, g / 2), BrailleObject.DotPosition(1, g));
        Assert.Equal(new Vector3(-g / 2, 0, -g / 2), BrailleObject.DotPosition(2, g));
        Assert.Equal(new Vector3(g / 2, 0, -g / 2), BrailleObject.DotPosition(3, g));
    }

    /// <summary>
    /// Builds the least a cell needs: a gap, a template dot to copy and a popup to write to. The
    /// caller must have a world open.
    /// </summary>
    static (BrailleObject cell, BrailleUI popup) Cell()
    {
        var go = new GameObject("Cell");
        var cell = go.AddComponent<BrailleObject>();
        cell.DotGap = 0.02f;
        var dot = new GameObject("Dot", go.Transform);
        var r = dot.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Sphere(0.004f, 8, 6, "Dot");
        // The template stays inactive, so it does not count among the visible dots.
        dot.SetActive(false);
        cell.DotOriginal = dot;
        var popup = Fusewick.Content.Players.BraillePopup.Build();
        return (cell, popup);
    }

    [Fact]
    public void A_new_digit_replaces_the_dots_and_a_hovered_cell_shows_it_in_the_popup_at_once()
    {
        using var world = new GameWorld();
        var (cell, popup) = Cell();
        world.RunFrames(2);
        cell.GenerateNumber(BrailleNumber.Of(7));
        Assert.Equal(4, cell.generatedDots.Count);
        cell.GenerateNumber(BrailleNumber.Of(1));
        world.RunFrames(1);
        Assert.Single(cell.generatedDots);
        // Digit 1 has pattern 8, so the one dot left is number 3.
        Assert.Equal(BrailleObject.DotPosition(3, 0.02f), cell.generatedDots[0].Transform.LocalPosition);
        // Looks at the objects and not at the cell's list: neither the template nor any of the
        // four dots of the 7 may still be active.
        Assert.Single(cell.Transform.GetComponentsInChildren<MeshRenderer>(true), m => m.GameObject.ActiveSelf);

        Assert.False(cell.CanLook(PlayerRole.Deaf));
        Assert.True(cell.CanLook(PlayerRole.Blind));
        cell.IMouseEnter();
        Assert.True(popup.IsVisible);
        Assert.Equal("1", popup.Message);
        // No frame runs between this call and the check, so the popup has to be rewritten within
        // GenerateNumber itself.
        cell.GenerateNumber(BrailleNumber.Of(5));
        Assert.Equal("5", popup.Message);
        var list = new List<MeshRenderer>();
        Assert.True(cell.TryCollectBlindHighlightRenderers(cell.generatedDots[0].Transform, false, list));
        // Digit 5 has two dots, and pointing at one of them has to collect both for the highlight.
        Assert.Equal(2, list.Count);
        cell.IMouseLeave();
        Assert.False(popup.IsVisible);
        Assert.Equal("", popup.Message);
    }
}

public class BraillePopupPlacementTests
{
    [Fact]
    public void The_popup_s_violet_digit_has_a_rim_it_reads_against_at_4_5_to_1_on_the_Blind_view_s_dark_and_light_alike()
    {
        using var world = new GameWorld();
        var popup = Fusewick.Content.Players.BraillePopup.Build();
        world.RunFrames(2);
        var message = popup.GameObject.GetComponent<UIDocument>()!.RootVisualElement!.Q<Label>("Message")!;
        Assert.Equal(BrailleUI.MessageColor, message.Style.Color.Value);
        Assert.Equal(42f, message.Style.FontSize.Value.Value);
        Assert.True(message.Style.TextOutlineWidth.Value >= 2f);
        // The contrast is measured between the digit and its own outline, so the result does not
        // depend on what lies behind the popup.
        Assert.True(ModuleColors.Contrast(BrailleUI.MessageColor, message.Style.TextOutlineColor.Value) >= 4.5f);
    }

    [Fact]
    public void The_popup_sits_above_right_of_the_hand_and_follows_the_pointer_when_the_hand_is_behind_the_camera()
    {
        using var world = new GameWorld();
        // Pointer positions are written to the pending input, and frames are run before the popup
        // is checked against them.
        var input = InputSystem.Of(world.Host.World).Pending;
        var player = new GameObject("Player");
        var camera = new GameObject("Camera", player.Transform).AddComponent<Camera>();
        var hand = new GameObject("Hand", player.Transform);
        hand.Transform.Position = new Vector3(0.3f, 0.2f, 2f);
        var popup = Fusewick.Content.Players.BraillePopup.Build();
        world.RunFrames(2);
        popup.AttachToPlayer(player.Transform, hand.Transform, camera);
        Assert.Same(player.Transform, popup.Transform.Parent);

        popup.ShowMessage("4");
        world.RunFrames(3);
        var screen = camera.WorldToScreenPoint(hand.Transform.Position);
        // The screen position counts upwards from the bottom edge, so its Y goes to the Bottom
        // style and not to Top.
        Assert.Equal(screen.X + BrailleUI.OffsetX, popup.Container!.Style.Left.Value.Value, 2);
        Assert.Equal(screen.Y + BrailleUI.OffsetY, popup.Container.Style.Bottom.Value.Value, 2);

        // Moves the hand from two units in front of the camera to two behind it, where its
        // projection is no longer a place on the screen. The expected position therefore comes
        // from the pointer.
        hand.Transform.Position = new Vector3(0f, 0f, -2f);
        input.MousePosition = new Vector2(200f, 150f);
        world.RunFrames(2);
        Assert.Equal(200f + BrailleUI.OffsetX, popup.Container.Style.Left.Value.Value, 2);
        Assert.Equal(150f + BrailleUI.OffsetY, popup.Container.Style.Bottom.Value.Value, 2);
    }
}

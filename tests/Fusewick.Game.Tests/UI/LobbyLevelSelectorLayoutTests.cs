using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.UI;
using static Fusewick.Game.Tests.UI.MenuPages;

namespace Fusewick.Game.Tests.UI;

/// <summary>
/// The lobby's level selector and Start badge in windows of every shape: the caption sits in the
/// frame's plum band, the number in its cream field, the badge's word inside its disc, and the two
/// pictures stay on the page apart from each other.
/// </summary>
public class LobbyLevelSelectorLayoutTests
{
    // Where the pictures' parts are, in their own pixels (see the lobby's art).
    static readonly Vector2 FramePicture = new(900, 300);
    const float BandTop = 22, BandBottom = 120, FieldBottom = 270, FrameInsetX = 24;
    static readonly Vector2 BadgePicture = new(320, 300);
    static readonly Vector2 DiscCentre = new(160, 150);
    const float DiscRadius = 96;

    /// <summary>Where a picture fitted whole into a box is drawn.</summary>
    static Rect Fitted(Rect box, Vector2 picture)
    {
        float scale = MathF.Min(box.Width / picture.X, box.Height / picture.Y);
        var size = picture * scale;
        return new Rect(box.X + (box.Width - size.X) / 2, box.Y + (box.Height - size.Y) / 2, size.X, size.Y);
    }

    /// <summary>The glyphs of a one-line label drawn in the middle of its box: an em per character, this tall.</summary>
    static Rect Glyphs(Label label, float height)
    {
        var box = label.WorldBound;
        float em = label.ResolvedStyle.FontSize, width = em * label.Text.Length * (label.Text.All(char.IsAsciiDigit) ? 0.6f : 1f);
        return new Rect(box.Center.X - width / 2, box.Center.Y - em * height / 2, width, em * height);
    }

    static string Show(Rect r) => $"({r.XMin:0},{r.YMin:0})-({r.XMax:0},{r.YMax:0})";

    static void AssertInside(Rect outer, Rect inner, string what) =>
        Assert.True(inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f,
            $"{what}: {Show(inner)} is not inside {Show(outer)}");

    [Theory]
    [InlineData(500, 700)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_level_selector_and_the_start_badge_hold_their_shape_in_a_window_of_this_size(int width, int height)
    {
        using var world = new GameWorld().SkipFirstLaunchBook();
        var screen = UIDocumentSystem.Of(world.Host.World);
        screen.ScreenSize = new Vector2(1280, 720);
        world.StartAtLaunch();
        world.RunFrames(2);
        world.HostFromMenu();
        // The window changes to the size under test once the lobby is up.
        screen.ScreenSize = new Vector2(width, height);
        world.RunFrames(3);

        var root = Root("Lobby UI");
        var level = root.Q("LevelBackground")!;
        var frame = Fitted(level.Q("VisualElement")!.WorldBound, FramePicture);
        float px = frame.Height / FramePicture.Y;
        var band = Rect.MinMaxRect(frame.X + FrameInsetX * px, frame.Y + BandTop * px, frame.XMax - FrameInsetX * px, frame.Y + BandBottom * px);
        var field = Rect.MinMaxRect(frame.X + FrameInsetX * px, frame.Y + BandBottom * px, frame.XMax - FrameInsetX * px, frame.Y + FieldBottom * px);
        AssertInside(band, Glyphs(level.Q<Label>("Label")!, 1f), "关卡");
        AssertInside(field, Glyphs(level.Q<Label>("Level")!, 0.75f), "the level's number");

        var start = root.Q<Button>("Start")!;
        var badge = Fitted(start.WorldBound, BadgePicture);
        float bpx = badge.Height / BadgePicture.Y;
        var disc = badge.Position + DiscCentre * bpx;
        var caption = Glyphs(start.Q<Label>()!, 1f);
        // Turned about its middle, the word reaches no further than half its diagonal.
        float reach = Vector2.Distance(caption.Center, disc) + caption.Size.Length() / 2;
        Assert.True(reach <= DiscRadius * bpx, $"开始 reaches {reach:0.#} from the disc's centre, past its radius {DiscRadius * bpx:0.#}");

        var page = root.WorldBound;
        AssertInside(new Rect(page.X, frame.Y, page.Width, frame.Height), frame, "the level frame");
        AssertInside(new Rect(page.X, badge.Y, page.Width, badge.Height), badge, "the start badge");
        Assert.True(frame.YMax <= page.YMax + 0.5f && badge.YMax <= page.YMax + 0.5f, "the selector or the badge runs off the bottom of the page");
        Assert.False(frame.Overlaps(badge), $"the badge {Show(badge)} lies over the level frame {Show(frame)}");
        Assert.Empty(world.Host.Errors);
    }
}

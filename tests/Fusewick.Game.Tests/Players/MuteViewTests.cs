/*
 * Projects the open book, the bomb and the Deaf player's head onto the screen and compares the
 * resulting rectangles with the view and with the overlay's boxes. World points go through
 * OnScreen, while CanvasBox and WheelHint convert the two kinds of interface; all three give
 * pixels from the top left, so their results can be compared directly. TakeBook opens the book by
 * real input, and it also turns the camera, so rectangles measured before it do not hold after it.
 */
using System.Numerics;
using Fusewick.Content.ManualBook;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Engine.UI;

namespace Fusewick.Game.Tests.Players;

/// <summary>What the Mute player reads, the open book, is in view and not covered by the screen's own boxes.</summary>
public class MuteViewTests
{
    // Screen rectangles here have their origin at the top left, as the overlay's boxes are laid out.
    static Rect OnScreen(Camera camera, IEnumerable<Vector3> corners)
    {
        // The extremes start inverted so that the first corner replaces them; the sequence must
        // therefore hold at least one corner.
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var corner in corners)
        {
            var p = camera.WorldToScreenPoint(corner);
            // A point behind the camera would still project to some pixel and spoil the rectangle
            // without notice.
            Assert.True(p.Z > 0f, "a corner is behind the camera");
            // WorldToScreenPoint counts y from the bottom, so it is flipped here.
            float y = camera.PixelHeight - p.Y;
            xMin = MathF.Min(xMin, p.X); xMax = MathF.Max(xMax, p.X);
            yMin = MathF.Min(yMin, y); yMax = MathF.Max(yMax, y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// The outer corners of both pages. The page's height runs along the book's local x and its
    /// width along z, with the spine at z = 0, so z goes from -w to w.
    /// </summary>
    static IEnumerable<Vector3> Spread(ManualInteractable book)
    {
        var t = book.Manual!.Transform;
        float hx = ManualBookTemplate.PageHeight / 2f, w = ManualBookTemplate.PageWidth;
        foreach (var x in new[] { -hx, hx })
            foreach (var z in new[] { -w, w })
                yield return t.TransformPoint(new Vector3(x, 0.02f, z));
    }

    /// <summary>The top band of the right-hand page, where its title and table header are printed.</summary>
    static IEnumerable<Vector3> TitleBand(ManualInteractable book)
    {
        var t = book.Manual!.Transform;
        float hx = ManualBookTemplate.PageHeight / 2f, w = ManualBookTemplate.PageWidth;
        // From -hx to -0.6 hx is 0.4 of half the page height, which makes the band the top fifth
        // of the page. Starting z at 0 keeps it to the right-hand page.
        foreach (var x in new[] { -hx, -hx * 0.6f })
            foreach (var z in new[] { 0f, w })
                yield return t.TransformPoint(new Vector3(x, 0.02f, z));
    }

    static Rect CanvasBox(string name)
    {
        var canvas = EngineObject.FindObjectOfType<MobileInputCanvas>()!;
        var panel = canvas.Transform.Find("PlayerMute")!;
        // The tutorial panel hangs directly under the canvas, the other boxes under the Mute
        // player's panel.
        var box = name == "TutorialPanel" ? canvas.Transform.Find(name)! : panel.Find(name)!;
        var r = RectTransform.On(box.GameObject).ScreenRect;
        var screen = CanvasSystem.Current?.ScreenSize ?? CanvasSystem.DefaultScreenSize;
        // Flipping y swaps the edges: on a screen 1000 high, a box from 100 to 300 above the
        // bottom becomes 700 to 900 below the top.
        return Rect.MinMaxRect(r.XMin, screen.Y - r.YMax, r.XMax, screen.Y - r.YMin);
    }

    static Rect WheelHint()
    {
        var skin = EngineObject.FindObjectOfType<EmotesWheelSkin>()!;
        var document = skin.GetComponent<UIDocument>()!;
        var hint = document.RootVisualElement!.Q("WheelHint")!;
        var b = hint.WorldBound;
        // The document lays out in its own units, so position and size are both scaled to screen
        // pixels.
        float k = document.ScaleFactor;
        return new Rect(b.XMin * k, b.YMin * k, b.Width * k, b.Height * k);
    }

    /// <summary>
    /// Switches to the Mute player, looks at the book and clicks it. On return the Mute player is
    /// active and the book is open.
    /// </summary>
    internal static ManualInteractable TakeBook(PlayerWorld w)
    {
        w.Tap(Key.F2);
        var mute = w.Player(PlayerRole.Mute);
        var book = EngineObject.FindObjectOfType<ManualInteractable>()!;
        PlayerWorld.LookAt(mute.Controller!, book.Transform.Position);
        w.Press(MouseButton.Left, true);
        w.Press(MouseButton.Left, false);
        Assert.True(book.IsOpen);
        return book;
    }

    [Fact]
    public void Taking_the_book_turns_the_view_onto_the_spread_so_zooming_shows_both_whole_pages()
    {
        using var w = new PlayerWorld();
        var book = TakeBook(w);
        var camera = w.Player(PlayerRole.Mute).Controller!.Camera!;
        var screen = new Rect(0, 0, camera.PixelWidth, camera.PixelHeight);

        var seen = OnScreen(camera, Spread(book));
        Assert.True(seen.Contains(new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f)), $"the view's centre is off the book: {seen}");

        // The button is not released, so the zoom holds while the ten frames bring the field of
        // view to its target.
        w.Press(MouseButton.Right, true);
        w.Host.RunFrames(10);
        // The 2 is the number of decimal places compared, as the field of view need not land
        // exactly on the target.
        Assert.Equal(PlayerController.ZoomedFieldOfView, camera.FieldOfView, 2);
        var zoomed = OnScreen(camera, Spread(book));
        Assert.True(zoomed.XMin >= 0 && zoomed.YMin >= 0 && zoomed.XMax <= screen.Width && zoomed.YMax <= screen.Height,
            $"zoomed, the spread {zoomed} runs off the screen {screen}");
        // Zoomed in, not merely in view: the spread fills most of the screen's height.
        Assert.True(zoomed.Height > 0.6f * screen.Height, $"the zoomed spread is only {zoomed.Height} px tall");
    }

    [Fact]
    public void No_box_of_the_overlay_covers_the_open_book_the_bomb_or_the_Deaf_players_head()
    {
        using var w = new PlayerWorld();
        var mute = w.Player(PlayerRole.Mute);
        var camera = mute.Controller!.Camera!;
        w.Tap(Key.F2);
        // Gives the switch and the overlay's layout time to settle before anything is measured.
        w.Host.RunFrames(2);

        // The view the Mute player is given: the bomb ahead, the Deaf player to the side.
        var deafHead = w.Player(PlayerRole.Deaf).Controller!.HeadTransform!;
        var head = OnScreen(camera, Corners(deafHead.GameObject));
        var bomb = OnScreen(camera, Corners(w.Bomb.GameObject));
        Assert.False(CanvasBox("RoleButtons").Overlaps(head), $"the role buttons {CanvasBox("RoleButtons")} cover the Deaf player's head {head}");
        Assert.False(WheelHint().Overlaps(bomb), $"the emote hint {WheelHint()} covers the bomb {bomb}");

        var book = TakeBook(w);
        // The boxes are measured anew below, since opening the book can change the overlay as well
        // as the view.
        w.Host.RunFrames(2);
        var title = OnScreen(camera, TitleBand(book));
        var spread = OnScreen(camera, Spread(book));
        Assert.False(CanvasBox("TutorialPanel").Overlaps(title), $"the tutorial box {CanvasBox("TutorialPanel")} covers the page's title {title}");
        foreach (var box in new[] { CanvasBox("RoleButtons"), WheelHint() })
            Assert.False(box.Overlaps(spread), $"{box} covers the open book {spread}");
    }

    /// <summary>
    /// Corners of the box around all enabled mesh renderers under the object. The check for
    /// renderers comes first because Aggregate without a seed throws on an empty sequence.
    /// </summary>
    static IEnumerable<Vector3> Corners(GameObject go)
    {
        var renderers = go.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToArray();
        Assert.NotEmpty(renderers);
        var min = renderers.Select(r => r.Bounds.Min).Aggregate(Vector3.Min);
        var max = renderers.Select(r => r.Bounds.Max).Aggregate(Vector3.Max);
        // The three bits of i choose min or max for x, y and z: i = 5 is binary 101 and gives
        // max.X, min.Y, max.Z.
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }
}

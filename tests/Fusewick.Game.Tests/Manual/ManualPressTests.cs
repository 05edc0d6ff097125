/*
 * Plays through the book's press rules in a started mission. BookFixture.Press presses at a point
 * of the book and returns the hit, so a test can check both which part was met and what followed.
 * The first press on the cover opens the book; after that the part and the side of the pages
 * decide between turning forward, turning back and closing. Tests therefore depend on the order of
 * their presses, since the same point meets the cover, a sheet or a bare board according to what
 * has been turned. Parts that a ray would not reach are pressed through InteractionStarted.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Manual;

public class ManualPressTests
{
    /// <summary>
    /// The name of the Java call that is counted to see how many advertisements were shown.
    /// </summary>
    const string BlackAd = "ShowInterstitialAd2";

    [Theory]
    [InlineData(PlayerRole.Mute, true)]
    [InlineData(PlayerRole.Deaf, false)]
    [InlineData(PlayerRole.Blind, false)]
    [InlineData(PlayerRole.None, false)]
    public void Only_the_mute_player_presses_the_book(PlayerRole role, bool allowed)
    {
        var (world, book) = BookFixture.StartMission();
        // The world is released even when the assertion throws.
        using (world) Assert.Equal(allowed, book.CanInteract(role));
    }

    [Fact]
    public void The_book_waits_closed_on_its_table_and_a_press_on_the_cover_lifts_and_opens_it()
    {
        var (world, book) = BookFixture.StartMission();
        using var _ = world;
        var manual = book.Manual!;
        Assert.False(book.IsOpen);
        Assert.True(Vector3.Distance(ManualInteractable.RestingPosition, book.Transform.Position) < 1e-4f);
        Assert.True(BookFixture.SameAngles(ManualInteractable.RestingAngles, book.Transform.Rotation));
        // Under the closed book: the book's own boards, then the top of its table, within a few millimetres.
        var spot = Fusewick.Content.ManualBook.ManualBookTemplate.RestingFootprintCentre;
        // The hits are sorted here because a ray that collects everything does not promise an
        // order. The first hit outside the book is then the surface right under it.
        var below = Physics.RaycastAll(spot + new Vector3(0, 0.5f, 0), -Vector3.UnitY, 2f).OrderBy(h => h.Distance).ToArray();
        var table = below.First(h => h.Transform.GetComponentInParent<ManualInteractable>() is null);
        Assert.Equal("Book Table Top", table.Transform.GameObject.Name);
        // The farthest hit on the book stands for its lowest board. The difference may be slightly
        // negative, so a book that sinks a little into the table still passes.
        var underside = below.Where(h => h.Transform.GetComponentInParent<ManualInteractable>() is not null).Max(h => h.Distance);
        Assert.InRange(table.Distance - underside, -0.02f, 0.02f);

        var hit = book.Press(BookFixture.RightPage);
        // While the book is closed the cover lies over the right-hand pages, so a press at that
        // point meets the cover and not a sheet.
        Assert.Same(manual.CoverObject, hit.Transform.GameObject);
        Assert.True(book.IsOpen);
        Assert.True(Vector3.Distance(ManualInteractable.LiftedPosition, book.Transform.Position) < 1e-4f);
        Assert.True(BookFixture.SameAngles(ManualInteractable.LiftedAngles, book.Transform.Rotation));
        Assert.True(BookFixture.SameAngles(Vector3.Zero, manual.CoverObject!.Transform.LocalRotation));
        Assert.True(book.Played("TakeBook"));
        Assert.Equal(1, world.JavaCalls(BlackAd));
    }

    [Fact]
    public void A_right_page_press_turns_forward_and_a_left_page_press_turns_back()
    {
        var (world, book) = BookFixture.StartMission();
        using var _ = world;
        var manual = book.Manual!;
        book.Press(BookFixture.RightPage);

        // The same point as the opening press now meets the top sheet, because the cover has swung
        // away to the left.
        var hit = book.Press(BookFixture.RightPage);
        Assert.Contains(hit.Transform.GameObject, manual.GeneratedPapers);
        Assert.Equal(1, manual.currentOpenPageIndex);
        Assert.True(BookFixture.SameAngles(new Vector3(180, 0, 0), manual.GeneratedPapers[0].Transform.LocalRotation));
        Assert.True(book.Played("Flip"));

        // The sheet turned a moment ago now lies under this point, and pressing it brings the
        // count from 1 back to 0.
        hit = book.Press(BookFixture.LeftPage);
        Assert.Contains(hit.Transform.GameObject, manual.GeneratedPapers);
        Assert.Equal(0, manual.currentOpenPageIndex);
        Assert.True(BookFixture.SameAngles(Vector3.Zero, manual.GeneratedPapers[0].Transform.LocalRotation));
        Assert.True(book.IsOpen);
        // The count is still the one from opening, so turning pages shows no advertisement.
        Assert.Equal(1, world.JavaCalls(BlackAd));
    }

    [Fact]
    public void Three_sheets_turn_three_times_and_a_fourth_press_only_flips_and_sends()
    {
        var (world, book) = BookFixture.StartMission();
        using var _ = world;
        // Six keys make three sheets, which fixes how many turns the loop below can do.
        var big = BookFixture.MakeBook(world, BookFixture.Keys(6));
        var bigBook = big.GetComponentInParent<ManualInteractable>()!;
        // This book is made by the fixture and not by the mission, so it has to be spawned before
        // its presses can be sent.
        bigBook.GetComponent<NetworkObject>()!.Spawn();
        world.RunFrames(1);
        // Two books would overlap on the table; this one is pressed alone.
        book.GameObject.SetActive(false);
        bigBook.Press(BookFixture.RightPage);
        Assert.True(bigBook.IsOpen);

        for (int i = 1; i <= 3; i++)
        {
            bigBook.Press(BookFixture.RightPage);
            Assert.Equal(i, big.currentOpenPageIndex);
        }
        Assert.All(big.GeneratedPapers, p => Assert.True(BookFixture.SameAngles(new Vector3(180, 0, 0), p.Transform.LocalRotation)));

        // With every sheet turned the right-hand side is the bare back board; a sheet press reported there
        // (a hand that slips past the edge) still flips and sends, and the count stays.
        var sheet = big.GeneratedPapers[2];
        var rightPoint = big.Transform.TransformPoint(BookFixture.RightPage);
        // The collider belongs to a sheet that already lies on the left, but the point is on the
        // right. The count staying at 3 and not dropping to 2 shows that the side comes from the
        // point pressed.
        bigBook.InteractionStarted(new RaycastHit(rightPoint, big.Transform.Up, 0.3f, sheet.GetComponent<Collider>()!));
        Assert.Equal(3, big.currentOpenPageIndex);
        Assert.True(bigBook.IsOpen);
        // Each flip leaves a sound object under the book: three from the turns and one from the
        // extra press. Inactive objects are included in the search.
        Assert.Equal(4, bigBook.GetComponentsInChildren<Transform>(true).Count(t => t.GameObject.Name == "Sound_Flip"));
    }

    [Fact]
    public void Pressing_past_the_pages_closes_the_book_and_lays_every_sheet_back()
    {
        var (world, book) = BookFixture.StartMission();
        using var _ = world;
        var manual = book.Manual!;
        book.Press(BookFixture.RightPage);
        book.Press(BookFixture.RightPage);
        Assert.Equal(1, manual.currentOpenPageIndex);

        var hit = book.Press(BookFixture.RightEdge);
        // The edge lies outside the sheets, so the press must have met one of the boards;
        // otherwise it would have turned a page.
        Assert.DoesNotContain(hit.Transform.GameObject, manual.GeneratedPapers);
        Assert.False(book.IsOpen);
        Assert.Equal(0, manual.currentOpenPageIndex);
        // Closing resets the sheets themselves as well as the count, so the next opening starts at
        // the first page.
        Assert.All(manual.GeneratedPapers, p => Assert.True(BookFixture.SameAngles(Vector3.Zero, p.Transform.LocalRotation)));
        Assert.True(BookFixture.SameAngles(new Vector3(180, 0, 0), manual.CoverObject!.Transform.LocalRotation));
        Assert.True(Vector3.Distance(ManualInteractable.RestingPosition, book.Transform.Position) < 1e-4f);
        // Closing shows no advertisement; only the open did.
        Assert.Equal(1, world.JavaCalls(BlackAd));
    }

    [Fact]
    public void The_open_cover_press_closes_and_a_sheet_press_on_the_closed_book_does_nothing()
    {
        var (world, book) = BookFixture.StartMission();
        using var _ = world;
        var manual = book.Manual!;
        // The closed cover hides the sheets from a ray, so this hit is put together by hand.
        var sheetHit = new RaycastHit(manual.GeneratedPapers[0].Transform.Position, Vector3.UnitY, 0.1f,
            manual.GeneratedPapers[0].GetComponent<Collider>()!);
        book.InteractionStarted(sheetHit);
        Assert.False(book.IsOpen);
        Assert.Equal(0, manual.currentOpenPageIndex);
        // A silent press shows that it was ignored altogether, and not turned and then undone.
        Assert.False(book.Played("Flip"));

        book.Press(BookFixture.RightPage);
        // No sheet has been turned yet, so the left side is the bare inside of the open cover, and
        // pressing that closes the book.
        var hit = book.Press(BookFixture.LeftPage);
        Assert.Same(manual.CoverObject, hit.Transform.GameObject);
        Assert.False(book.IsOpen);
        Assert.True(BookFixture.SameAngles(new Vector3(180, 0, 0), manual.CoverObject!.Transform.LocalRotation));

        // Open again with a page turned: the cover's edge still shows past the turned sheet, and closing there resets.
        book.Press(BookFixture.RightPage);
        book.Press(BookFixture.RightPage);
        Assert.Equal(1, manual.currentOpenPageIndex);
        // With a sheet turned, the left page point would meet that sheet and turn it back, so the
        // cover has to be pressed at its edge.
        hit = book.Press(BookFixture.LeftEdge);
        Assert.Same(manual.CoverObject, hit.Transform.GameObject);
        Assert.False(book.IsOpen);
        Assert.Equal(0, manual.currentOpenPageIndex);
        Assert.All(manual.GeneratedPapers, p => Assert.True(BookFixture.SameAngles(Vector3.Zero, p.Transform.LocalRotation)));
    }

    [Fact]
    public void A_turn_from_the_wire_beyond_the_sheets_is_held_to_the_sheet_count()
    {
        var (world, book) = BookFixture.StartMission();
        using var _ = world;
        // The call is made directly, without a press, so the limit must hold inside the receiving
        // method. A count of 1000 becomes the number of sheets, and -3 becomes 0.
        book.SyncPaperTurnRpc(1000);
        Assert.Equal(book.Manual!.GeneratedPapers.Count, book.Manual.currentOpenPageIndex);
        book.SyncPaperTurnRpc(-3);
        Assert.Equal(0, book.Manual.currentOpenPageIndex);
    }
}

/*
 * Checks the shelf that paints pictures on background threads before they are needed. Each test
 * follows the order the shelf demands: register the painting functions, call Start with the names
 * and the number of painters, then take the pictures. Whether a picture was painted ahead, failed
 * there or was already handed out, the caller must still get a correct one.
 */
using Fusewick.Engine;
using Fusewick.UI.Art;
using Xunit;

namespace Fusewick.Game.Tests.UI;

public class PicturesAheadTests
{
    /// <summary>
    /// Without Start, each picture is painted by the Load call that asks for it, which gives the
    /// reference pixels. Register comes before Start because the shelf refuses additions
    /// afterwards.
    /// </summary>
    static Dictionary<string, byte[]> FirstFramePictures(bool ahead)
    {
        var registry = new ResourceRegistry(null);
        var shelf = new PicturesAhead();
        MenuResources.Register(registry, null, shelf);
        var names = MenuResources.FirstFramePictures(tutorialOpens: true);
        if (ahead) shelf.Start(names, 2);
        var pictures = new Dictionary<string, byte[]>();
        foreach (var name in names) pictures[name] = Assert.IsType<Texture2D>(registry.Load<Texture>(name)).RawData.ToArray();
        return pictures;
    }

    [Fact]
    public void The_menus_first_pictures_painted_ahead_are_the_pictures_painted_when_first_shown()
    {
        var there = FirstFramePictures(ahead: false);
        var ahead = FirstFramePictures(ahead: true);
        Assert.Equal(14, ahead.Count);
        foreach (var (name, pixels) in there) Assert.True(pixels.AsSpan().SequenceEqual(ahead[name]), name);
    }

    [Fact]
    public void A_picture_is_handed_out_once_and_each_later_ask_paints_it_again()
    {
        int made = 0;
        var shelf = new PicturesAhead();
        // The function can run on a painter thread as well as on the test's own, hence the
        // interlocked count.
        shelf.Add("Dot", () => { Interlocked.Increment(ref made); return new Texture2D(1, 1, "Dot"); });
        // A name with no painting function must be passed over without harming the others.
        shelf.Start(["Dot", "Not registered"], 3);
        var first = shelf.Take("Dot");
        var second = shelf.Take("Dot");
        Assert.NotSame(first, second);
        Assert.Equal(2, Volatile.Read(ref made));
    }

    [Fact]
    public void A_picture_that_fails_ahead_is_painted_by_the_frame_that_wants_it()
    {
        var shelf = new PicturesAhead();
        using var finished = new ManualResetEventSlim();
        shelf.Add("Fragile", () =>
        {
            // The thread's name makes the same function fail ahead of time and succeed when Take
            // runs it on the test's thread.
            if (Thread.CurrentThread.Name == "Pictures ahead") throw new InvalidOperationException("not on a painter");
            return new Texture2D(2, 2, "Fragile");
        });
        shelf.Add("Marker", () => { finished.Set(); return new Texture2D(1, 1, "Marker"); });
        // One painter, in this order: once the marker is made, the fragile one has been tried.
        shelf.Start(["Fragile", "Marker"], 1);
        Assert.True(finished.Wait(TimeSpan.FromMinutes(2)));
        Assert.Equal(2, shelf.Take("Fragile").Width);
    }

    [Fact]
    public void Pictures_are_added_only_before_they_are_made_ahead()
    {
        var shelf = new PicturesAhead();
        // Even an empty list closes the shelf to additions.
        shelf.Start([], 1);
        Assert.Throws<InvalidOperationException>(() => shelf.Add("Late", () => new Texture2D(1, 1)));
    }
}

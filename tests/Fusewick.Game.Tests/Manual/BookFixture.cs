using System.Numerics;
using Fusewick.Content.ManualBook;
using Fusewick.Content.Mission;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Manual;

/// <summary>Books to test with: one made from the template with chosen page keys, or the one a mission spawns.</summary>
internal static class BookFixture
{
    /// <summary>A copy of the book template with these page keys, started (its sheets built).</summary>
    public static global::Manual MakeBook(GameWorld world, params string[] pages)
    {
        var template = Resources.Load<GameObject>(MissionTemplates.ManualBookPath)!;
        var copy = EngineObject.Instantiate(template);
        var manual = copy.GetComponentInChildren<global::Manual>(true)!;
        manual.Pages = pages.ToList();
        world.RunFrames(1);
        return manual;
    }

    public static string[] Keys(int count) => Enumerable.Range(0, count).Select(i => "P" + i).ToArray();

    /// <summary>A hosted level 1 from the boot scene, run until the book is spawned and set up.</summary>
    public static (GameWorld World, ManualInteractable Book) StartMission()
    {
        var world = new GameWorld();
        world.StartFromBoot();
        world.Game.HostLobby();
        world.RunUntilState(GameState.Lobby, 30);
        world.StartLevel(0);
        world.RunToMission();
        world.RunFrames(2);
        var book = EngineObject.FindObjectOfType<ManualInteractable>()!;
        Assert.NotNull(book);
        return (world, book);
    }

    /// <summary>The Mute player's press: a ray straight down onto the book at a point of the book's own frame.</summary>
    public static RaycastHit Press(this ManualInteractable book, Vector3 pointInBook)
    {
        var t = book.Manual!.Transform;
        var target = t.TransformPoint(pointInBook);
        var origin = target + t.Up * 0.4f;
        Assert.True(Physics.Raycast(origin, -t.Up, out var hit, 1f), "the ray should hit the book");
        Assert.True(book.CanInteract(PlayerRole.Mute));
        book.InteractionStarted(hit);
        return hit;
    }

    public static readonly Vector3 RightPage = new(0.05f, 0f, ManualBookTemplate.PageWidth / 2f);
    public static readonly Vector3 LeftPage = new(0.05f, 0f, -ManualBookTemplate.PageWidth / 2f);
    /// <summary>The open cover's edge beyond the sheets, on the left.</summary>
    public static readonly Vector3 LeftEdge = new(ManualBookTemplate.PageHeight / 2f + 0.008f, 0f, -ManualBookTemplate.PageWidth / 2f);
    /// <summary>The back board's edge beyond the sheets, on the right.</summary>
    public static readonly Vector3 RightEdge = new(ManualBookTemplate.PageHeight / 2f + 0.008f, 0f, ManualBookTemplate.PageWidth / 2f);

    public static bool SameAngles(Vector3 expected, Quaternion actual) =>
        Quaternion.Euler(expected) is var q && MathF.Abs(Quaternion.Dot(q, actual)) > 0.99999f;
}

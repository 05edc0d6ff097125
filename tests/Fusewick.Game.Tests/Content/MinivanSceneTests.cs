/*
 * Starts real missions in a headless world and inspects the van the players sit in: how many
 * triangles a seat's camera may have to draw, how the window picture is set up, and which objects
 * carry colliders. StartLevel brings each test to a running mission, and the test disposes the
 * world it gets.
 */
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Content;

public class MinivanSceneTests
{
    static GameWorld StartLevel(int levelIndex)
    {
        var world = new GameWorld().HostLobby();
        world.StartLevel(levelIndex);
        world.RunToMission();
        // Two more frames run after the mission state is reached, before anything is inspected.
        world.RunFrames(2);
        return world;
    }

    // Twice what the van drew from its busiest seat before it took the menus' look (29,082).
    const long TriangleBudget = 58_000;

    [Theory]
    [InlineData(0, Key.F1)]
    [InlineData(0, Key.F2)]
    [InlineData(0, Key.F3)]
    [InlineData(7, Key.F1)]
    [InlineData(7, Key.F2)]
    [InlineData(7, Key.F3)]
    public void Every_seat_draws_within_the_triangle_budget_blast_included(int levelIndex, Key seat)
    {
        using var world = StartLevel(levelIndex);
        world.Tap(seat);
        world.RunFrames(2);
        var camera = SinglePlayerMode.ActivePlayer!.Camera!;
        // The blast is not drawn until it goes off; it is counted as it will be then.
        var blast = EngineObject.FindObjectOfType<Explosion>()!.GetComponentsInChildren<MeshRenderer>(true);
        Assert.All(blast, r => Assert.False(r.IsDrawn));

        long triangles = 0;
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            // A mesh counts when its layer's bit is set in the camera's mask, for example layer 5
            // against bit 32. Where the camera points plays no part, so meshes out of view count
            // too.
            if (!(r.IsDrawn || blast.Contains(r)) || r.Mesh is not { } mesh || (camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            // Three indices make a triangle, so 36 entries add 12.
            for (int s = 0; s < mesh.SubMeshCount; s++) triangles += mesh.GetTriangleData(s).Length / 3;
        }
        // The lower bound of 1 keeps an empty count from passing.
        Assert.InRange(triangles, 1, TriangleBudget);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void The_window_view_wraps_round_the_van_however_the_picture_was_got()
    {
        using var world = StartLevel(0);
        var windows = GameObject.Find("Van Windows")!.GetComponent<MeshRenderer>()!;

        var view = Assert.IsType<Texture2D>(windows.SharedMaterial!.MainTexture);
        Assert.Equal(TextureWrapMode.Repeat, view.WrapMode);
        Assert.Equal("Minivan Window View", view.Name);
    }

    [Fact]
    public void The_vans_furnishings_add_nothing_a_ray_can_hit()
    {
        using var world = StartLevel(0);
        var room = GameObject.Find("Minivan")!;

        // Inactive children are included, and sorting by name makes the comparison independent of
        // scene order.
        var hit = room.GetComponentsInChildren<Collider>(true).Select(c => c.GameObject.Name).OrderBy(n => n).ToArray();

        Assert.Equal(new[] { "Back Door", "Book Table Top", "Floor", "Front Wall", "Left Wall", "Right Wall", "Roof", "Table Top" }, hit);
    }
}

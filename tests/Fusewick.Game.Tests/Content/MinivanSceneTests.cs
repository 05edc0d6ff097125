/*
 * Plays a level up to the mission with a hosted lobby, then inspects the van scene: how many
 * triangles the player's camera would draw, and which objects carry colliders.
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
        world.RunFrames(2);
        return world;
    }

    [Fact]
    public void The_busiest_level_draws_within_its_triangle_budget_from_the_deaf_seat()
    {
        using var world = StartLevel(7);
        var camera = SinglePlayerMode.ActivePlayer!.Camera!;

        long triangles = 0;
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>())
        {
            // Counts by layer only, wherever the camera looks: layer 3 needs bit 1 << 3 = 8 in the
            // mask. Three indices make one triangle.
            if (!r.IsDrawn || r.Mesh is not { } mesh || (camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            for (int s = 0; s < mesh.SubMeshCount; s++) triangles += mesh.GetTriangleData(s).Length / 3;
        }
        // Twice what the boxes-and-spheres scene drew: the frame budget the van was built to.
        Assert.InRange(triangles, 1, 32_000);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void The_vans_furnishings_add_nothing_a_ray_can_hit()
    {
        using var world = StartLevel(0);
        var room = GameObject.Find("Minivan")!;

        // Passing true includes inactive objects. Names are sorted because the order in the
        // hierarchy does not matter here.
        var hit = room.GetComponentsInChildren<Collider>(true).Select(c => c.GameObject.Name).OrderBy(n => n).ToArray();

        // The list is complete, so a new collider fails the test until its name is added.
        Assert.Equal(new[] { "Back Door", "Book Table Top", "Floor", "Front Wall", "Left Wall", "Right Wall", "Roof", "Table Top" }, hit);
    }
}

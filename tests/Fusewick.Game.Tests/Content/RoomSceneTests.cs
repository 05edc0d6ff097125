/*
 * Loads the menu or mission room in a headless host and checks what a player would see: a single
 * main camera, lit meshes, and a table in view. Load registers the game content, requests the
 * scene and runs two frames, so the tests start with the room already built. The last test goes
 * from the menu to the mission and checks that nothing of the menu room stays.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Utility;

namespace Fusewick.Game.Tests.Content;

public class RoomSceneTests
{
    public static TheoryData<string> Rooms => new() { Scenes.MENU, Scenes.MISSION };

    static HeadlessHost Load(string scene)
    {
        var host = new HeadlessHost();
        GameContent.Register(host.World);
        host.World.Scenes.LoadAsync(scene);
        // The load is asynchronous and needs frames to finish; without them the room would not be
        // there yet.
        host.RunFrames(2);
        return host;
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Each_room_gives_the_window_one_main_camera(string scene)
    {
        using var host = Load(scene);

        Assert.NotNull(Camera.Main);
        Assert.Single(Camera.AllCameras);
        Assert.NotEmpty(EngineObject.FindObjectsOfType<MeshRenderer>());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_menus_fixed_camera_looks_at_the_table_from_inside_the_room()
    {
        using var host = Load(Scenes.MENU);

        var camera = Camera.Main;
        Assert.NotNull(camera);
        Assert.Single(Camera.AllCameras);
        // The floor's bounds stand for the extent of the room, so the camera must be above the
        // floor area.
        var floor = GameObject.Find("Floor")!.GetComponent<MeshRenderer>()!.Bounds;
        var eye = camera.Transform.Position;
        Assert.InRange(eye.X, floor.Min.X, floor.Max.X);
        Assert.InRange(eye.Z, floor.Min.Z, floor.Max.Z);
        Assert.InRange(eye.Y, 0.5f, 3f);

        // Turns a point at table height in the table's own space into world space, so the check
        // follows the table if it is moved.
        var tableTop = GameObject.Find(RoomScenes.TableName)!.Transform.TransformPoint(new Vector3(0, RoomScenes.TableHeight, 0));
        var onScreen = camera.WorldToViewportPoint(tableTop);
        // Viewport coordinates run from 0 to 1 across the screen, so these ranges mean near the
        // middle.
        Assert.InRange(onScreen.X, 0.3f, 0.7f);
        Assert.InRange(onScreen.Y, 0.2f, 0.8f);
        // The Z value is the distance along the view; a point behind the camera can also give X
        // and Y in range, so this has to be checked as well.
        Assert.True(onScreen.Z > camera.NearClipPlane, "the table is in front of the camera");
        // A headless world has no UI font file; the menu pages say so once and use the default font.
        Assert.DoesNotContain(host.Warnings, w => !w.Contains("fonts/FZZZHONGJW", StringComparison.Ordinal));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Every_part_of_the_menu_room_is_a_drawn_mesh_with_the_lit_shader()
    {
        using var host = Load(Scenes.MENU);
        var camera = Camera.Main!;

        var renderers = EngineObject.FindObjectsOfType<MeshRenderer>();

        foreach (var part in new[] { "Floor", "Ceiling", "Back Wall", "Left Wall", "Right Wall", "Table Top" })
            Assert.Contains(renderers, r => r.GameObject.Name == part);
        // The legs share one name, so they are counted rather than looked up.
        Assert.Equal(4, renderers.Count(r => r.GameObject.Name == "Table Leg"));
        foreach (var r in renderers)
        {
            Assert.True(r.IsDrawn);
            Assert.True(r.Mesh is { VertexCount: > 0 }, $"{r.GameObject.Name} has a mesh");
            Assert.Equal(Shader.StandardName, r.SharedMaterial!.Shader.Name);
            // The mask has one bit per layer; a part on a layer missing from it would not be drawn
            // by this camera.
            Assert.True((camera.CullingMask & (1 << r.GameObject.Layer)) != 0);
        }
    }

    [Fact]
    public void Loading_the_mission_replaces_the_menu_room()
    {
        using var host = Load(Scenes.MENU);
        // Confirms that the name exists first, so the null check after the change means that the
        // room was removed.
        Assert.NotNull(GameObject.Find("Menu Room"));

        host.World.Scenes.LoadAsync(Scenes.MISSION);
        host.RunFrames(2);

        Assert.Null(GameObject.Find("Menu Room"));
        Assert.Null(GameObject.Find(RoomScenes.CameraName));
        // One camera left means that the mission brought its own and the menu's is gone.
        Assert.Single(Camera.AllCameras);
    }
}

/*
 * Checks how a camera turns world points into screen pixels and back into rays, and which camera
 * counts as the main one. MakeCamera adds its objects to the world opened by the HeadlessHost
 * field; xUnit builds a new instance for every case, so that world exists before the test body and
 * is disposed after it. Expected pixels assume a 1280x720 screen, except where a render texture is
 * the target.
 */
using System.Numerics;
using Fusewick.Engine.Tests.Mathx;

namespace Fusewick.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static Camera MakeCamera(Vector3 position, Vector3 euler, string tag = "Untagged")
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.Euler(euler);
        return go.AddComponent<Camera>();
    }

    public static TheoryData<bool, float, float> Setups => new()
    {
        { false, 60f, 1f },
        { false, 35f, 0.5f },
        { true, 5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void World_to_screen_to_ray_comes_back_through_the_point(bool orthographic, float fovOrSize, float viewportWidth)
    {
        var camera = MakeCamera(new Vector3(1, 2, -3), new Vector3(20, 30, 5));
        camera.Orthographic = orthographic;
        camera.FieldOfView = fovOrSize;
        camera.OrthographicSize = fovOrSize;
        // A width of 0.5 gives a left edge of 0.5, the right half of the screen, so the round trip
        // must handle a viewport offset as well as a scale.
        camera.Rect = new Rect(1f - viewportWidth, 0, viewportWidth, 1);
        var points = new[] { new Vector3(1.5f, 1.2f, 3f), new Vector3(-2, 3, 6), camera.Transform.Position + camera.Transform.Forward * 4f };

        foreach (var world in points)
        {
            var screen = camera.WorldToScreenPoint(world);
            Assert.True(screen.Z > 0f);
            var ray = camera.ScreenPointToRay(screen);
            // Projects the point onto the ray, which needs a unit direction. If the ray misses the
            // point, GetPoint yields the nearest point on it and the check below fails by that
            // gap.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            MathAssert.Near(world, ray.GetPoint(along), 1e-3f);
            MathAssert.Near(world, camera.ScreenToWorldPoint(screen), 1e-3f);
        }
    }

    [Fact]
    public void Screen_points_start_at_the_bottom_left()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var center = camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        // Half of 1280 and 720; Z carries the distance in front of the camera, not a 0 to 1 depth.
        MathAssert.Near(new Vector3(640, 360, 5), center);
        var upRight = camera.WorldToScreenPoint(new Vector3(1, 1, 5));
        Assert.True(upRight.X > 640 && upRight.Y > 360);
        // At 60 degrees, the top edge sits tan(30) * depth above the axis.
        MathAssert.Near(720f, camera.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 5, 5)).Y, 1e-2f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Fact]
    public void A_render_texture_sets_the_pixel_size()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal((200, 100), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(2f, camera.Aspect);
        MathAssert.Near(new Vector3(100, 50, 3), camera.WorldToScreenPoint(new Vector3(0, 0, 3)));
    }

    [Fact]
    public void A_screen_centre_ray_hits_what_the_camera_looks_at()
    {
        var camera = MakeCamera(new Vector3(0, 1, -4), new Vector3(0, 0, 0));
        var target = new GameObject("Bomb");
        target.Transform.Position = new Vector3(0, 1, 2);
        target.AddComponent<BoxCollider>();
        Assert.True(Engine.Physics.Raycast(camera.ScreenPointToRay(new Vector2(640, 360)), out var hit));
        Assert.Same(target.Transform, hit.Transform);
    }

    [Fact]
    public void Main_is_the_first_drawing_camera_tagged_main_and_all_cameras_go_by_depth()
    {
        var untagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        untagged.Depth = 5;
        var disabledMain = MakeCamera(Vector3.Zero, Vector3.Zero, Camera.MainCameraTag);
        disabledMain.Enabled = false;
        var main = MakeCamera(Vector3.Zero, Vector3.Zero, Camera.MainCameraTag);
        main.Depth = -1;

        // The disabled camera has the tag too and was made earlier, so it must be skipped rather
        // than returned.
        Assert.Same(main, Camera.Main);
        // Depth -1 comes before 5, the reverse of creation order, and the disabled camera is
        // absent.
        Assert.Equal(new[] { main, untagged }, Camera.AllCameras);
        main.GameObject.SetActive(false);
        // No fallback to the untagged camera, although it is still enabled.
        Assert.Null(Camera.Main);
    }
}

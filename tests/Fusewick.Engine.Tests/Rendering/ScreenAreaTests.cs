using System.Numerics;

namespace Fusewick.Engine.Tests.Rendering;

/// <summary>
/// The part of a camera's picture a box or a set of renderers can cover: passes draw costly
/// blits only there, so an area too small would cut what the player sees.
/// </summary>
public sealed class ScreenAreaTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A camera at the origin looking along +z, 60 degrees high, on the 1280x720 screen.</summary>
    static Camera MakeCamera()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.NearClipPlane = 0.1f;
        return camera;
    }

    static MeshRenderer Cube(Vector3 at, float size, int layer = 0, uint renderingLayers = 1)
    {
        var go = new GameObject("Cube") { Layer = layer };
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube(size);
        r.RenderingLayerMask = renderingLayers;
        return r;
    }

    [Fact]
    public void A_box_in_front_bounds_the_projection_of_every_point_inside_it()
    {
        var camera = MakeCamera();
        camera.Transform.Rotation = Quaternion.Euler(10, -15, 0);
        var box = new Bounds(new Vector3(0.4f, -0.3f, 4f), new Vector3(1f, 0.6f, 2f));
        var area = camera.PixelBoundsOf(box);

        var random = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            var p = box.Min + new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * box.Size;
            var s = camera.WorldToScreenPoint(p);
            Assert.True(s.X >= area.XMin && s.X <= area.XMax && s.Y >= area.YMin && s.Y <= area.YMax, $"{p} at {s} outside {area}");
        }
        // Tight enough to matter: well under the whole screen.
        Assert.True(area.Width * area.Height < 1280 * 720 / 4f, area.ToString());
    }

    public static TheoryData<Vector3, Vector3, float> Boxes => new()
    {
        // Reaching behind the near plane: the whole picture.
        { new Vector3(0, 0, 0.5f), new Vector3(1, 1, 2), 1280f * 720f },
        { new Vector3(3, 0, -1f), new Vector3(1, 1, 1), 1280f * 720f },
        // Wholly off to one side in front: nothing.
        { new Vector3(50, 0, 5f), new Vector3(1, 1, 1), 0f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_at_the_near_plane_covers_everything_and_one_off_screen_nothing(Vector3 centre, Vector3 size, float pixels)
    {
        var area = MakeCamera().PixelBoundsOf(new Bounds(centre, size));
        Assert.Equal(pixels, area.Width * area.Height);
    }

    [Fact]
    public void The_area_of_renderers_takes_only_those_the_masks_and_the_camera_draw_and_widens_by_the_margin()
    {
        var camera = MakeCamera();
        var left = Cube(new Vector3(-1.5f, 0, 6), 0.5f, renderingLayers: 2);
        var right = Cube(new Vector3(1.5f, 0.5f, 6), 0.5f, renderingLayers: 2);
        Cube(new Vector3(0, -2, 6), 0.5f, renderingLayers: 4);
        Cube(new Vector3(0, 2, 6), 0.5f, layer: 3, renderingLayers: 2);
        var hidden = Cube(new Vector3(0, 3, 6), 0.5f, renderingLayers: 2);
        hidden.Enabled = false;
        var context = new RenderPassContext(camera, new TestPass());

        var both = Rect.MinMaxRect(camera.PixelBoundsOf(left.Bounds).XMin, camera.PixelBoundsOf(left.Bounds).YMin,
            camera.PixelBoundsOf(right.Bounds).XMax, camera.PixelBoundsOf(right.Bounds).YMax);
        var area = context.ScreenArea(1 << 0, 2);
        Assert.Equal(both, area);

        var widened = context.ScreenArea(1 << 0, 2, margin: 3f);
        Assert.Equal(Rect.MinMaxRect(both.XMin - 3, both.YMin - 3, both.XMax + 3, both.YMax + 3), widened);

        // A layer the camera leaves out counts for nothing, even when the pass asks for it.
        camera.CullingMask = 1 << 0;
        Assert.Equal(both, context.ScreenArea(~0, 2));
        Assert.Equal(0f, context.ScreenArea(~0, 8).Width);
    }

    [Fact]
    public void A_margin_never_reaches_past_the_picture()
    {
        var camera = MakeCamera();
        Cube(new Vector3(0, 0, 0.3f), 1f);
        var area = new RenderPassContext(camera, new TestPass()).ScreenArea(~0, uint.MaxValue, margin: 10f);
        Assert.Equal(new Rect(0, 0, 1280, 720), area);
    }

    sealed class TestPass() : CustomRenderPass("Test")
    {
        public override void Record(RenderPassContext context) { }
    }
}

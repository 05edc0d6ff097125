/*
 * Checks how FrameCameras.Collect sorts a world's cameras into those that render and those whose
 * picture is drawn. A camera drops out of Drawn when a later one by depth covers it completely,
 * yet it stays in Rendering. Make builds cameras that cover by default, and tests change one
 * setting at a time to break that cover.
 */
namespace Fusewick.Engine.Tests.Rendering;

public sealed class FrameCamerasTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The defaults make a covering camera: it clears to a colour, fills the screen and has no
    /// texture target.
    /// </summary>
    static Camera Make(string name, float depth, CameraClearFlags clear = CameraClearFlags.SolidColor, Rect? rect = null, RenderTexture? target = null)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.ClearFlags = clear;
        camera.Rect = rect ?? new Rect(0, 0, 1, 1);
        camera.TargetTexture = target;
        return camera;
    }

    string[] Drawn()
    {
        var frame = new FrameCameras();
        frame.Collect(host.World);
        return frame.Drawn.Select(c => c.GameObject.Name).ToArray();
    }

    [Fact]
    public void A_stand_in_camera_under_a_full_screen_player_camera_is_not_drawn_but_still_renders()
    {
        var standIn = Make("Mission Camera", -1);
        Make("Player Camera", 0);
        var frame = new FrameCameras();
        frame.Collect(host.World);

        Assert.Equal(new[] { "Player Camera" }, frame.Drawn.Select(c => c.GameObject.Name));
        Assert.Equal(new[] { "Mission Camera", "Player Camera" }, frame.Rendering.Select(c => c.GameObject.Name));
        Assert.True(standIn.IsRendering);
    }

    /// <summary>
    /// Rows hold functions because xUnit reads this property before the test instance and its world
    /// exist; the camera is made when the test calls the function.
    /// </summary>
    public static TheoryData<string, Func<Camera>> LaterCamerasThatLeaveThePictureShowing => new()
    {
        { "clears depth only", () => Make("Later", 0, CameraClearFlags.Depth) },
        { "clears nothing", () => Make("Later", 0, CameraClearFlags.Nothing) },
        { "covers half the screen", () => Make("Later", 0, rect: new Rect(0, 0, 0.5f, 1)) },
        { "draws into a texture", () => Make("Later", 0, target: new RenderTexture(64, 64)) },
        { "is disabled", () => { var c = Make("Later", 0); c.Enabled = false; return c; } },
    };

    [Theory]
    [MemberData(nameof(LaterCamerasThatLeaveThePictureShowing))]
    public void A_camera_stays_drawn_when_the_later_one(string what, Func<Camera> later)
    {
        Make("Mission Camera", -1);
        later();
        Assert.True(Drawn().Contains("Mission Camera"), what);
    }

    [Fact]
    public void Cameras_go_by_depth_and_equal_depths_keep_their_creation_order()
    {
        // Clearing depth only keeps all four drawn; with the default clear, "Last" would hide the
        // others and the order could not be seen.
        Make("B", 2, CameraClearFlags.Depth);
        Make("A1", 1, CameraClearFlags.Depth);
        Make("A2", 1, CameraClearFlags.Depth);
        Make("Last", 5, CameraClearFlags.Depth);

        Assert.Equal(new[] { "A1", "A2", "B", "Last" }, Drawn());
    }
}

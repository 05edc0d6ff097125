/*
 * Checks the shader globals that BlindVisionMask writes and the switching of the scene's
 * BlindnessVolume. The mask tests write or clear the circle and then read the values back through
 * Shader, while the volume test builds the scene objects itself. Shader globals are shared state,
 * and xUnit makes a new instance of the class, and with it a new BlindVisionWorld, for each test.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick.Game.Tests.BlindVision;

public sealed class BlindVisionMaskTests : IDisposable
{
    readonly BlindVisionWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_circle_is_written_seen_from_above_and_on_the_screen_as_a_share_of_its_size()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        var point = new Vector3(1.2f, 1.9f, 3.8f);
        // Taken from the camera itself, so the test pins how the pixel position is scaled and not
        // the projection.
        var expected = camera.WorldToScreenPoint(point);

        BlindVisionMask.Write(point, camera, PlayerBlind.HandDetailRadius, PlayerBlind.MaskScreenRadius);
        BlindVisionMask.SetFocusActive(true);

        // The circle is laid out on the ground plane: world X and Z fill the first two components,
        // and the height of 1.9 is dropped.
        Assert.Equal(new Vector4(1.2f, 3.8f, 0f, 0f), Shader.GetGlobalVector("_MaskPosition"));
        Assert.Equal(0.38f, Shader.GetGlobalFloat("_MaskRadius"));
        Assert.Equal(new Vector4(expected.X / 1280f, expected.Y / 720f, 0f, 0f), Shader.GetGlobalVector("_MaskScreenPosition"));
        Assert.Equal(0.18f, Shader.GetGlobalFloat("_MaskScreenRadius"));
        Assert.Equal(1f, Shader.GetGlobalFloat("_BlindFocusActive"));
    }

    [Fact]
    public void Clearing_closes_the_circle_but_keeps_its_screen_position()
    {
        BlindVisionMask.Write(new Vector3(4f, 0f, 5f), new Vector2(320f, 540f), 0.38f, 0.18f);
        BlindVisionMask.SetFocusActive(true);

        BlindVisionMask.Clear();
        BlindVisionMask.SetFocusActive(false);

        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_MaskPosition"));
        Assert.Equal((0f, 0f, 0f), (Shader.GetGlobalFloat("_MaskRadius"), Shader.GetGlobalFloat("_MaskScreenRadius"), Shader.GetGlobalFloat("_BlindFocusActive")));
        // The pixel position (320, 540) on a 1280 by 720 screen gives 320 / 1280 = 0.25 and 540 /
        // 720 = 0.75, and Clear leaves it alone.
        Assert.Equal(new Vector4(0.25f, 0.75f, 0f, 0f), Shader.GetGlobalVector("_MaskScreenPosition"));
    }

    [Fact]
    public void Without_a_camera_the_circle_sits_at_the_screen_centre()
    {
        BlindVisionMask.Write(Vector3.Zero, camera: null, 0.38f, 0.18f);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 0f), Shader.GetGlobalVector("_MaskScreenPosition"));
    }

    [Fact]
    public void The_scenes_volume_component_is_switched_and_the_mission_carries_one_with_a_bubble()
    {
        // The return value tells whether a component was there to switch, and none has been built
        // yet.
        Assert.False(BlindnessVolume.SetSceneActive(true));
        var (volume, blindeds) = BlindVisionPipeline.BuildSceneObjects();
        var component = BlindnessVolume.Current!;
        Assert.True(component.bubblePower.Value > 0f);
        Assert.NotNull(blindeds.BlindedMaterial);
        Assert.NotNull(blindeds.PermaBlindedMaterial);
        Assert.NotNull(blindeds.HandBlindedMaterial);

        Assert.True(BlindnessVolume.SetSceneActive(false));
        Assert.False(component.IsActive());
        // Passes both when Current is null and when it still returns the component switched off.
        Assert.Null(BlindnessVolume.Current is { } c && c.IsActive() ? c : null);
        // An inactive object must not hide its component from the switch. Only the component's own
        // Active flag is asserted afterwards.
        volume.GameObject.SetActive(false);
        Assert.True(BlindnessVolume.SetSceneActive(true));
        Assert.True(component.Active);
    }
}

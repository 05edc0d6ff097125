/*
 * Follows the Blind role through a whole mission, from lobby to bomb, instead of a hand-built
 * scene. It records the camera passes and looks at the bomb case's material before the role is
 * taken, while it is held and after it is left. The three stages depend on their order, since the
 * last compares with what the first one saved.
 */
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;
using Fusewick.Graphics;

namespace Fusewick.Game.Tests.BlindVision;

public sealed class BlindVisionInMissionTests
{
    [Fact]
    public void Taking_the_Blind_role_blinds_the_van_and_draws_the_vision_for_its_camera_only_and_leaving_it_gives_everything_back()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        var switcher = EngineObject.FindObjectOfType<SinglePlayerRoleSwitcher>()!;
        var blindCamera = switcher.Players.First(p => p.Role == PlayerRole.Blind).Controller!.Camera!;
        var deafCamera = switcher.Players.First(p => p.Role == PlayerRole.Deaf).Controller!.Camera!;
        var caseRenderer = bomb.Transform.Find("Case")!.GameObject.GetComponent<MeshRenderer>()!;
        // Saved before the switch so that the end of the test can ask for the very same material
        // object, not just a similar one.
        var caseMaterial = caseRenderer.SharedMaterial;
        var blindeds = EngineObject.FindObjectOfType<Blindeds>()!;

        // An empty record means that no pass ran for this camera at all.
        Assert.Empty(BlindVisionWorld.Record(deafCamera));

        switcher.SetActiveRole(PlayerRole.Blind);
        world.RunFrames(2);
        Assert.True(BlindnessVolume.Current!.IsActive());
        Assert.Same(blindeds.PermaBlindedMaterial, caseRenderer.SharedMaterial);
        var recorded = BlindVisionWorld.Record(blindCamera);
        // PictureBlits leaves out blits into a pass's own texture, so exactly one blit may replace
        // the picture.
        Assert.Single(BlindVisionPassTests.PictureBlits(recorded[BubblePass.PassName]));
        Assert.Contains(recorded[OutlinePass.PassName], c => c.Kind == RenderCommandKind.Blit);
        Assert.Empty(BlindVisionWorld.Record(deafCamera));

        switcher.SetActiveRole(PlayerRole.Deaf);
        world.RunFrames(1);
        Assert.Same(caseMaterial, caseRenderer.SharedMaterial);
        // Passes both when there is no current component and when there is one that is inactive.
        Assert.Null(BlindnessVolume.Current is { } v && v.IsActive() ? v : null);
        Assert.Empty(BlindVisionWorld.Record(deafCamera));
        Assert.Empty(world.Host.Errors);
    }
}

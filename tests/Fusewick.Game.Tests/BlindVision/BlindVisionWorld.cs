/*
 * Sets up the small scene that the vision tests share: a headless host, the installed passes,
 * players with cameras and a volume with known values. The static helpers work on whichever world
 * is current, so tests with a full GameWorld or a bare host use them too, but a world must exist
 * first. Record keys the commands by pass name and throws if two passes share one.
 */
using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick.Game.Tests.BlindVision;

/// <summary>A headless world with the vision's pipeline installed and one camera-carrying player per role.</summary>
internal sealed class BlindVisionWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly BlindVisionPipeline Pipeline;

    /// <summary>
    /// With install false Pipeline is null, so such a caller must not touch it.
    /// </summary>
    public BlindVisionWorld(bool install = true)
    {
        if (install) Pipeline = BlindVisionPipeline.Install(Host.World);
        else Pipeline = null!;
    }

    public static (PlayerController Player, Camera Camera) MakePlayer(PlayerRole role)
    {
        // The camera sits two levels below the controller, under a rig, so finding its player
        // means climbing past the direct parent. The player is not made active here; the caller
        // does that with SinglePlayerMode.SetActivePlayer.
        var root = new GameObject(role + " Player");
        var controller = root.AddComponent<PlayerController>();
        controller.PlayerRole = role;
        var rig = new GameObject("Camera Rig", root.Transform);
        var camera = new GameObject("Camera", rig.Transform).AddComponent<Camera>();
        return (controller, camera);
    }

    public static BlindnessVolume MakeVolume(float bubblePower = 2f, bool active = true)
    {
        var volume = new GameObject("Global Volume").AddComponent<Volume>();
        var blindness = volume.Profile.Add<BlindnessVolume>();
        blindness.bubblePower.Value = bubblePower;
        blindness.bubbleRemapMin.Value = 0.4f;
        blindness.bubbleRemapMax.Value = 0.9f;
        blindness.outlineThickness.Value = 2.5f;
        blindness.outlineColor.Value = new Color(0.2f, 0.4f, 0.6f, 1f);
        // This switches the component only; the volume's object stays active.
        blindness.Active = active;
        return blindness;
    }

    /// <summary>What each pass recorded for the camera at the end of the frame, by pass name.</summary>
    public static Dictionary<string, IReadOnlyList<RenderCommand>> Record(Camera camera) =>
        RenderPipeline.Current.Record(camera, RenderPassEvent.AfterPostProcessing)
            .ToDictionary(c => c.Pass.Name, c => c.Commands);

    public void Dispose() => Host.Dispose();
}

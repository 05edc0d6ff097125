using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>
/// The pipeline asset's part of the Blind vision: the two features with their blit materials,
/// added to a world's render pipeline for the whole run, and the scene data the mission carries
/// (the post-process volume and the material swap).
/// </summary>
public sealed class BlindVisionPipeline
{
    public const string VolumeObjectName = "Global Volume";
    public const string BlindedsObjectName = "Blindeds";

    BlindVisionPipeline(BubbleRF bubble, OutlineRF outline)
    {
        Bubble = bubble;
        Outline = outline;
    }

    public BubbleRF Bubble { get; }
    public OutlineRF Outline { get; }

    public static BlindVisionPipeline? Of(World world) => world.Services.Get<BlindVisionPipeline>();

    /// <summary>Registers the shaders and adds the bubble pass, then the outline pass, to the world's pipeline. Repeating it changes nothing.</summary>
    public static BlindVisionPipeline Install(World world)
    {
        if (Of(world) is { } installed) return installed;
        var library = ShaderLibrary.Of(world);
        BlindVisionShaders.Register(library);
        var bubble = new BubbleRF { material = new Material(library.Find(BlindVisionShaders.Bubble)!) { Name = "Blind Bubble" } };
        var outline = new OutlineRF { material = new Material(library.Find(BlindVisionShaders.Outline)!) { Name = "Blind Outline" } };
        bubble.Create();
        outline.Create();
        var pipeline = RenderPipeline.Of(world);
        bubble.AddTo(pipeline);
        outline.AddTo(pipeline);
        var result = new BlindVisionPipeline(bubble, outline);
        world.Services.Set(result);
        return result;
    }

    /// <summary>The mission's volume (its Blindness component on) and the material swap over the default layer.</summary>
    public static (Volume Volume, Blindeds Blindeds) BuildSceneObjects()
    {
        var volume = new GameObject(VolumeObjectName).AddComponent<Volume>();
        var blindness = volume.Profile.Add<BlindnessVolume>();
        blindness.bubblePower.Value = 1.6f;
        blindness.bubbleRemapMin.Value = 0.55f;
        blindness.bubbleRemapMax.Value = 1f;
        blindness.outlineThickness.Value = 1.5f;
        blindness.outlineColor.Value = new Color(0.85f, 0.9f, 1f, 1f);

        var blindeds = new GameObject(BlindedsObjectName).AddComponent<Blindeds>();
        blindeds.ObjectsLayer = 1 << LayerMask.DefaultLayer;
        blindeds.BlindedMaterial = Blinded("Blinded", new Color(0.68f, 0.68f, 0.72f, 1f), lightsUp: true);
        // What is not felt stays dark even under the pointer, so the outlines and the felt braille dots on it read at 4.5:1 and more.
        blindeds.PermaBlindedMaterial = Blinded("Perma Blinded", new Color(0.24f, 0.24f, 0.27f, 1f), lightsUp: false);
        if (BlindVisionShaders.Find(BlindVisionShaders.BlindableHand) is { } hand)
        {
            blindeds.HandBlindedMaterial = new Material(hand) { Name = "Hand Blinded" };
            BlindVisionShaders.SetWhite(blindeds.HandBlindedMaterial);
        }
        return (volume, blindeds);
    }

    static Material? Blinded(string name, Color color, bool lightsUp)
    {
        if (BlindVisionShaders.Find(BlindVisionShaders.Blinded) is not { } shader) return null;
        var material = new Material(shader) { Name = name, Color = color };
        material.SetFloat(GameShaderNames.UseBlindedness, lightsUp ? 1f : 0f);
        return material;
    }
}

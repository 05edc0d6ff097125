using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>The pipeline feature that adds the bubble pass to each camera's frame.</summary>
public sealed class BubbleRF
{
    public Material? material;
    public RenderPassEvent injectionPoint = RenderPassEvent.AfterPostProcessing;
    public BubblePass? scriptablePass;

    public void Create() => scriptablePass = new BubblePass(this) { InjectionPoint = injectionPoint };

    /// <summary>Puts the pass into the pipeline, making it first when needed.</summary>
    public void AddTo(RenderPipeline pipeline)
    {
        if (scriptablePass is null) Create();
        pipeline.AddPass(scriptablePass!);
    }

    /// <summary>Whether the pass runs for this camera; it takes this feature's material when it does.</summary>
    public bool AddRenderPasses(Camera camera)
    {
        if (scriptablePass is null || camera == null) return false;
        // On one device the bubble belongs to the Blind player's view only, like the outline.
        if (!OutlinePass.ShouldRenderForCamera(camera)) return false;
        scriptablePass.Setup(material);
        return true;
    }
}

/// <summary>Darkens and blurs the camera's picture outside the circle around the Blind player's pointer.</summary>
public sealed class BubblePass : CustomRenderPass
{
    public const string PassName = "Blindness Bubble Pass";

    readonly BubbleRF? feature;
    Material? blitMaterial;

    public BubblePass(BubbleRF? feature = null) : base(PassName) => this.feature = feature;

    public Material? BlitMaterial => blitMaterial;

    public void Setup(Material? material) => blitMaterial = material;

    public override bool ShouldRun(Camera camera) => feature is null ? OutlinePass.ShouldRenderForCamera(camera) : feature.AddRenderPasses(camera);

    public override void Record(RenderPassContext context)
    {
        if (blitMaterial == null) return;
        var volume = BlindnessVolume.Current;
        if (volume is null || !volume.IsActive()) return;
        if (Mathx.Approximately(volume.bubblePower.Value, 0f)) return;
        blitMaterial.SetFloat("_Power", volume.bubblePower.Value);
        blitMaterial.SetFloat("_RemapMin", volume.bubbleRemapMin.Value);
        blitMaterial.SetFloat("_RemapMax", volume.bubbleRemapMax.Value);
        context.Blit(blitMaterial);
    }
}

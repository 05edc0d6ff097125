using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>The pipeline feature that adds the bubble pass to each camera's frame.</summary>
public sealed class BubbleRF : BlindVisionFeature<BubblePass>
{
    protected override BubblePass MakePass() => new(this);
}

/// <summary>Darkens and blurs the camera's picture outside the circle around the Blind player's pointer.</summary>
public sealed class BubblePass : CustomRenderPass, IBlindVisionPass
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

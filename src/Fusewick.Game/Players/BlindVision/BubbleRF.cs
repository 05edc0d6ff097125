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
    Material? rowsMaterial;
    Material? nearMaterial;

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
        blitMaterial.SetFloat(GameShaderNames.Power, volume.bubblePower.Value);
        blitMaterial.SetFloat(GameShaderNames.RemapMin, volume.bubbleRemapMin.Value);
        blitMaterial.SetFloat(GameShaderNames.RemapMax, volume.bubbleRemapMax.Value);
        // Away from the circle the blur is a 5x5 grid of taps: rows first, then columns, ten taps a
        // pixel instead of twenty-five; only the circle's square takes the exact, costlier path.
        var rows = context.GetTemporary(GameShaderNames.BubbleRows, RenderTextureFormat.Default, FilterMode.Point);
        context.Blit(Made(ref rowsMaterial, BlindVisionShaders.BubbleRows), rows);
        context.SetGlobalTexture(GameShaderNames.BubbleRows, rows);
        var near = context.GetTemporary(GameShaderNames.BubbleNear, RenderTextureFormat.Default, FilterMode.Point);
        var nearMaterial = Made(ref this.nearMaterial, BlindVisionShaders.BubbleNear);
        nearMaterial.SetFloat(GameShaderNames.Power, volume.bubblePower.Value);
        nearMaterial.SetFloat(GameShaderNames.RemapMin, volume.bubbleRemapMin.Value);
        nearMaterial.SetFloat(GameShaderNames.RemapMax, volume.bubbleRemapMax.Value);
        if (NearArea(context.Camera, volume) is { } area) context.Blit(nearMaterial, near, area);
        context.SetGlobalTexture(GameShaderNames.BubbleNear, near);
        context.Blit(blitMaterial);
        context.ReleaseTemporary(near);
        context.ReleaseTemporary(rows);
    }

    /// <summary>The square around the circle in the camera's pixels, out to full darkness and a little over; null without one.</summary>
    static Rect? NearArea(Camera camera, BlindnessVolume volume)
    {
        if (!BlindVisionMask.TryReadScreenCircle(out var centre, out float radius)) return null;
        float w = camera.PixelWidth, h = camera.PixelHeight;
        float reach = MathF.Max(volume.bubbleRemapMax.Value, volume.bubbleRemapMin.Value + 1e-4f);
        float r = radius * reach * h + 2f;
        var area = Rect.WholePixelsWithin(centre.X * w - r, centre.Y * h - r, centre.X * w + r, centre.Y * h + r, w, h);
        return area.Width > 0 && area.Height > 0 ? area : null;
    }

    static Material Made(ref Material? material, string shader) =>
        material ??= new Material(BlindVisionShaders.Find(shader) ?? throw new InvalidOperationException($"The shader \"{shader}\" is not registered")) { Name = shader };
}

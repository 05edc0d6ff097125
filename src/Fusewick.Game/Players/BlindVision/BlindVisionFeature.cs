using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>A pass the Blind vision feeds a blit material to.</summary>
public interface IBlindVisionPass
{
    void Setup(Material? material);
}

/// <summary>
/// What the bubble and outline features share: their pass at its injection point, added once
/// to the pipeline, running only for the Blind player's camera with the feature's material.
/// </summary>
public abstract class BlindVisionFeature<TPass> where TPass : CustomRenderPass, IBlindVisionPass
{
    public Material? material;
    public RenderPassEvent injectionPoint = RenderPassEvent.AfterPostProcessing;
    public TPass? scriptablePass;

    protected abstract TPass MakePass();

    public void Create()
    {
        scriptablePass = MakePass();
        scriptablePass.InjectionPoint = injectionPoint;
    }

    public void AddTo(RenderPipeline pipeline)
    {
        if (scriptablePass is null) Create();
        pipeline.AddPass(scriptablePass!);
    }

    /// <summary>Whether the pass runs for this camera; it takes this feature's material when it does.</summary>
    public bool AddRenderPasses(Camera camera)
    {
        if (scriptablePass is null || camera == null) return false;
        // On one device both passes belong to the Blind player's view only.
        if (!OutlinePass.ShouldRenderForCamera(camera)) return false;
        scriptablePass.Setup(material);
        return true;
    }
}

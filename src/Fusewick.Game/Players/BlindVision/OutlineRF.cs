using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>The pipeline feature that adds the outline pass (masks, outline and white overlay) to each camera's frame.</summary>
public sealed class OutlineRF
{
    public Material? material;
    public RenderPassEvent injectionPoint = RenderPassEvent.AfterPostProcessing;
    public OutlinePass? scriptablePass;

    public void Create() => scriptablePass = new OutlinePass(this) { InjectionPoint = injectionPoint };

    public void AddTo(RenderPipeline pipeline)
    {
        if (scriptablePass is null) Create();
        pipeline.AddPass(scriptablePass!);
    }

    public bool AddRenderPasses(Camera camera)
    {
        if (scriptablePass is null || camera == null) return false;
        if (!OutlinePass.ShouldRenderForCamera(camera)) return false;
        scriptablePass.Setup(material);
        return true;
    }
}

using Rlgl = Raylib_cs.Rlgl;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Fixed-function switches a material may carry as floats its shader declares: "_ZTest" (0 or
/// 8 and above: no depth test), "_ZWrite" (0: no depth writes) and "_Cull" (0: both faces).
/// Materials without them draw with the defaults.
/// </summary>
public readonly record struct RenderState(bool DepthTest, bool DepthWrite, bool Cull)
{
    const float ZTestDisabled = 0f;
    const float ZTestAlways = 8f;

    public static RenderState Of(Material material)
    {
        var shader = material.Shader;
        bool depthTest = true, depthWrite = true, cull = true;
        if (shader.HasProperty(ShaderNames.ZTest))
        {
            float z = material.GetFloat(ShaderNames.ZTest);
            depthTest = z != ZTestDisabled && z < ZTestAlways;
        }
        if (shader.HasProperty(ShaderNames.ZWrite)) depthWrite = material.GetFloat(ShaderNames.ZWrite) != 0f;
        if (shader.HasProperty(ShaderNames.Cull)) cull = material.GetFloat(ShaderNames.Cull) != 0f;
        return new RenderState(depthTest, depthWrite, cull);
    }

    public void Apply(bool transparentPhase)
    {
        if (!DepthTest) Rlgl.DisableDepthTest();
        if (!DepthWrite && !transparentPhase) Rlgl.DisableDepthMask();
        if (!Cull) Rlgl.DisableBackfaceCulling();
    }

    public void Undo(bool transparentPhase)
    {
        if (!DepthTest) Rlgl.EnableDepthTest();
        if (!DepthWrite && !transparentPhase) Rlgl.EnableDepthMask();
        if (!Cull) Rlgl.EnableBackfaceCulling();
    }
}

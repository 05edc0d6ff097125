using Fusewick.Engine;

namespace Fusewick;

/// <summary>Tints a module's lightbulb on its renderer's own material, in every colour slot it has.</summary>
public static class ModuleLight
{
    public const string BaseColor = "_BaseColor";
    public const string ColorProperty = "_Color";
    public const string EmissionColor = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    /// <summary>False when there is no bulb, renderer or material to show the colour on.</summary>
    public static bool Apply(Transform? bulb, Color color)
    {
        if (bulb == null) return false;
        var renderer = bulb.GameObject.GetComponent<MeshRenderer>();
        if (renderer == null || renderer.SharedMaterial == null) return false;
        var material = renderer.Material;
        if (material == null) return false;
        if (material.HasProperty(BaseColor)) material.SetColor(BaseColor, color);
        if (material.HasProperty(ColorProperty)) material.SetColor(ColorProperty, color);
        if (material.HasProperty(EmissionColor))
        {
            material.SetColor(EmissionColor, color);
            material.EnableKeyword(EmissionKeyword);
        }
        return true;
    }
}

using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick;

/// <summary>Tints a module's lightbulb on its renderer's own material, in every colour slot it has.</summary>
public static class ModuleLight
{
    /// <summary>The name its surround's parts start with, children of the bulb tinted to set its colour off.</summary>
    public const string BezelName = "Bezel";

    /// <summary>False when there is no bulb, renderer or material to show the colour on.</summary>
    public static bool Apply(Transform? bulb, Color color) => Edit(bulb, material => Tint(material, color)) && Surround(bulb!, color);

    /// <summary>Puts the colour in every colour slot the material has, emission included and switched on.</summary>
    public static void Tint(Material material, Color color)
    {
        if (material.HasProperty(ShaderNames.BaseColor)) material.SetColor(ShaderNames.BaseColor, color);
        if (material.HasProperty(ShaderNames.Color)) material.SetColor(ShaderNames.Color, color);
        if (material.HasProperty(ShaderNames.EmissionColor))
        {
            material.SetColor(ShaderNames.EmissionColor, color);
            material.EnableKeyword(ShaderNames.EmissionKeyword);
        }
    }

    /// <summary>Only the material's main colour, as the cable module's bulb takes it.</summary>
    public static bool ApplyMainColor(Transform? bulb, Color color) => Edit(bulb, material => material.Color = color) && Surround(bulb!, color);

    static bool Surround(Transform bulb, Color color)
    {
        var surround = ModuleColors.SurroundOf(color);
        for (int i = 0; i < bulb.ChildCount; i++)
        {
            var part = bulb.GetChild(i);
            if (part.Name.StartsWith(BezelName, StringComparison.Ordinal)) Edit(part, material => material.Color = surround);
        }
        return true;
    }

    static bool Edit(Transform? bulb, Action<Material> edit)
    {
        if (bulb == null) return false;
        var renderer = bulb.GameObject.GetComponent<MeshRenderer>();
        if (renderer == null || renderer.SharedMaterial == null) return false;
        // While the Blind player plays the bulb wears a blinded material: a colour put on that would
        // show in the Blind view, so it goes on the material the bulb gets back instead.
        var swap = EngineObject.FindObjectOfType<ISwappedMaterials>(includeInactive: true);
        if (swap != null && swap.TryEditOriginal(renderer, 0, edit)) return true;
        var material = renderer.Material;
        if (material == null) return false;
        edit(material);
        return true;
    }
}

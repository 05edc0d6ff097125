using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick;

/// <summary>
/// How the players reach the Blind vision's scene parts (the volume component and the material
/// swap), each step skipped when the part is missing.
/// </summary>
internal static class BlindVisionLink
{
    /// <summary>Switches the Blind vision component of the scene's first post-process volume.</summary>
    public static void SetVolumeActive(bool active) => BlindnessVolume.SetSceneActive(active);

    public static Component? FindMaterialSwap() => EngineObject.FindObjectOfType<Blindeds>(includeInactive: true);

    public static void Setup(Component? swap)
    {
        if (swap is Blindeds blindeds && blindeds != null) blindeds.Setup();
    }

    public static void Restore(Component? swap)
    {
        if (swap is Blindeds blindeds && blindeds != null) blindeds.Restore();
    }

    /// <summary>The swap's hand material, when it has one.</summary>
    public static Material? HandMaterial(Component? swap) => swap is Blindeds blindeds && blindeds != null ? blindeds.HandBlindedMaterial : null;
}
